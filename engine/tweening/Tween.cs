namespace Morrowick.Engine;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Odd loops run backwards (sequences loop with restart only).</summary>
    Yoyo,
}

/// <summary>
/// A running animation of values over time: a single-value <see cref="Tweener"/> or a <see cref="Sequence"/>.
/// A tween plays as soon as it is created, advancing after the frame's routines; it reads its start value when
/// it starts (after its delay), and is killed automatically once it completes. Configure it with the fluent
/// setters in <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    /// <summary>Tolerance when deciding that a tween has reached its end.</summary>
    internal const double EndTolerance = 1e-6;

    internal TweenSystem? System;
    internal Sequence? Parent;
    internal float DelayValue;
    internal float DurationSetting;
    internal float DurationValue;
    internal int LoopsValue = 1;
    internal int LoopsSetting = 1;
    internal LoopType LoopTypeValue;
    internal Ease EaseValue;
    internal AnimationCurve? CurveValue;
    internal bool SpeedBasedValue;
    internal bool RealTimeValue;
    internal bool Paused;
    internal bool Started;
    internal bool Killed;
    internal bool Completed;
    internal double Elapsed;
    internal double LastRendered = -1;
    internal int CurrentLoop;
    internal Action? OnCompleteAction, OnUpdateAction, OnKillAction, OnStartAction;
    private TweenWait? _wait;
    private bool _completing;
    private int _playCount;

    private protected Tween(float duration, Ease defaultEase)
    {
        CheckTime(duration, nameof(duration));
        DurationSetting = DurationValue = duration;
        EaseValue = defaultEase;
        System = EngineHost.Require().GetSystem<TweenSystem>();
        System.Add(this);
    }

    /// <summary>Default easing of new tweeners.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>The object this tween belongs to (scene-object tweens: the object). Used by <see cref="KillAll(object, bool)"/>.</summary>
    public object? Target { get; internal set; }

    /// <summary>Length of one loop in seconds; for a speed-based tween, known once it has started.</summary>
    public float Duration => DurationValue;
    public float Delay => DelayValue;
    public int Loops => LoopsValue;
    public LoopType LoopType => LoopTypeValue;
    public Ease Ease => EaseValue;
    public AnimationCurve? Curve => CurveValue;
    public bool IsSpeedBased => SpeedBasedValue;
    public bool IsRealTime => RealTimeValue;

    /// <summary>Not killed yet (a completed top-level tween is killed at once).</summary>
    public bool IsActive => !Killed;

    /// <summary>Active, not paused and not complete (also true while waiting out its delay).</summary>
    public bool IsPlaying => !Killed && !Completed && !Paused;
    public bool IsComplete => Completed;

    /// <summary>Whether its delay has passed and its start values were read.</summary>
    public bool HasStarted => Started;

    /// <summary>Seconds played, delay included.</summary>
    public float ElapsedTime => (float)Elapsed;

    /// <summary>Part of a sequence (then the sequence drives it).</summary>
    public bool IsNested => Parent is not null;

    public void Pause() => Paused = true;
    public void Play() => Paused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end (end values written,
    /// remaining sequence callbacks and completion callbacks run). A nested tween is only dropped from its sequence.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed) return;
        if (Parent is not null) { Killed = true; return; }
        if (complete && !Completed)
        {
            // A callback of the completing render may ask again; the outer call finishes the job.
            if (_completing) return;
            _completing = true;
            try { CompleteNow(); }
            finally { _completing = false; }
        }
        KillInternal();
    }

    /// <summary>Jumps to the end and completes (and so is killed).</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>A wait that a routine can yield; it ends when the tween completes or is killed.</summary>
    public IWait WaitForCompletion() => _wait ??= new TweenWait(this);

    // A tweener's replay (see Tweener.Restart); a sequence's parts would need resetting too.
    private protected void RestartCore()
    {
        if (Parent is not null) throw new InvalidOperationException("A tween inside a sequence plays again with its sequence.");
        var system = System ?? throw new InvalidOperationException("The tween has no tween system.");
        system.Requeue(this);
        Killed = Completed = Started = Paused = false;
        Elapsed = 0;
        LastRendered = -1;
        CurrentLoop = 0;
        LoopsValue = LoopsSetting;
        DurationValue = DurationSetting;
        _playCount++;
        _wait = null;
    }

    // ---- static helpers ----

    /// <summary>Tweens a float read by <paramref name="getter"/> (at start) to <paramref name="endValue"/>.</summary>
    public static FloatTweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(getter ?? throw new ArgumentNullException(nameof(getter)), setter, 0f, endValue, duration);

    /// <summary>Tweens a vector read by <paramref name="getter"/> (at start) to <paramref name="endValue"/>.</summary>
    public static Vec3Tweener To(Func<Vec3> getter, Action<Vec3> setter, Vec3 endValue, float duration) =>
        new(getter ?? throw new ArgumentNullException(nameof(getter)), setter ?? throw new ArgumentNullException(nameof(setter)), endValue, duration);

    /// <summary>Tweens a float from a fixed value to another, calling <paramref name="setter"/> every frame.</summary>
    public static FloatTweener Float(float from, float to, float duration, Action<float> setter) =>
        new(null, setter, from, to, duration);

    public static Sequence Sequence() => new();

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (game time unless set to real time).</summary>
    public static Sequence DelayedCall(float delay, Action callback) => new Sequence().AppendInterval(delay).AppendCallback(callback);

    /// <summary>Kills every top-level tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return EngineHost.Current is { } host && host.TryGetSystem<TweenSystem>(out var s) && s is not null ? s.KillTarget(target, complete) : 0;
    }

    /// <summary>Kills every tween of the running host.</summary>
    public static int KillAll(bool complete = false) =>
        EngineHost.Current is { } host && host.TryGetSystem<TweenSystem>(out var s) && s is not null ? s.KillEverything(complete) : 0;

    /// <summary>Whether a top-level tween with this target is playing.</summary>
    public static bool IsTweening(object target) =>
        EngineHost.Current is { } host && host.TryGetSystem<TweenSystem>(out var s) && s is not null && s.IsTweening(target);

    // ---- internals ----

    internal static void CheckTime(float value, string name)
    {
        if (!(value >= 0f) || float.IsPositiveInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, "Tween times must be finite and 0 or more.");
    }

    internal bool TargetDestroyed => (Target is EngineObject eo && eo.IsDestroyed) || BoundObjectDestroyed;

    /// <summary>The object the tween writes to is gone.</summary>
    internal virtual bool BoundObjectDestroyed => false;

    /// <summary>Full length: delay plus all loops; infinite for endless loops.</summary>
    internal double TotalTime => LoopsValue < 0 ? double.PositiveInfinity : DelayValue + (double)DurationValue * LoopsValue;

    internal void EnsureNotLocked(string what)
    {
        if (Parent is not null && Parent.HasStartedOrLocked)
            throw new InvalidOperationException($"Cannot change {what} of a tween inside a sequence that has started.");
    }

    internal void KillInternal()
    {
        if (Killed) return;
        Killed = true;
        var kill = OnKillAction;
        kill?.Invoke();
    }

    /// <summary>Killed without any callback (its object was destroyed).</summary>
    internal void KillQuietly() => Killed = true;

    internal void CompleteNow()
    {
        if (LoopsValue < 0) LoopsValue = Math.Max(1, CurrentLoop + 1);
        Render(double.PositiveInfinity);
    }

    /// <summary>Shows the tween at <paramref name="time"/> seconds since it began (delay included).</summary>
    internal void Render(double time)
    {
        if (Killed) return;
        if (time < DelayValue) return;
        if (!Started)
        {
            Started = true;
            OnStarting();
            if (Killed) return;
            OnStartAction?.Invoke();
            if (Killed) return;
        }
        double p = time - DelayValue;
        double loopDur = DurationValue;
        double total = LoopsValue < 0 ? double.PositiveInfinity : loopDur * LoopsValue;
        bool done = p >= total - EndTolerance || (loopDur <= 0 && LoopsValue < 0);
        int loop;
        double local;
        if (done) { loop = Math.Max(0, LoopsValue - 1); local = loopDur; }
        else if (loopDur <= 0) { loop = 0; local = 0; }
        else
        {
            loop = (int)Math.Min(int.MaxValue - 1, Math.Floor(p / loopDur));
            local = p - loop * loopDur;
            if (local >= loopDur - EndTolerance && loop < LoopsValue - 1) { local = loopDur; }
        }
        CurrentLoop = loop;
        LastRendered = time;
        RenderLoop(loop, local, done);
        if (Killed) return;
        OnUpdateAction?.Invoke();
        if (Killed) return;
        if (done && !Completed)
        {
            Completed = true;
            OnCompleteAction?.Invoke();
        }
    }

    /// <summary>Start values are read here (after the delay).</summary>
    private protected abstract void OnStarting();

    /// <summary>Shows loop <paramref name="loop"/> at <paramref name="local"/> seconds into it.</summary>
    private protected abstract void RenderLoop(int loop, double local, bool done);

    /// <summary>A sequence loops again: forget completion so the parts render anew (start values are kept).</summary>
    internal virtual void ResetForRestart()
    {
        Completed = false;
        LastRendered = -1;
    }

    private protected float EaseProgress(float t) => CurveValue is not null ? CurveValue.Evaluate(t) : Easing.Evaluate(EaseValue, t);

    private sealed class TweenWait : IWait
    {
        private readonly Tween _tween;
        private readonly int _play;
        public TweenWait(Tween tween) { _tween = tween; _play = tween._playCount; }
        public bool KeepWaiting => _play == _tween._playCount && !_tween.Killed && !_tween.Completed;
    }
}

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
