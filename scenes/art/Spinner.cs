using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>Turns its object about the world up axis and lets it bob (coins).</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 180f;
    public float bobHeight = 0.08f;
    public float bobSpeed = 3f;
    /// <summary>Axis in the object's parent space.</summary>
    public Vec3 axis = Vec3.Up;
    private Vec3 _rest;
    private Quat _restRotation;
    private float _phase;

    protected override void OnCreate()
    {
        _rest = SceneObject.LocalPosition;
        _restRotation = SceneObject.LocalRotation;
        _phase = (SceneObject.Position.X + SceneObject.Position.Z) * 0.37f;
    }

    protected override void OnUpdate()
    {
        float t = Time.GameTime;
        SceneObject.LocalRotation = Quat.AngleAxis(t * degreesPerSecond + _phase * 60f, axis) * _restRotation;
        if (bobHeight != 0f) SceneObject.LocalPosition = _rest + new Vec3(0f, bobHeight * MathF.Sin(t * bobSpeed + _phase), 0f);
    }
}
