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
