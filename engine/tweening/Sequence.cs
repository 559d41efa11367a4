namespace Morrowick.Engine;

/// <summary>
/// Tweens and callbacks laid out on one timeline. <see cref="Append"/> puts a tween at the end, <see cref="Join"/>
/// starts it with the previous part (at 0 on an empty sequence), <see cref="Insert"/> at a given time. Parts are
/// added before the sequence starts. Its own ease (linear by default) maps the sequence's time.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Part> _parts = new();
    private readonly List<Cue> _cues = new(); // kept sorted by time, insertion order among equal times
    private float _lastPartStart;
    private float _duration;
    private double _position = -1; // position within the current loop; -1 = before anything
    private int _loopShown;

    internal Sequence() : base(0f, Ease.Linear) { }

    /// <summary>True once the sequence has begun playing (its parts can no longer change).</summary>
    internal bool HasStartedOrLocked => Started || Elapsed > 0 || (Parent?.HasStartedOrLocked ?? false);

    public int PartCount => _parts.Count;

    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        float start = _duration;
        AddPart(tween, start);
        return this;
    }

    /// <summary>Starts the tween together with the previous part; on an empty sequence, at 0.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        AddPart(tween, _lastPartStart);
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        CheckTime(atPosition, nameof(atPosition));
        Adopt(tween);
        AddPart(tween, atPosition);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atPosition, nameof(atPosition));
        CheckOpen();
        int i = _cues.Count;
        while (i > 0 && _cues[i - 1].Time > atPosition) i--;
        _cues.Insert(i, new Cue(atPosition, callback));
        if (atPosition > _duration) SetDuration(atPosition);
        return this;
    }

    /// <summary>A pause at the end; a following <see cref="Join"/> starts with it.</summary>
    public Sequence AppendInterval(float interval)
    {
        CheckTime(interval, nameof(interval));
        CheckOpen();
        _lastPartStart = _duration;
        SetDuration(_duration + interval);
        return this;
    }

    /// <summary>A pause at the start: everything already added moves later.</summary>
    public Sequence PrependInterval(float interval)
    {
        CheckTime(interval, nameof(interval));
        CheckOpen();
        for (int i = 0; i < _parts.Count; i++) _parts[i] = _parts[i] with { Start = _parts[i].Start + interval };
        for (int i = 0; i < _cues.Count; i++) _cues[i] = _cues[i] with { Time = _cues[i].Time + interval };
        _lastPartStart += interval;
        SetDuration(_duration + interval);
        return this;
    }

    private void CheckOpen()
    {
        if (Killed) throw new InvalidOperationException("The sequence has been killed.");
        if (HasStartedOrLocked) throw new InvalidOperationException("Parts cannot be added to a sequence that has started.");
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        for (var p = Parent; p is not null; p = p.Parent)
            if (p == tween) throw new ArgumentException("A sequence cannot contain its own parent.", nameof(tween));
        if (tween.Killed) throw new ArgumentException("The tween has been killed.", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.Started || tween.Elapsed > 0) throw new ArgumentException("The tween has already started playing.", nameof(tween));
        if (tween.SpeedBasedValue) throw new ArgumentException("A speed-based tween cannot go into a sequence.", nameof(tween));
        if (tween.LoopsValue < 0) throw new ArgumentException("A tween that loops endlessly cannot go into a sequence.", nameof(tween));
        tween.Parent = this;
    }

    private void AddPart(Tween tween, float start)
    {
        _parts.Add(new Part(tween, start));
        _lastPartStart = start;
        float end = start + (float)tween.TotalTime;
        if (end > _duration) SetDuration(end);
    }

    private void SetDuration(float d)
    {
        _duration = d;
        DurationSetting = DurationValue = d;
        Parent?.Relayout();
    }

    /// <summary>A part's length changed (delay or loops set after it was added).</summary>
    internal void Relayout()
    {
        float d = 0f;
        for (int i = 0; i < _parts.Count; i++)
            d = MathF.Max(d, _parts[i].Start + (float)_parts[i].Tween.TotalTime);
        for (int i = 0; i < _cues.Count; i++) d = MathF.Max(d, _cues[i].Time);
        if (d != _duration) SetDuration(MathF.Max(d, _duration));
    }

    internal override bool BoundObjectDestroyed => false;

    private protected override void OnStarting() { }

    private protected override void RenderLoop(int loop, double local, bool done)
    {
        // The sequence's own ease maps its time.
        double pos = local;
        if (CurveValue is not null || EaseValue != Ease.Linear)
        {
            float t = _duration <= 0f ? 1f : (float)(local / _duration);
            pos = (done || t >= 1f) && CurveValue is null ? _duration : EaseProgress(t) * _duration;
        }

        while (_loopShown < loop)
        {
            AdvanceTo(_duration);
            if (Killed) return;
            _loopShown++;
            RestartParts();
        }
        AdvanceTo(pos);
    }

    private void RestartParts()
    {
        _position = -1;
        for (int i = 0; i < _parts.Count; i++) _parts[i].Tween.ResetForRestart();
    }

    internal override void ResetForRestart()
    {
        base.ResetForRestart();
        _loopShown = 0;
        RestartParts();
    }

    /// <summary>Moves forward to <paramref name="pos"/>, running the callbacks on the way in time order; before each
    /// callback the parts are shown at its time.</summary>
    private void AdvanceTo(double pos)
    {
        if (pos < _position) return;
        double from = _position;
        for (int i = 0; i < _cues.Count; i++)
        {
            var cue = _cues[i];
            if (cue.Time > pos) break;
            if (cue.Time <= from) continue;
            RenderParts(cue.Time);
            if (Killed) return;
            _position = cue.Time;
            cue.Callback();
            if (Killed) return;
        }
        RenderParts(pos);
        _position = pos;
    }

    private void RenderParts(double pos)
    {
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            var tween = part.Tween;
            if (tween.Killed) continue;
            double local = pos - part.Start;
            if (local < 0) continue;
            double total = tween.TotalTime;
            if (local > total) local = total;
            if (tween.Completed || local == tween.LastRendered) continue;
            tween.Render(local >= total - EndTolerance ? double.PositiveInfinity : local);
            if (Killed) return;
        }
    }

    private readonly record struct Part(Tween Tween, float Start);
    private readonly record struct Cue(float Time, Action Callback);
}
