namespace Morrowick.Engine;

/// <summary>A job run once per scene object of a <see cref="SceneObjectAccessArray"/>, in parallel batches.</summary>
public interface IJobParallelForSceneObject
{
    void Execute(int index, SceneObjectAccess sceneObject);
}
