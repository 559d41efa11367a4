/*
 * Maps normalised time to progress with pure functions selected by one switch. The power curves
 * share In, Out and InOut, and the bounce curves share OutBounce; in both families Out is In
 * mirrored in time and value, and InOut joins two half-size copies at t = 0.5. Exponential and
 * elastic curves return exact end points separately where their formulas would only come close.
 */
namespace Morrowick.Engine;

/// <summary>Evaluates the named easing curves. Input is clamped to [0, 1]; Back and Elastic overshoot.</summary>
public static class Easing
{
    private const float BackC1 = 1.70158f;
    /// <summary>
    /// Larger than BackC1 to offset the halving in InOutBack: each half overshoots by about 0.2
    /// before scaling, so about 0.1 remains.
    /// </summary>
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// With the factor 10 on t, one full swing lasts 0.3 of the time.
    /// </summary>
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            // The formula alone would give 2^-10, about 0.001, at t = 0, a small jump at the
            // start.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                // Splitting at 0.5 keeps both square roots' arguments from going negative.
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) * 0.5f;
            // Dips to about -0.1 near t = 0.42, then climbs to BackC3 - BackC1 = 1.
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + BackC3 * u * u * u + BackC1 * u * u; }
            case Ease.InOutBack:
                if (t < 0.5f) { float a = 2f * t; return a * a * ((BackC2 + 1f) * a - BackC2) * 0.5f; }
                else { float a = 2f * t - 2f; return (a * a * ((BackC2 + 1f) * a + BackC2) + 2f) * 0.5f; }
            case Ease.InElastic:
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4);
            case Ease.OutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                if (t == 0f || t == 1f) return t;
                // The phase 11.125 makes the sine -1 at t = 0.5, so both halves meet at 0.5.
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) * 0.5f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) * 0.5f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float In(float t, int n) => Pow(t, n);
    private static float Out(float t, int n) => 1f - Pow(1f - t, n);
    /// <summary>
    /// The factor 2^(n-1) brings the first half to 0.5 at the middle: for n = 2, t = 0.25 gives 2 *
    /// 0.0625 = 0.125.
    /// </summary>
    private static float InOut(float t, int n) =>
        t < 0.5f ? Pow(2f, n - 1) * Pow(t, n) : 1f - Pow(-2f * t + 2f, n) * 0.5f;

    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    private static float OutBounce(float t)
    {
        // n1 is d1 squared, so the first parabola reaches 1 exactly at t = 1 / d1.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        // Each later arc shifts t to its own midpoint and lifts the parabola to its low point. The
        // dips below 1 shrink fourfold: 0.25, 0.0625, 0.015625.
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
