using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The four game menus, laid out on the portrait 1080 x 1920 reference canvas. The starter and playing
/// menus let every press through to the steering input below; the result screens block the game.
/// </summary>
public static class GameMenuTemplates
{
    public const string StarterMenuName = "LevelStarterMenu";
    public const string PlayingMenuName = "LevelPlayingMenu";
    public const string SuccessMenuName = "LevelSuccessMenu";
    public const string FailMenuName = "LevelFailMenu";

    public const string TapHintText = "Tap to start";
    public const string SuccessTitle = "Level complete!";
    public const string FailTitle = "Level failed";
    public const string NextButtonText = "Next";
    public const string RetryButtonText = "Retry";

    private static readonly Color Ink = new(0.10f, 0.11f, 0.16f, 1f);
    private static readonly Color Shade = new(0.05f, 0.06f, 0.10f, 0.62f);
    private static readonly Color Cream = new(1f, 0.97f, 0.90f, 1f);
    private static readonly Color Sunny = new(1f, 0.80f, 0.25f, 1f);
    private static readonly Color Coral = new(1f, 0.42f, 0.35f, 1f);
    private static readonly Color Gold = new(1f, 0.76f, 0.15f, 1f);
    private static readonly Color GoldLight = new(1f, 0.90f, 0.50f, 1f);
    private static readonly Color SuccessPanel = new(0.10f, 0.56f, 0.50f, 1f);
    private static readonly Color FailPanel = new(0.62f, 0.17f, 0.24f, 1f);

    // Wide enough for four digits beside the icon.
    private const float CounterWidth = 360f;

    public static ObjectTemplate CreateStarterMenu() => new(StarterMenuName, BuildStarterMenu);
    public static ObjectTemplate CreatePlayingMenu() => new(PlayingMenuName, BuildPlayingMenu);
    public static ObjectTemplate CreateSuccessMenu() => new(SuccessMenuName, BuildSuccessMenu);
    public static ObjectTemplate CreateFailMenu() => new(FailMenuName, BuildFailMenu);

    private static void BuildStarterMenu(SceneObject root)
    {
        PassThroughRoot(root);
        var menu = root.AddComponent<LevelStarterMenu>();

        var level = Label(root, "LevelLabel", "Level 1", 150f, Cream, new Vec2(0.5f, 0.74f), Vec2.Zero, new Vec2(1000f, 200f));
        level.Outline = true;
        level.OutlineColor = Ink;
        level.OutlineWidth = 6f;
        menu.levelLabel = level;

        var hintBack = Box(root, "TapHintBackground", Shade, new Vec2(0.5f, 0.30f), Vec2.Zero, new Vec2(640f, 140f));
        var hint = Label(hintBack, "TapHint", TapHintText, 72f, Sunny, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(620f, 120f));
        hint.Outline = true;
        hint.OutlineColor = Ink;
    }

    private static void BuildPlayingMenu(SceneObject root)
    {
        PassThroughRoot(root);
        var menu = root.AddComponent<LevelPlayingMenu>();

        // Skaters in the top-left corner, coins in the top-right one.
        var skaters = Box(root, "SkaterCounter", Shade, new Vec2(0f, 1f), new Vec2(40f, -60f), new Vec2(CounterWidth, 130f), pivot: new Vec2(0f, 1f));
        Box(skaters, "SkaterIconHead", Coral, new Vec2(0f, 0.5f), new Vec2(62f, 30f), new Vec2(34f, 34f));
        Box(skaters, "SkaterIconBody", Coral, new Vec2(0f, 0.5f), new Vec2(62f, -18f), new Vec2(54f, 50f));
        menu.skaterCountField = Label(skaters, "SkaterCount", "0", 76f, Cream, new Vec2(0f, 0.5f), new Vec2(120f, 0f), new Vec2(CounterWidth - 130f, 110f),
            pivot: new Vec2(0f, 0.5f), alignment: TextAlignment.MiddleLeft);

        var coins = Box(root, "CoinCounter", Shade, new Vec2(1f, 1f), new Vec2(-40f, -60f), new Vec2(CounterWidth, 130f), pivot: new Vec2(1f, 1f));
        Box(coins, "CoinIcon", Gold, new Vec2(0f, 0.5f), new Vec2(62f, 0f), new Vec2(66f, 66f));
        Box(coins, "CoinIconShine", GoldLight, new Vec2(0f, 0.5f), new Vec2(62f, 0f), new Vec2(32f, 32f));
        menu.coinCountField = Label(coins, "CoinCount", "0", 76f, Cream, new Vec2(0f, 0.5f), new Vec2(120f, 0f), new Vec2(CounterWidth - 130f, 110f),
            pivot: new Vec2(0f, 0.5f), alignment: TextAlignment.MiddleLeft);
    }

    private static void BuildSuccessMenu(SceneObject root)
    {
        var menu = root.AddComponent<LevelSuccessMenu>();
        BuildResultScreen(root, SuccessPanel, SuccessTitle, "Great ride!", NextButtonText, menu.Close);
    }

    private static void BuildFailMenu(SceneObject root)
    {
        var menu = root.AddComponent<LevelFailMenu>();
        BuildResultScreen(root, FailPanel, FailTitle, "Try again!", RetryButtonText, menu.Close);
    }

    /// <summary>A dimmed game behind a panel with a big title, a line of text and the closing button.</summary>
    private static void BuildResultScreen(SceneObject root, Color panelColor, string title, string subtitle, string buttonText, Action close)
    {
        root.AddComponent<UiRect>().Stretch();
        var dim = new SceneObject("Dim", root);
        dim.AddComponent<UiRect>().Stretch();
        dim.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.06f, 0.6f); // takes the presses meant for the frozen game

        var panel = Box(root, "Panel", panelColor, new Vec2(0.5f, 0.5f), new Vec2(0f, 60f), new Vec2(960f, 900f));
        panel.RaycastTarget = true;
        var titleLabel = Label(panel, "Title", title, 96f, Cream, new Vec2(0.5f, 1f), new Vec2(0f, -150f), new Vec2(920f, 160f));
        titleLabel.Outline = true;
        titleLabel.OutlineColor = Ink;
        titleLabel.OutlineWidth = 5f;
        Label(panel, "Subtitle", subtitle, 60f, Cream, new Vec2(0.5f, 0.5f), new Vec2(0f, 40f), new Vec2(880f, 100f));

        var buttonObject = new SceneObject("CloseButton", panel.SceneObject);
        buttonObject.AddComponent<UiRect>().Place(new Vec2(0.5f, 0f), new Vec2(0f, 190f), new Vec2(520f, 170f));
        buttonObject.AddComponent<Image>().Color = Sunny;
        buttonObject.AddComponent<Button>().OnClick += close;
        Label(buttonObject, "Label", buttonText, 80f, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(500f, 150f));
    }

    private static void PassThroughRoot(SceneObject root)
    {
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<CanvasGroup>().BlocksPointer = false;
    }

    private static Image Box(SceneObject parent, string name, Color color, Vec2 anchor, Vec2 position, Vec2 size, Vec2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size, pivot);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Image Box(Image parent, string name, Color color, Vec2 anchor, Vec2 position, Vec2 size, Vec2? pivot = null) =>
        Box(parent.SceneObject, name, color, anchor, position, size, pivot);

    internal static TextLabel Label(SceneObject parent, string name, string text, float fontSize, Color color, Vec2 anchor, Vec2 position, Vec2 size,
        Vec2? pivot = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size, pivot);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    private static TextLabel Label(Image parent, string name, string text, float fontSize, Color color, Vec2 anchor, Vec2 position, Vec2 size,
        Vec2? pivot = null, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        Label(parent.SceneObject, name, text, fontSize, color, anchor, position, size, pivot, alignment);
}
