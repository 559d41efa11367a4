/*
 * Checks how BaseTweenSettings configures an existing tween: ApplySettings sets the delay, then
 * either the ease or the custom curve, and returns the tween. One test inspects the tween's
 * properties, one runs frames to see the delay at work, and one covers a custom curve that was
 * never supplied.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Utility;

public sealed class BaseTweenSettingsTests : FrameworkTest
{
    private static readonly AnimationCurve Curve = AnimationCurve.Linear(0, 0, 1, 1);

    [Theory]
    [InlineData(false, Ease.InBack, Ease.InBack, false)]
    [InlineData(true, Ease.InBack, Tween.DefaultEase, true)]
    public void Apply_settings_sets_the_delay_then_either_the_ease_or_the_curve(bool customCurve, Ease ease, Ease expectedEase, bool expectCurve)
    {
        float value = 0f;
        var settings = new BaseTweenSettings { Duration = 2f, delay = 0.25f, customCurve = customCurve, ease = ease, curve = Curve };

        // The duration goes in when the tween is created, and ApplySettings wraps that call
        // because it returns the tween.
        var tween = settings.ApplySettings(Tween.To(() => value, v => value = v, 1f, settings.Duration));

        Assert.Equal(0.25f, tween.Delay);
        Assert.Equal(2f, tween.Duration);
        // A null curve shows that the ease is in use, even though the settings carry a curve in
        // both cases.
        Assert.Equal(expectCurve ? Curve : null, tween.Curve);
        if (!expectCurve) Assert.Equal(expectedEase, tween.Ease);
        tween.Kill();
    }

    [Fact]
    public void The_delay_holds_the_tween_back_on_the_frame_loop()
    {
        float value = 0f;
        var settings = new BaseTweenSettings { delay = 0.5f, ease = Ease.Linear };
        settings.ApplySettings(Tween.To(() => value, v => value = v, 1f, 1f));

        // 0.4 seconds is still inside the 0.5 delay. The next 1.2 bring the total to 1.6, past
        // delay plus duration, 1.5.
        Host.RunSeconds(0.4);
        Assert.Equal(0f, value);
        Host.RunSeconds(1.2);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_custom_curve_without_a_curve_is_a_clear_error()
    {
        float value = 0f;
        // Created outside the throwing call, so that the test still holds the tween and can kill
        // it afterwards.
        var tween = Tween.To(() => value, v => value = v, 1f, 1f);

        var e = Assert.Throws<OrbelinCommonException>(() => new BaseTweenSettings { customCurve = true }.ApplySettings(tween));

        Assert.Contains("curve", e.Message);
        tween.Kill();
    }
}
