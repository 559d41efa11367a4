namespace Morrowick.Engine;

/// <summary>A tween of one value from a start (read when it starts) to an end.</summary>
public abstract class Tweener : Tween
{
    private protected Tweener(float duration) : base(duration, DefaultEase) { }

    /// <summary>Plays a top-level tweener again from its start as the same object, with its settings and
    /// callbacks, so an owner that replays one effect makes no tween each time. One still running is first
    /// stopped where it is, without callbacks. A wait taken before stays ended; start values are read anew
    /// after the delay. Not from inside the frame's tween update (a tween's own callback).</summary>
    public void Restart() => RestartCore();

    private protected override void OnStarting()
    {
        ReadStartValue();
        if (SpeedBasedValue)
            DurationValue = DurationSetting > 0f ? ChangeMagnitude / DurationSetting : 0f;
    }

    private protected override void RenderLoop(int loop, double local, bool done)
    {
        if (BoundObjectDestroyed) { KillQuietly(); return; }
        float t = DurationValue <= 0f ? 1f : (float)(local / DurationValue);
        if (t > 1f) t = 1f;
        if (LoopTypeValue == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        // The end is exact whatever the curve does near 1.
        float progress = t >= 1f && CurveValue is null ? 1f : t <= 0f && CurveValue is null ? 0f : EaseProgress(t);
        Apply(progress);
    }

    /// <summary>Reads the start value from the target.</summary>
    private protected abstract void ReadStartValue();

    /// <summary>Size of the change, for speed-based durations.</summary>
    private protected abstract float ChangeMagnitude { get; }

    /// <summary>Writes the value at <paramref name="progress"/> (0 start, 1 end; may overshoot).</summary>
    private protected abstract void Apply(float progress);
}

/// <summary>Tweens a float through a setter.</summary>
public sealed class FloatTweener : Tweener
{
    private readonly Func<float>? _getter;
    private readonly Action<float> _setter;

    internal FloatTweener(Func<float>? getter, Action<float> setter, float from, float to, float duration) : base(duration)
    {
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _getter = getter;
        StartValue = from;
        EndValue = to;
    }

    public float StartValue { get; private set; }
    public float EndValue { get; }

    private protected override void ReadStartValue() { if (_getter is not null) StartValue = _getter(); }
    private protected override float ChangeMagnitude => MathF.Abs(EndValue - StartValue);
    private protected override void Apply(float progress) => _setter(StartValue + (EndValue - StartValue) * progress);
}

/// <summary>What a <see cref="Vec3Tweener"/> writes.</summary>
public enum Vec3TweenProperty { Custom, Position, LocalPosition, LocalScale }

/// <summary>Tweens a vector: a scene object's position, local position or local scale, or any getter/setter pair.</summary>
public sealed class Vec3Tweener : Tweener
{
    private readonly SceneObject? _object;
    private readonly Func<Vec3>? _getter;
    private readonly Action<Vec3>? _setter;
    private readonly bool _snapping;

    internal Vec3Tweener(SceneObject obj, Vec3TweenProperty property, Vec3 end, float duration, bool snapping) : base(duration)
    {
        _object = obj ?? throw new ArgumentNullException(nameof(obj));
        Property = property;
        EndValue = end;
        _snapping = snapping;
        Target = obj;
    }

    internal Vec3Tweener(Func<Vec3> getter, Action<Vec3> setter, Vec3 end, float duration) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        Property = Vec3TweenProperty.Custom;
        EndValue = end;
    }

    public Vec3TweenProperty Property { get; }
    public Vec3 StartValue { get; private set; }
    public Vec3 EndValue { get; }

    internal override bool BoundObjectDestroyed => _object is not null && _object.IsDestroyed;

    private protected override void ReadStartValue()
    {
        StartValue = Property switch
        {
            Vec3TweenProperty.Position => _object!.Position,
            Vec3TweenProperty.LocalPosition => _object!.LocalPosition,
            Vec3TweenProperty.LocalScale => _object!.LocalScale,
            _ => _getter!(),
        };
    }

    private protected override float ChangeMagnitude => Vec3.Distance(StartValue, EndValue);

    private protected override void Apply(float progress)
    {
        Vec3 v = Vec3.LerpUnclamped(StartValue, EndValue, progress);
        if (_snapping) v = Snap(v);
        switch (Property)
        {
            case Vec3TweenProperty.Position: _object!.Position = v; break;
            case Vec3TweenProperty.LocalPosition: _object!.LocalPosition = v; break;
            case Vec3TweenProperty.LocalScale: _object!.LocalScale = v; break;
            default: _setter!(v); break;
        }
    }

    internal static Vec3 Snap(Vec3 v) => new(Mathf.RoundToEven(v.X), Mathf.RoundToEven(v.Y), Mathf.RoundToEven(v.Z));
}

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
        Quat q = progress >= 1f ? EndValue : Quat.SlerpUnclamped(StartValue, EndValue, progress);
        if (IsLocal) _object.LocalRotation = q; else _object.Rotation = q;
    }
}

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

/// <summary>Fades a user-interface alpha.</summary>
public sealed class AlphaTweener : Tweener
{
    private readonly IAlphaTarget _target;

    internal AlphaTweener(IAlphaTarget target, float end, float duration) : base(duration)
    {
        _target = target ?? throw new ArgumentNullException(nameof(target));
        EndValue = end;
        Target = target;
    }

    public float StartValue { get; private set; }
    public float EndValue { get; }

    private protected override void ReadStartValue() => StartValue = _target.Alpha;
    private protected override float ChangeMagnitude => MathF.Abs(EndValue - StartValue);
    private protected override void Apply(float progress) => _target.Alpha = StartValue + (EndValue - StartValue) * progress;
}

/// <summary>Tweens of scene objects and user-interface alpha. Each tween's target is the object it writes.</summary>
public static class TweenExtensions
{
    public static Vec3Tweener TweenPosition(this SceneObject obj, Vec3 end, float duration, bool snapping = false) =>
        new(obj, Vec3TweenProperty.Position, end, duration, snapping);

    public static Vec3Tweener TweenLocalPosition(this SceneObject obj, Vec3 end, float duration, bool snapping = false) =>
        new(obj, Vec3TweenProperty.LocalPosition, end, duration, snapping);

    public static Vec3Tweener TweenLocalScale(this SceneObject obj, Vec3 end, float duration) =>
        new(obj, Vec3TweenProperty.LocalScale, end, duration, false);

    public static RotationTweener TweenRotation(this SceneObject obj, Quat end, float duration) => new(obj, false, end, duration);

    public static RotationTweener TweenLocalRotation(this SceneObject obj, Quat end, float duration) => new(obj, true, end, duration);

    /// <summary>Hops to <paramref name="end"/> (local position) in <paramref name="numJumps"/> arcs (at least one).</summary>
    public static LocalJumpTweener TweenLocalJump(this SceneObject obj, Vec3 end, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        new(obj, end, jumpPower, numJumps, duration, snapping);

    public static AlphaTweener TweenAlpha(this IAlphaTarget target, float end, float duration) => new(target, end, duration);

    /// <summary>Kills the tweens whose target is this object.</summary>
    public static int KillTweens(this SceneObject obj, bool complete = false) => Tween.KillAll(obj, complete);
}
