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
