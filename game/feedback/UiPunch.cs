using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// Makes a screen element swell and settle when <see cref="Punch"/> is called (a counter that changed).
/// It grows its rectangle and the font of its labels from their rest values, on real time so a frozen game still shows it.
/// </summary>
public sealed class UiPunch : Component
{
    public float scale = 0.28f;
    public float duration = 0.28f;
    /// <summary>Labels whose font grows with the rectangle.</summary>
    public TextLabel[] labels = Array.Empty<TextLabel>();
    /// <summary>Above 0, punches again every this many seconds from its creation (a pulsing prompt).</summary>
    public float loopPeriod;

    private UiRect? _rect;
    private Vec2 _restSize;
    private float[] _restFont = Array.Empty<float>();
    private float _elapsed = float.PositiveInfinity;
    private bool _rested = true;

    public bool Punching => _elapsed < duration;

    protected override void OnCreate()
    {
        Capture();
        if (loopPeriod > 0f) Punch();
    }

    /// <summary>Starts the swell again from the rest size.</summary>
    public void Punch()
    {
        if (_rect is null) Capture();
        _elapsed = 0f;
        _rested = false;
    }

    protected override void OnUpdate()
    {
        if (loopPeriod > 0f && _elapsed >= loopPeriod) { _elapsed = 0f; _rested = false; }
        if (_rested)
        {
            if (loopPeriod > 0f) _elapsed += Time.UnscaledDeltaTime;
            return;
        }
        _elapsed += Time.UnscaledDeltaTime;
        float t = duration > 0f ? Mathf.Clamp01(_elapsed / duration) : 1f;
        // Up fast, down with a small overshoot.
        float k = 1f + scale * MathF.Sin(t * MathF.PI) * (1f - 0.35f * t);
        Apply(t >= 1f ? 1f : k);
        if (t >= 1f) _rested = true;
    }

    private void Apply(float k)
    {
        if (_rect is not null) _rect.SizeDelta = _restSize * k;
        for (int i = 0; i < labels.Length && i < _restFont.Length; i++) labels[i].FontSize = _restFont[i] * k;
    }

    private void Capture()
    {
        _rect = GetComponent<UiRect>();
        if (_rect is not null) _restSize = _rect.SizeDelta;
        _restFont = new float[labels.Length];
        for (int i = 0; i < labels.Length; i++) _restFont[i] = labels[i].FontSize;
    }
}
