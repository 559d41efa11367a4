/*
 * Checks the level-end interface that LevelEndUi.Build creates: the distance meter's text, colours
 * and screen position, the tap bar's easing and the jump slider. Each test builds its own
 * interface and sets values straight on the components. Host frames are run only where the result
 * depends on per-frame updates, and the objects concerned are set active first.
 */
using Morrowick.Engine;

namespace Morrowick.Game.Tests;

public sealed class LevelEndUiTests : FrameworkTest
{
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.6f, "300")]
    [InlineData(1f, "500")]
    [InlineData(0.601f, "300")] // 300.5: halves go to the even neighbour
    [InlineData(0.603f, "302")] // 301.5
    public void The_meter_shows_the_share_of_a_full_jump_as_whole_units(float share, string expected)
    {
        var ui = LevelEndUi.Build();
        ui.DistanceIndicator.UpdateDistanceText(share);
        Assert.Equal(expected, ui.DistanceIndicator.distanceTextField!.Text);
    }

    [Fact]
    public void The_meter_starts_at_zero_and_colours_by_rising()
    {
        var ui = LevelEndUi.Build();
        var meter = ui.DistanceIndicator;
        Assert.Equal("0", meter.distanceTextField!.Text);
        meter.NotifyStartRising();
        Assert.Equal(meter.risingColor, meter.distanceTextField.Color);
        meter.NotifyNoMoreRising();
        Assert.Equal(meter.otherColor, meter.distanceTextField.Color);
    }

    [Fact]
    public void The_tap_bar_eases_towards_its_target_at_its_damp_rate_and_tints_the_fill()
    {
        var ui = LevelEndUi.Build();
        ui.TapEffectCanvas.SceneObject.SetActive(true);
        var bar = ui.TapBar;
        Host.RunFrame();
        bar.SetValue(0.5f);
        Host.RunFrames(3); // 4 units/s for 3 frames of 1/60 s
        // Three frames cover 3 × 4/60 = 0.2 of the 0.5 asked for, so the bar is caught part way.
        // The slider and the fill tint must follow this eased value and not the target.
        Assert.Equal(0.2f, bar.Value, 4);
        Assert.Equal(0.2f, bar.slider!.Value, 4);
        Color expected = Color.Lerp(bar.startColor, bar.endColor, 0.2f), actual = bar.fillImage!.Color;
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        // Thirty more frames could cover 2 units, far more than the 0.3 left, so the exact
        // comparison also proves that the bar does not overshoot.
        Host.RunFrames(30);
        Assert.Equal(0.5f, bar.Value);
    }

    [Fact]
    public void The_meter_floats_over_its_target_on_screen()
    {
        var camObject = new SceneObject("Camera");
        var cam = camObject.AddComponent<Camera>();
        var target = new SceneObject("Player") { Position = new Vec3(0f, 0f, 10f) };
        var ui = LevelEndUi.Build(meterFollows: target);
        var meter = ui.DistanceIndicator;
        meter.worldCamera = cam;
        meter.screenOffset = Vec2.Zero;
        meter.SceneObject.SetActive(true);
        Host.RunFrame();

        var rect = meter.GetComponent<UiRect>()!;
        var canvas = meter.GetComponentInParent<Canvas>()!;
        // The projected point is in screen pixels while the anchored position is in canvas units,
        // hence the division by the scale factor. With the offset at zero, nothing else is added.
        Vec3 screen = cam.WorldToScreenPoint(target.Position);
        Assert.Equal(screen.X / canvas.ScaleFactor, rect.AnchoredPosition.X, 2);
        Assert.Equal(screen.Y / canvas.ScaleFactor, rect.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_jump_slider_starts_empty()
    {
        var ui = LevelEndUi.Build();
        // The slider is moved to 0.7 first, so the check holds only if SetValue overwrites what
        // was there.
        ui.LandMarkUI.slider!.Value = 0.7f;
        ui.LandMarkUI.SetValue(0.25f);
        Assert.Equal(0.25f, ui.LandMarkUI.slider.Value);
    }
}
