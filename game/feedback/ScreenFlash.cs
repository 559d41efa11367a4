/*
 * Flash tints the image at peak alpha and restarts the clock, which OnUpdate then advances to fade
 * the tint out.
 */
using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>A full-screen tint that flashes in and fades out (red on a hit), on real time.</summary>
public sealed class ScreenFlash : Component
{
    public Image? image;
    public float peakAlpha = 0.38f;

    private float _elapsed, _duration;

    public bool Flashing => _elapsed < _duration;

    protected override void OnCreate()
    {
        if (image is not null) image.Alpha = 0f;
    }

    public void Flash(Color color, float seconds)
    {
        if (image is null) return;
        image.Color = color.WithAlpha(peakAlpha);
        _elapsed = 0f;
        _duration = MathF.Max(0.01f, seconds);
    }

    protected override void OnUpdate()
    {
        if (image is null || !Flashing) return;
        _elapsed += Time.UnscaledDeltaTime;
        float t = Mathf.Clamp01(_elapsed / _duration);
        // Squared falloff: with a peak of 0.38, halfway gives 0.38 * 0.5 * 0.5 = 0.095, and t = 1
        // gives 0.
        image.Alpha = peakAlpha * (1f - t) * (1f - t);
    }
}
