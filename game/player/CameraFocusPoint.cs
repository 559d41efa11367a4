using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>A smoothed copy of the target's position and rotation, for cameras to follow or look at.</summary>
public class CameraFocusPoint : Component
{
    public SceneObject? target;
    public float lerpSpeed = 8f;
    public float angleLerpSpeed = 30f;

    protected override void OnFixedStep()
    {
        if (!EngineObject.IsAlive(target)) return;
        float dt = Time.DeltaTime;
        SceneObject.Position = Vec3.Lerp(SceneObject.Position, target!.Position, lerpSpeed * dt);
        SceneObject.Rotation = Quat.Lerp(SceneObject.Rotation, target.Rotation, angleLerpSpeed * dt);
    }
}
