namespace Morrowick.Engine;

/// <summary>Fluent settings shared by every kind of tween; each returns the tween itself.</summary>
public static class TweenSettings
{
    /// <summary>Start delay in seconds (start values are read after it).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        Tween.CheckTime(delay, nameof(delay));
        t.EnsureNotLocked("the delay");
        if (t.Started) throw new InvalidOperationException("Cannot change the delay of a tween that has started.");
        t.DelayValue = delay;
        t.Parent?.Relayout();
        return t;
    }

    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.EaseValue = ease;
        t.CurveValue = null;
        return t;
    }

    /// <summary>Eases by a curve of normalised time to progress (0 to 1 over [0, 1]).</summary>
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween
    {
        t.CurveValue = curve ?? throw new ArgumentNullException(nameof(curve));
        return t;
    }

    /// <summary>Number of loops (-1 for endless). Sequences loop with restart only.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (endless) or 1 or more.");
        if (t.Parent is not null && loops < 0) throw new InvalidOperationException("A tween inside a sequence cannot loop endlessly.");
        t.EnsureNotLocked("the loops");
        t.LoopsValue = t.LoopsSetting = loops;
        t.LoopTypeValue = t is Sequence ? LoopType.Restart : loopType;
        t.Parent?.Relayout();
        return t;
    }

    /// <summary>Treats the duration as a speed in units per second (degrees for rotations); the real duration
    /// is the distance to cover divided by it, known at start. Not available inside sequences.</summary>
    public static T SetSpeedBased<T>(this T t, bool speedBased = true) where T : Tween
    {
        if (t is Sequence) throw new InvalidOperationException("A sequence cannot be speed-based.");
        if (t.Parent is not null) throw new InvalidOperationException("A tween inside a sequence cannot be speed-based.");
        if (t.Started) throw new InvalidOperationException("Cannot make a tween speed-based after it has started.");
        t.SpeedBasedValue = speedBased;
        return t;
    }

    /// <summary>Runs on real time (ignores the time scale) when true; on game time otherwise.</summary>
    public static T SetRealTime<T>(this T t, bool realTime = true) where T : Tween
    {
        t.RealTimeValue = realTime;
        return t;
    }

    /// <summary>Ties the tween to an object; <see cref="Tween.KillAll(object, bool)"/> finds it, and a destroyed
    /// engine object kills it quietly.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.Target = target;
        return t;
    }

    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.OnCompleteAction = action; return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.OnUpdateAction = action; return t; }
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.OnKillAction = action; return t; }
    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.OnStartAction = action; return t; }
}
