using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>Trails the target at a fixed offset, smoothed, always looking at it.</summary>
public class CameraFollower : Component
{
    public SceneObject? target;
    public float lerpSpeed;
    public Vec3 offset;

    protected override void OnFixedStep()
    {
        if (!EngineObject.IsAlive(target)) return;
        Vec3 targetPosition = target!.Position;
        SceneObject.Position = Vec3.Lerp(SceneObject.Position, targetPosition + offset, lerpSpeed * Time.DeltaTime);
        SceneObject.LookAt(targetPosition);
    }

    /// <summary>Keeps the current placement relative to the target as the offset.</summary>
    public void CalculateOffset()
    {
        if (!EngineObject.IsAlive(target)) return;
        offset = SceneObject.Position - target!.Position;
    }
}
