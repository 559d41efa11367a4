/*
 * Builds the object trees of the game's four menus and hands each menu component the labels,
 * images and bars it works with. GameFlowScene.AddMenus collects the four Create templates into
 * its MenuManager, and each template carries one of the Build methods, which fills the root it is
 * given. The starter and playing menus begin with PassThroughRoot, while the success and fail
 * menus share BuildResultScreen and add their own lines to the panel it returns. Positions are
 * offsets from an anchor in the parent, with y growing upwards, so lines hung from a top edge have
 * negative y. The sizes depend on each other, so moving one element means checking its neighbours'
 * numbers.
 */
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

    private static readonly Color Ink = OverlayKit.Ink, Cream = OverlayKit.Cream, Sunny = OverlayKit.Sunny;
    private static readonly Color Shade = new(0.05f, 0.06f, 0.10f, 0.62f);
    private static readonly Color Coral = new(1f, 0.42f, 0.35f, 1f);
    private static readonly Color GoldLight = new(1f, 0.90f, 0.50f, 1f);
    private static readonly Color SuccessPanel = new(0.10f, 0.56f, 0.50f, 1f);
    private static readonly Color FailPanel = new(0.62f, 0.17f, 0.24f, 1f);

    public const string RiderIconTexture = "textures/ui/rider.png";
    public const string CoinIconTexture = "textures/ui/coin.png";
    /// <summary>
    /// StatLine also builds object names from these captions, so changing "Coins" renames CoinsRow,
    /// CoinsIcon, CoinsCaption and CoinsRowValue as well.
    /// </summary>
    public const string CoinsCaption = "Coins";
    public const string RidersCaption = "Riders";
    public const string DistanceCaption = "Distance";
    public const string MultiplierCaption = "Multiplier";
    public const string EarnedCaption = "Earned";
    public const string BankCaption = "Bank";
    public const string StarTexture = "textures/ui/star.png";
    /// <summary>Height of the result panels: inside the 1920 reference pixels every window shows whole.</summary>
    public const float PanelHeight = 1400f;

    // Wide enough for four digits beside the icon, leaving the middle of the top for the level and its progress.
    private const float CounterWidth = 300f;
    private const float CounterHeight = 120f;
    /// <summary>
    /// With the counter height this makes a HUD band of 50 + 120 = 170, which FeedbackHud also
    /// passes to the floating texts as their top band. The level label and the progress bar are
    /// placed by hand to stay inside it.
    /// </summary>
    private const float TopMargin = 50f;
    /// <summary>Reference pixels from the top of the screen that the playing HUD covers.</summary>
    public const float HudBandHeight = TopMargin + CounterHeight;

    /// <summary>
    /// Each template gets its builder as a delegate, so calling a Create method builds no menu
    /// objects yet.
    /// </summary>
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

        // Below the rider, who stands at about a quarter of the screen's height at the start.
        var hintBack = Box(root, "TapHintBackground", Shade, new Vec2(0.5f, 0.11f), Vec2.Zero, new Vec2(600f, 130f));
        var hint = Label(hintBack, "TapHint", TapHintText, 72f, Sunny, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(580f, 110f));
        hint.Outline = true;
        hint.OutlineColor = Ink;
        // The pulse sits on the background box and is told about the label separately. It is set
        // up here instead of through Punch because it needs its own scale, duration and loop
        // period.
        var pulse = hintBack.SceneObject.AddComponent<UiPunch>();
        pulse.labels = new[] { hint };
        pulse.scale = 0.12f;
        pulse.duration = 0.7f;
        pulse.loopPeriod = 1.1f;
    }

    private static void BuildPlayingMenu(SceneObject root)
    {
        PassThroughRoot(root);
        var menu = root.AddComponent<LevelPlayingMenu>();

        // Riders in the top-left corner, coins in the top-right one, the level and its progress between them.
        var skaters = Box(root, "SkaterCounter", Shade, new Vec2(0f, 1f), new Vec2(30f + CounterWidth * 0.5f, -TopMargin - CounterHeight * 0.5f),
            new Vec2(CounterWidth, CounterHeight));
        // The icon is centred 62 from the box's left edge and 92 wide, so it covers 16 to 108. The
        // number starts at 118 and is 300 - 124 = 176 wide, ending 6 short of the box's right
        // edge.
        var riderIcon = Box(skaters, "SkaterIcon", Coral, new Vec2(0f, 0.5f), new Vec2(62f, 0f), new Vec2(92f, 92f));
        riderIcon.TexturePath = RiderIconTexture;
        menu.skaterCountField = Label(skaters, "SkaterCount", "0", 72f, Cream, new Vec2(0f, 0.5f), new Vec2(118f, 0f), new Vec2(CounterWidth - 124f, 100f),
            pivot: new Vec2(0f, 0.5f), alignment: TextAlignment.MiddleLeft);
        menu.skaterPunch = Punch(skaters, menu.skaterCountField);

        // Mirrors the rider counter: the centre lies 30 + 150 = 180 in from the right edge and 50
        // + 60 = 110 down, which leaves a 30 margin at the side and puts the box between 50 and
        // 170 from the top.
        var coins = Box(root, "CoinCounter", Shade, new Vec2(1f, 1f), new Vec2(-30f - CounterWidth * 0.5f, -TopMargin - CounterHeight * 0.5f),
            new Vec2(CounterWidth, CounterHeight));
        var coinIcon = Box(coins, "CoinIcon", Color.White, new Vec2(0f, 0.5f), new Vec2(62f, 0f), new Vec2(84f, 84f));
        coinIcon.TexturePath = CoinIconTexture;
        // CoinCounterTarget copies this rect and the coin punch below to the coin flyer once the
        // menu instance exists, so both have to be set here for flying coins to find the counter.
        menu.coinIcon = coinIcon.GetComponent<UiRect>();
        menu.coinCountField = Label(coins, "CoinCount", "0", 72f, Cream, new Vec2(0f, 0.5f), new Vec2(118f, 0f), new Vec2(CounterWidth - 124f, 100f),
            pivot: new Vec2(0f, 0.5f), alignment: TextAlignment.MiddleLeft);
        menu.coinPunch = Punch(coins, menu.coinCountField);

        // At 400 wide this fills 340 to 740 of the 1080 reference width, between counters that end
        // at 330 and begin at 750. A wider label would run into them.
        var level = Label(root, "LevelLabel", "Level 1", 58f, Cream, new Vec2(0.5f, 1f), new Vec2(0f, -TopMargin - 34f), new Vec2(400f, 70f));
        level.Outline = true;
        level.OutlineColor = Ink;
        menu.levelLabel = level;
        RunProgressBar(root);
    }

    /// <summary>A framed bar from start to finish line with the board's marker riding along it and a flag at the end.</summary>
    private static void RunProgressBar(SceneObject root)
    {
        // The centre is 146 below the top, so the frame covers 129 to 163. The taller flag and
        // marker reach down to 169 and 170, just inside the HUD band.
        var frame = Box(root, "Progress", Ink.WithAlpha(0.75f), new Vec2(0.5f, 1f), new Vec2(0f, -TopMargin - 96f), new Vec2(380f, 34f));
        // The track is 12 smaller than the frame both ways, which leaves a border of 6 all round.
        var track = Box(frame, "Track", new Color(1f, 1f, 1f, 0.25f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(368f, 22f));
        var fill = Box(track, "Fill", Sunny, new Vec2(0f, 0.5f), Vec2.Zero, Vec2.Zero);
        // Box gives the fill a zero size; it is Stretch that fits it to the track, and the
        // resulting rect is what the slider gets as its fill.
        var fillRect = fill.GetComponent<UiRect>()!.Stretch();
        var flag = Box(frame, "Finish", Cream, new Vec2(1f, 0.5f), new Vec2(8f, 0f), new Vec2(14f, 46f));
        Box(flag, "FinishCheck", Ink, new Vec2(0.5f, 0.75f), Vec2.Zero, new Vec2(14f, 12f));
        var handle = new SceneObject("Marker", track.SceneObject);
        var handleRect = handle.AddComponent<UiRect>().Place(new Vec2(0f, 0.5f), new Vec2(0f, 4f), new Vec2(56f, 56f));
        var marker = handle.AddComponent<Image>();
        marker.TexturePath = RiderIconTexture;
        marker.Color = Coral;
        // This image is made without Box, so it has to give up pointer hits itself, as Box does
        // for the other parts of the bar.
        marker.RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        // RunProgress gets the slider that holds both the fill and the marker, so one slider value
        // serves the two and they stay together.
        track.SceneObject.AddComponent<RunProgress>().slider = slider;
    }

    private static UiPunch Punch(Image box, TextLabel label)
    {
        // The punch is added to the box's own object, so it belongs to the whole counter or row,
        // with the number passed in as its label.
        var punch = box.SceneObject.AddComponent<UiPunch>();
        punch.labels = new[] { label };
        return punch;
    }

    private static void BuildSuccessMenu(SceneObject root)
    {
        // The menu component has to exist before the screen is built, because its Close method is
        // handed over as the closing button's click handler.
        var menu = root.AddComponent<LevelSuccessMenu>();
        var panel = BuildResultScreen(root, SuccessPanel, SuccessTitle, NextButtonText, menu.Close, PanelHeight);
        menu.levelLabel = LevelLine(panel);
        var stars = new Image[RewardRules.MaxStars];
        for (int i = 0; i < stars.Length; i++)
        {
            // Columns are 150 apart and counted from the second star, so three stars stand at
            // -150, 0 and 150. The second is larger, 150 against 124, and sits 18 higher. Another
            // star count would need a new centring formula, since i - 1 balances only three.
            var star = Box(panel, "Star" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Color.White, new Vec2(0.5f, 1f),
                new Vec2((i - 1) * 150f, -330f + (i == 1 ? 18f : 0f)), new Vec2(i == 1 ? 150f : 124f, i == 1 ? 150f : 124f));
            star.TexturePath = StarTexture;
            stars[i] = star;
        }
        menu.stars = stars;
        // One after another, quick enough to be read whole in the second a player looks at it.
        menu.riders = StatRow(panel, RidersCaption, RiderIconTexture, Coral, 0, 0.05f);
        menu.distance = StatRow(panel, DistanceCaption, null, Sunny, 1, 0.15f);
        menu.coins = StatRow(panel, CoinsCaption, CoinIconTexture, Color.White, 2, 0.25f);
        // The multiplier uses StatLine and StatValue directly, so it gets no CountUp: the menu
        // receives a plain label that starts as "×1" and does not count up like the rows around
        // it.
        var multiplier = StatLine(panel, MultiplierCaption, null, Sunny, 3);
        menu.multiplierLabel = StatValue(multiplier, "\u00d71");
        menu.earned = StatRow(panel, EarnedCaption, CoinIconTexture, GoldLight, 4, 0.45f);
        menu.bank = StatRow(panel, BankCaption, CoinIconTexture, GoldLight, 5, 0.6f);

        // The finale's celebration, above the panel; the menu shows it only after the last shipped level.
        var party = new SceneObject("Celebration", root);
        party.AddComponent<UiRect>().Stretch();
        // Shifted 40 left and 880 wide, the title covers 60 to 940 of the 1080 width and keeps the
        // right corner free. It ends 235 below the screen's top, and the totals line ends at 290,
        // before the panel's top edge at 340.
        var title = Label(party, "CelebrationTitle", "All 20 levels complete", 76f, GoldLight, new Vec2(0.5f, 1f), new Vec2(-40f, -180f), new Vec2(880f, 110f));
        title.Outline = true;
        title.OutlineColor = Ink;
        // Under the title and clear of the pause button in the top corner.
        var totals = Label(party, "Totals", "", 32f, Cream, new Vec2(0.5f, 1f), new Vec2(-40f, -262f), new Vec2(880f, 56f));
        totals.Outline = true;
        totals.OutlineColor = Ink;
        party.SetActive(false);
        menu.celebration = party;
        menu.celebrationTitle = title;
        menu.totalsLabel = totals;
    }

    private static void BuildFailMenu(SceneObject root)
    {
        var menu = root.AddComponent<LevelFailMenu>();
        var panel = BuildResultScreen(root, FailPanel, FailTitle, RetryButtonText, menu.Close, PanelHeight);
        menu.levelLabel = LevelLine(panel);
        // Lines on this panel are placed by their distance from its top: the reason covers 325 to
        // 475 and the subtitle 480 to 560, so a longer reason has little room to grow.
        menu.reasonLabel = Label(panel, "Reason", LevelRunStats.LostReason, 58f, Cream, new Vec2(0.5f, 1f), new Vec2(0f, -400f), new Vec2(880f, 150f));
        Label(panel, "Subtitle", "Try again!", 52f, GoldLight, new Vec2(0.5f, 1f), new Vec2(0f, -520f), new Vec2(880f, 80f));

        // How far along the track the run got, with the best run's mark on the same bar.
        menu.progressLabel = Label(panel, "Progress", "0% of the track", 56f, Cream, new Vec2(0.5f, 1f), new Vec2(0f, -660f), new Vec2(860f, 80f));
        var frame = Box(panel, "TrackBar", Ink.WithAlpha(0.75f), new Vec2(0.5f, 1f), new Vec2(0f, -770f), new Vec2(800f, 64f));
        var bar = Box(frame, "Track", new Color(1f, 1f, 1f, 0.25f), new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(780f, 44f));
        var fill = Box(bar, "Fill", Coral, new Vec2(0f, 0.5f), Vec2.Zero, Vec2.Zero);
        // Only a fill is assigned here, with no handle as on the playing bar; the best run's mark
        // is a separate object outside the slider's control.
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<UiRect>()!.Stretch();
        menu.progressBar = slider;
        var flag = Box(frame, "Finish", Cream, new Vec2(1f, 0.5f), new Vec2(10f, 0f), new Vec2(16f, 84f));
        Box(flag, "FinishCheck", Ink, new Vec2(0.5f, 0.75f), Vec2.Zero, new Vec2(16f, 16f));
        // Anchored to the bar's left end at offset zero, the mark starts at 0%, and the menu gets
        // its rect to place it. At 72 tall on a 44 bar it sticks out 14 above and below, so it
        // stays visible over the fill.
        var best = Box(bar, "BestMark", GoldLight, new Vec2(0f, 0.5f), Vec2.Zero, new Vec2(10f, 72f));
        menu.bestMark = best.GetComponent<UiRect>();
        menu.bestLabel = Label(panel, "Best", "Best so far: 0%", 52f, GoldLight, new Vec2(0.5f, 1f), new Vec2(0f, -880f), new Vec2(860f, 80f));
    }

    /// <summary>"Level N" under a result screen's title.</summary>
    private static TextLabel LevelLine(Image panel)
    {
        var level = Label(panel, "Level", "Level 1", 60f, GoldLight, new Vec2(0.5f, 1f), new Vec2(0f, -215f), new Vec2(900f, 80f));
        level.Outline = true;
        level.OutlineColor = Ink;
        return level;
    }

    /// <summary>One line of the success screen: icon (or a bar), caption on the left, the counted number on the right.</summary>
    private static CountUp StatRow(Image panel, string caption, string? icon, Color iconColor, int row, float delay)
    {
        // StatLine draws the row and this method adds the counting number. The CountUp sits on the
        // row's object and gets its label first, because the arrival punch is built around that
        // same label.
        var line = StatLine(panel, caption, icon, iconColor, row);
        var count = line.SceneObject.AddComponent<CountUp>();
        count.label = StatValue(line, "0");
        count.delay = delay;
        count.duration = 0.5f;
        count.arrivePunch = Punch(line, count.label);
        return count;
    }

    private static Image StatLine(Image panel, string caption, string? icon, Color iconColor, int row)
    {
        // Rows are 104 tall and 112 apart, leaving gaps of 8. Row 0 is centred at -470 and row 5
        // at -1030, ending at -1082; the closing button's top is at -1210 on the 1400 panel, so
        // one more row would just fit.
        float y = -470f - row * 112f;
        var line = Box(panel, caption + "Row", new Color(0f, 0f, 0f, 0.22f), new Vec2(0.5f, 1f), new Vec2(0f, y), new Vec2(760f, 104f));
        // Without an icon the mark has no texture and shrinks to a flat 60 x 16 bar in the row's
        // colour.
        var mark = Box(line, caption + "Icon", iconColor, new Vec2(0f, 0.5f), new Vec2(60f, 0f), icon is null ? new Vec2(60f, 16f) : new Vec2(74f, 74f));
        mark.TexturePath = icon;
        Label(line, caption + "Caption", caption, 52f, Cream, new Vec2(0f, 0.5f), new Vec2(120f, 0f), new Vec2(380f, 88f),
            pivot: new Vec2(0f, 0.5f), alignment: TextAlignment.MiddleLeft);
        return line;
    }

    private static TextLabel StatValue(Image line, string text)
    {
        // Pivot and alignment are both on the right, so the number's right edge stays 30 inside
        // the row while its digits grow leftwards during the count.
        var value = Label(line, line.SceneObject.Name + "Value", text, 66f, Cream, new Vec2(1f, 0.5f), new Vec2(-30f, 0f), new Vec2(260f, 92f),
            pivot: new Vec2(1f, 0.5f), alignment: TextAlignment.MiddleRight);
        value.Outline = true;
        value.OutlineColor = Ink;
        return value;
    }

    /// <summary>A dimmed game behind a panel with a big title and the closing button; returns the panel for the screen's own lines.</summary>
    private static Image BuildResultScreen(SceneObject root, Color panelColor, string title, string buttonText, Action close, float height)
    {
        root.AddComponent<UiRect>().Stretch();
        var dim = new SceneObject("Dim", root);
        dim.AddComponent<UiRect>().Stretch();
        dim.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.06f, 0.6f); // takes the presses meant for the frozen game

        // Centred, and clear of the on-screen pause button in the top corner on the tallest phones.
        var panel = Box(root, "Panel", panelColor, new Vec2(0.5f, 0.5f), new Vec2(0f, -80f), new Vec2(960f, height));
        // Box switches pointer hits off, so the panel turns them back on to catch presses that
        // land between its buttons.
        panel.RaycastTarget = true;
        var titleLabel = Label(panel, "Title", title, 96f, Cream, new Vec2(0.5f, 1f), new Vec2(0f, -115f), new Vec2(920f, 130f));
        titleLabel.Outline = true;
        titleLabel.OutlineColor = Ink;
        titleLabel.OutlineWidth = 5f;

        var buttonObject = new SceneObject("CloseButton", panel.SceneObject);
        buttonObject.AddComponent<UiRect>().Place(new Vec2(0.5f, 0f), new Vec2(0f, 115f), new Vec2(520f, 150f));
        buttonObject.AddComponent<Image>().Color = Sunny;
        buttonObject.AddComponent<Button>().OnClick += close;
        Label(buttonObject, "Label", buttonText, 80f, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(500f, 140f));
        WatchReplayButton(root, dim, panel.SceneObject);
        return panel;
    }

    /// <summary>Below the panel, after its closing button (the one a player closing the screen finds first).</summary>
    private static void WatchReplayButton(SceneObject root, SceneObject dim, SceneObject panel)
    {
        // The component sits on the root, outside the two objects it is given to hide. The button
        // below is a child of the panel and so goes away with it.
        var watch = root.AddComponent<ReplayWatch>();
        watch.hide = new[] { dim, panel };
        // The board is built only when this delegate is called, so showing a result screen does
        // not create a replay board by itself.
        watch.makeBoard = () => GhostScene.Build(root.Scene, GhostScene.WatchColor, "ReplayBoard");
        var buttonObject = new SceneObject("WatchReplayButton", panel);
        buttonObject.AddComponent<UiRect>().Place(new Vec2(0.5f, 0f), new Vec2(0f, -90f), new Vec2(520f, 120f));
        buttonObject.AddComponent<Image>().Color = Cream;
        buttonObject.AddComponent<Button>().OnClick += watch.Play;
        Label(buttonObject, "Label", ReplayWatch.ButtonText, 58f, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(500f, 110f));
    }

    private static void PassThroughRoot(SceneObject root)
    {
        // The stretched rect gives the menu's anchors the whole canvas to refer to, so this call
        // comes before any child is placed.
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<CanvasGroup>().BlocksPointer = false;
    }

    private static Image Box(SceneObject parent, string name, Color color, Vec2 anchor, Vec2 position, Vec2 size, Vec2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<UiRect>().Place(anchor, position, size, pivot);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        // Boxes ignore the pointer by default, so decoration never swallows presses meant for a
        // button or the game; a box that must catch them has to opt in afterwards, as the result
        // panel does.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Takes an image as parent, so the result of one Box can directly hold the next.
    /// </summary>
    private static Image Box(Image parent, string name, Color color, Vec2 anchor, Vec2 position, Vec2 size, Vec2? pivot = null) =>
        Box(parent.SceneObject, name, color, anchor, position, size, pivot);

    internal static TextLabel Label(SceneObject parent, string name, string text, float fontSize, Color color, Vec2 anchor, Vec2 position, Vec2 size,
        Vec2? pivot = null, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var obj = new SceneObject(name, parent);
        // The position places the pivot, not always the centre: with pivot (0, 0.5) and x = 118
        // the label's left edge is at 118 and its width extends to the right.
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
