namespace Morrowick.Game.Scenes;

/// <summary>
/// The slips of a person at the controls: decisions a few times a second, a shorter look ahead, now and then
/// a lane misjudged or a moving hazard timed wrong, and ramp taps at a thumb's pace.
/// </summary>
internal struct HumanPlayer
{
    /// <summary>Seconds a person takes to answer a screen.</summary>
    public const float ScreenReaction = 1.1f;
    private const float ThinkMin = 0.22f, ThinkMax = 0.42f;
    private const float SeeAhead = 10f;
    private const float SlipChance = 0.12f, BadTimingChance = 0.15f;

    public float Lane;
    private float _untilDecision, _untilTapChange;

    /// <summary>True when it is time for a new decision.</summary>
    public bool Decide(float dt, Random random)
    {
        _untilDecision -= dt;
        if (_untilDecision > 0f) return false;
        _untilDecision = ThinkMin + (float)random.NextDouble() * (ThinkMax - ThinkMin);
        return true;
    }

    public readonly AutoplayerLanes.Judgement Judgement(Random random)
    {
        float timing = random.NextDouble() < BadTimingChance ? 0.5f + (float)random.NextDouble() : 1f;
        float error = random.NextDouble() < SlipChance ? ((float)random.NextDouble() * 2f - 1f) * 1.3f : 0f;
        return new AutoplayerLanes.Judgement(SeeAhead, timing, error);
    }

    /// <summary>
    /// True when the thumb goes down or up now: held 50 to 66 ms, lifted 60 to 100 ms, so about 7 taps a
    /// second (the pace the levels' ramps are tuned for), a little uneven.
    /// </summary>
    public bool TapTick(float dt, Random random, bool down)
    {
        _untilTapChange -= dt;
        if (_untilTapChange > 0f) return false;
        _untilTapChange = down ? 0.06f + (float)random.NextDouble() * 0.04f : 0.05f + (float)random.NextDouble() * 0.016f;
        return true;
    }
}
