/*
 * Turns an object from a sampled rotation to a fixed end. IsLocal selects the space for both
 * reading and writing; mixing the two would make a parented object jump.
 */
namespace Morrowick.Engine;

/// <summary>Tweens a scene object's world or local rotation along the shorter arc.</summary>
public sealed class RotationTweener : Tweener
{
    private readonly SceneObject _object;

    internal RotationTweener(SceneObject obj, bool local, Quat end, float duration) : base(duration)
    {
        _object = obj ?? throw new ArgumentNullException(nameof(obj));
        IsLocal = local;
        EndValue = end;
        Target = obj;
    }

    public bool IsLocal { get; }
    public Quat StartValue { get; private set; }
    public Quat EndValue { get; }

    internal override bool BoundObjectDestroyed => _object.IsDestroyed;
    private protected override void ReadStartValue() => StartValue = IsLocal ? _object.LocalRotation : _object.Rotation;
    private protected override float ChangeMagnitude => Quat.Angle(StartValue, EndValue);

    private protected override void Apply(float progress)
    {
        // From 1 upwards the exact EndValue is written, so the turn finishes without rounding
        // error and an ease above 1 doesn't swing past the end. Progress below 0 still
        // extrapolates.
        Quat q = progress >= 1f ? EndValue : Quat.SlerpUnclamped(StartValue, EndValue, progress);
        if (IsLocal) _object.LocalRotation = q; else _object.Rotation = q;
    }
}
