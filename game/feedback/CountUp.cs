using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>A number label that counts up to its target on real time (the result screens show over a frozen game).</summary>
public sealed class CountUp : Component
{
    public TextLabel? label;
    public float delay;
    public float duration = 0.8f;
    /// <summary>Punched when the count arrives.</summary>
    public UiPunch? arrivePunch;

    private int _target, _from, _shown = -1;
    private float _elapsed;
    private bool _running;

    public int Target => _target;
    public int Shown => Math.Max(0, _shown);
    public bool Done => !_running;

    /// <summary>Starts again from <paramref name="from"/> (0 unless given) towards <paramref name="target"/>.</summary>
    public void Begin(int target, int from = 0)
    {
        _target = Math.Max(0, target);
        _from = Math.Clamp(from, 0, _target);
        _elapsed = 0f;
        _running = true;
        Show(_from);
    }

    protected override void OnUpdate()
    {
        if (!_running) return;
        _elapsed += Time.UnscaledDeltaTime;
        float t = duration > 0f ? Mathf.Clamp01((_elapsed - delay) / duration) : 1f;
        // Fast first, slowing into the final value.
        float e = 1f - (1f - t) * (1f - t) * (1f - t);
        Show(_from + (int)MathF.Round((_target - _from) * e));
        if (t < 1f) return;
        _running = false;
        Show(_target);
        arrivePunch?.Punch();
    }

    private void Show(int n)
    {
        if (n == _shown || label is null) return;
        _shown = n;
        label.Text = NumberText.Of(n);
    }
}
