namespace Morrowick.Engine;

/// <summary>Moves a scene object's local position to an end while hopping: <see cref="JumpCount"/> arcs of
/// height <see cref="JumpPower"/> on top of the straight move. The ease applies to the whole progress.</summary>
public sealed class LocalJumpTweener : Tweener
{
    private readonly SceneObject _object;
    private readonly bool _snapping;

    internal LocalJumpTweener(SceneObject obj, Vec3 end, float jumpPower, int numJumps, float duration, bool snapping) : base(duration)
    {
        _object = obj ?? throw new ArgumentNullException(nameof(obj));
        EndValue = end;
        JumpPower = jumpPower;
        JumpCount = Math.Max(1, numJumps);
        _snapping = snapping;
        Target = obj;
    }

    public Vec3 StartValue { get; private set; }
    public Vec3 EndValue { get; }
    public float JumpPower { get; }
    public int JumpCount { get; }

    internal override bool BoundObjectDestroyed => _object.IsDestroyed;
    private protected override void ReadStartValue() => StartValue = _object.LocalPosition;
    private protected override float ChangeMagnitude => Vec3.Distance(StartValue, EndValue);

    private protected override void Apply(float progress)
    {
        Vec3 v = Vec3.LerpUnclamped(StartValue, EndValue, progress);
        float phase = progress * JumpCount;
        phase -= MathF.Floor(phase);
        if (progress > 0f && progress < 1f) v.Y += JumpPower * 4f * phase * (1f - phase);
        if (_snapping) v = Vec3Tweener.Snap(v);
        _object.LocalPosition = v;
    }
}
