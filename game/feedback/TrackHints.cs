using Morrowick.Engine;
using Morrowick.Game.Level;

namespace Morrowick.Game;

/// <summary>
/// Shows a level's one-line hints as the board reaches them: the line fades in over the track, stays a few
/// seconds and fades out. A level gives one where it first brings in something new.
/// </summary>
public sealed class TrackHints : Component
{
    public const float ShowSeconds = 3.5f, FadeSeconds = 0.3f;

    public PlayerMotor? motor;
    public TextLabel? label;
    public List<HintPlacement> hints = new();

    private int _next;
    private float _shown = -1f;
    private Color _color;

    /// <summary>The hint on screen now, or null.</summary>
    public string? Showing => _shown >= 0f ? label?.Text : null;

    protected override void OnStart()
    {
        if (label is null) return;
        _color = label.Color;
        label.Color = _color.WithAlpha(0f);
    }

    protected override void OnUpdate()
    {
        if (motor is null || label is null) return;
        if (_next < hints.Count && motor.ForwardDistance >= hints[_next].Distance)
        {
            // Two hints close together: the newer one replaces the older.
            label.Text = hints[_next].Text;
            _shown = 0f;
            _next++;
            Log.Info($"Hint: {label.Text}");
        }
        if (_shown < 0f) return;
        _shown += Time.DeltaTime;
        float a = MathF.Min(1f, MathF.Min(_shown, ShowSeconds - _shown) / FadeSeconds);
        label.Color = _color.WithAlpha(MathF.Max(a, 0f));
        if (_shown >= ShowSeconds) _shown = -1f;
    }
}
