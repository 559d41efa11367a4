using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>The level-end screen elements made by <see cref="LevelEndUi.Build"/>.</summary>
public sealed record LevelEndUiParts(Canvas TapEffectCanvas, TapBar TapBar, DistanceIndicator DistanceIndicator, LandMarkUI LandMarkUI)
{
    /// <summary>Hands the elements to the controller.</summary>
    public void ApplyTo(PlayerLevelEndController controller)
    {
        controller.tapEffectCanvas = TapEffectCanvas;
        controller.tapBar = TapBar;
        controller.distanceIndicator = DistanceIndicator;
        controller.landMarkUI = LandMarkUI;
    }
}

/// <summary>
/// Builds the level-end screen: a tap prompt canvas holding the speed bar, and a second canvas with the
/// distance meter and the jump slider. All start hidden; the controller shows them. Nothing here takes
/// presses, so taps reach the drag area underneath.
/// </summary>
public static class LevelEndUi
{
    public const string TapPromptText = "TAP TAP!";

    /// <param name="meterFollows">Optional object the meter floats over (the player), through the main camera.</param>
    public static LevelEndUiParts Build(SceneObject? parent = null, SceneObject? meterFollows = null, int sortOrder = 5)
    {
        var prompt = new SceneObject("LevelEndTapCanvas", parent);
        var promptCanvas = prompt.AddComponent<Canvas>();
        promptCanvas.SortOrder = sortOrder;
        prompt.AddComponent<UiRect>().Stretch();

        var label = new SceneObject("TapPrompt", prompt);
        label.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.25f), Vec2.Zero, new Vec2(900f, 160f));
        var text = label.AddComponent<TextLabel>();
        text.Text = TapPromptText;
        text.FontSize = 110f;
        text.Outline = true;

        var barObject = new SceneObject("TapBar", prompt);
        barObject.AddComponent<UiRect>().Place(new Vec2(0.9f, 0.5f), Vec2.Zero, new Vec2(70f, 800f));
        Quiet(barObject.AddComponent<Image>()).Color = new Color(0f, 0f, 0f, 0.45f);
        var barFill = new SceneObject("Fill", barObject);
        var barFillRect = barFill.AddComponent<UiRect>().Stretch(8f, 8f, 8f, 8f);
        var barFillImage = Quiet(barFill.AddComponent<Image>());
        var barSlider = barObject.AddComponent<Slider>();
        barSlider.Direction = SliderDirection.BottomToTop;
        barSlider.FillRect = barFillRect;
        var tapBar = barObject.AddComponent<TapBar>();
        tapBar.slider = barSlider;
        tapBar.fillImage = barFillImage;
        prompt.SetActive(false);

        var hud = new SceneObject("LevelEndHud", parent);
        hud.AddComponent<Canvas>().SortOrder = sortOrder;
        hud.AddComponent<UiRect>().Stretch();

        var meterObject = new SceneObject("DistanceMeter", hud);
        meterObject.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.7f), Vec2.Zero, new Vec2(500f, 140f));
        var meterText = meterObject.AddComponent<TextLabel>();
        meterText.FontSize = 120f;
        meterText.Outline = true;
        var meter = meterObject.AddComponent<DistanceIndicator>();
        meter.distanceTextField = meterText;
        meter.followTarget = meterFollows;
        meter.UpdateDistanceText(0f); // its creation ran before the label was wired
        meterObject.SetActive(false);

        var sliderObject = new SceneObject("JumpProgress", hud);
        sliderObject.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.92f), Vec2.Zero, new Vec2(860f, 40f));
        Quiet(sliderObject.AddComponent<Image>()).Color = new Color(0f, 0f, 0f, 0.45f);
        var sliderFill = new SceneObject("Fill", sliderObject);
        var sliderFillRect = sliderFill.AddComponent<UiRect>().Stretch(6f, 6f, 6f, 6f);
        Quiet(sliderFill.AddComponent<Image>()).Color = Color.Yellow;
        var slider = sliderObject.AddComponent<Slider>();
        slider.FillRect = sliderFillRect;
        var landMarks = sliderObject.AddComponent<LandMarkUI>();
        landMarks.slider = slider;
        sliderObject.SetActive(false);

        return new LevelEndUiParts(promptCanvas, tapBar, meter, landMarks);
    }

    private static Image Quiet(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
