namespace Morrowick.Game.Level;

/// <summary>
/// A periodic motion that starts with play: at time t after the start the hazard stands at
/// sin(2π (t / period + phase)) of its sweep (slide: −1 to 1 times the amplitude; swing: −1 shut, 1 fully open).
/// </summary>
public sealed class HazardMotion
{
    public HazardMotionKind Kind;
    public float Amplitude;
    public float Period = 2f;
    /// <summary>Fraction of a period already gone when play starts.</summary>
    public float Phase;

    /// <summary>The sweep position from −1 to 1 at time t after the start of play.</summary>
    public float Wave(float t) => MathF.Sin(2f * MathF.PI * (t / Period + Phase));
}

public enum HazardMotionKind
{
    /// <summary>Back and forth across the track around its offset, by <see cref="HazardMotion.Amplitude"/> either way.</summary>
    Slide,
    /// <summary>A gate hinged at its end nearer the track's edge, opening forward by up to <see cref="HazardMotion.Amplitude"/> degrees.</summary>
    Swing,
}
