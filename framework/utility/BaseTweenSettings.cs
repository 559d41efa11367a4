using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.Utility;

/// <summary>Configured delay and easing for a tween the code creates; the creator passes <see cref="Duration"/> itself.</summary>
public sealed class BaseTweenSettings
{
    public float Duration;
    public float delay;
    public bool customCurve;
    public Ease ease = Tween.DefaultEase;
    public AnimationCurve? curve;

    /// <summary>Sets the start delay, then the easing: <see cref="curve"/> when <see cref="customCurve"/>, else <see cref="ease"/>.</summary>
    public T ApplySettings<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetDelay(delay);
        if (customCurve)
            tween.SetEase(curve ?? throw new OrbelinCommonException("BaseTweenSettings: customCurve is on but no curve is set."));
        else
            tween.SetEase(ease);
        return tween;
    }
}
