using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// Builds the level-end screen: a tap prompt canvas holding the speed bar, and a second canvas with the
/// distance meter and the jump slider. All start hidden; the controller shows them. Nothing here takes
/// presses, so taps reach the drag area underneath.
/// </summary>
public static class LevelEndUi
{
    public const string TapPromptText = "TAP TAP!";
    public const string SpeedCaption = "SPEED";
    public const string MaxCaption = "MAX";

    /// <param name="meterFollows">Optional object the meter floats over (the player), through the main camera.</param>
    public static LevelEndUiParts Build(SceneObject? parent = null, SceneObject? meterFollows = null, int sortOrder = 5)
    {
        var prompt = new SceneObject("LevelEndTapCanvas", parent);
        var promptCanvas = prompt.AddComponent<Canvas>();
        promptCanvas.SortOrder = sortOrder;
        prompt.AddComponent<UiRect>().Stretch();

        // Over the riders when there is a player to float over, pulsing with the taps it asks for.
        var label = new SceneObject("TapPrompt", prompt);
        label.AddComponent<UiRect>().Place(meterFollows is null ? new Vec2(0.5f, 0.25f) : Vec2.Zero, Vec2.Zero, new Vec2(760f, 150f));
        var text = label.AddComponent<TextLabel>();
        text.Text = TapPromptText;
        text.FontSize = 110f;
        text.Color = new Color(1f, 0.85f, 0.25f);
        text.Outline = true;
        text.OutlineColor = Ink;
        text.OutlineWidth = 6f;
        if (meterFollows is not null)
        {
            var follow = label.AddComponent<FollowOnScreen>();
            follow.target = meterFollows;
            follow.worldOffset = new Vec3(0f, 2.2f, 0f);
            follow.screenOffset = new Vec2(0f, 90f);
        }
        var pulse = label.AddComponent<UiPunch>();
        pulse.labels = new[] { text };
        pulse.scale = 0.14f;
        pulse.duration = 0.35f;
        pulse.loopPeriod = 0.45f;

        // The speed gauge: a framed bar on the right, captioned, with the top marked.
        var frame = new SceneObject("TapBarFrame", prompt);
        frame.AddComponent<UiRect>().Place(new Vec2(1f, 0.5f), new Vec2(-110f, -20f), new Vec2(98f, 828f));
        Quiet(frame.AddComponent<Image>()).Color = new Color(1f, 0.97f, 0.9f, 0.95f);
        Caption(prompt, "SpeedCaption", SpeedCaption, new Vec2(1f, 0.5f), new Vec2(-110f, 445f));
        Caption(prompt, "MaxCaption", MaxCaption, new Vec2(1f, 0.5f), new Vec2(-225f, 370f));

        var barObject = new SceneObject("TapBar", prompt);
        barObject.AddComponent<UiRect>().Place(new Vec2(1f, 0.5f), new Vec2(-110f, -20f), new Vec2(80f, 810f));
        Quiet(barObject.AddComponent<Image>()).Color = new Color(0.1f, 0.11f, 0.16f, 0.85f);
        var maxTick = new SceneObject("MaxTick", barObject);
        maxTick.AddComponent<UiRect>().Place(new Vec2(0.5f, 1f), new Vec2(0f, -8f), new Vec2(96f, 8f));
        Quiet(maxTick.AddComponent<Image>()).Color = new Color(1f, 0.3f, 0.25f);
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
        // The meter sweeps through every number of a jump in a few frames: their texts are made with the level.
        NumberText.Warm((int)MathF.Ceiling(meter.maxSpeed * 2f));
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

    private static readonly Color Ink = new(0.10f, 0.11f, 0.16f, 1f);

    private static void Caption(SceneObject parent, string name, string text, Vec2 anchor, Vec2 position)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, position, new Vec2(220f, 64f));
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 46f;
        label.Outline = true;
        label.OutlineColor = Ink;
        label.OutlineWidth = 4f;
    }

    private static Image Quiet(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
