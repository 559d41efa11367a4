using Morrowick.Engine;
using Morrowick.Game.Level;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The run's feedback layer of a level scene: the red hit flash, the pool of floating "+1" / "−N" texts, the
/// coins that fly into the counter, the first level's drag hint, and the components that drive them and keep
/// the run's numbers for the result screens.
/// </summary>
public static class FeedbackHud
{
    public const string HandTexture = "textures/ui/hand.png";
    public const int FloatingTextCount = 8;
    public const int FlyingCoinCount = 12;
    /// <summary>Above the world labels, below the menus (so the result screens cover it).</summary>
    public const int SortOrder = 50;

    private static readonly Color Ink = new(0.10f, 0.11f, 0.16f, 1f);

    public static RunFeedback Build(LevelParts parts, CameraBoardRig rig)
    {
        var root = new SceneObject("FeedbackHud");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        root.AddComponent<UiRect>().Stretch();

        var flashObject = new SceneObject("HitFlash", root);
        flashObject.AddComponent<UiRect>().Stretch();
        var flashImage = flashObject.AddComponent<Image>();
        flashImage.RaycastTarget = false;
        flashImage.Color = new Color(1f, 0f, 0f, 0f);
        var flash = flashObject.AddComponent<ScreenFlash>();
        flash.image = flashImage;

        var texts = root.AddComponent<FloatingTexts>();
        texts.topBand = GameMenuTemplates.HudBandHeight;
        texts.labels = new TextLabel[FloatingTextCount];
        for (int i = 0; i < FloatingTextCount; i++)
        {
            var o = new SceneObject("FloatingText", root);
            o.AddComponent<UiRect>().Place(Vec2.Zero, Vec2.Zero, new Vec2(300f, 120f));
            var label = o.AddComponent<TextLabel>();
            label.FontSize = 96f;
            label.Outline = true;
            label.OutlineColor = Ink;
            label.OutlineWidth = 5f;
            label.Alpha = 0f;
            texts.labels[i] = label;
        }

        var flyer = root.AddComponent<CoinFlyer>();
        flyer.coins = new Image[FlyingCoinCount];
        for (int i = 0; i < FlyingCoinCount; i++)
        {
            var o = new SceneObject("FlyingCoin", root);
            o.AddComponent<UiRect>().Place(Vec2.Zero, Vec2.Zero, new Vec2(84f, 84f));
            var image = o.AddComponent<Image>();
            image.TexturePath = GameMenuTemplates.CoinIconTexture;
            image.RaycastTarget = false;
            image.Color = Color.White.WithAlpha(0f);
            flyer.coins[i] = image;
        }
        root.AddComponent<CoinCounterTarget>().flyer = flyer;

        DragHintFor(root, parts);
        HintsFor(root, parts);

        var stats = root.AddComponent<LevelRunStats>();
        stats.distanceIndicator = parts.LevelEndController.distanceIndicator;
        stats.levelName = parts.Level.Name;
        stats.levelKey = LevelKey(parts.Level);
        stats.levelSkaters = parts.Level.Skaters.Count;
        stats.chest = parts.Keeper.ChestAnimation;
        stats.motor = parts.Motor;
        stats.track = parts.Platform;
        stats.trackStart = LevelScene.StartDistance;
        stats.trackFinish = parts.Level.FinishLineDistance;
        stats.endlessNumber = parts.EndlessNumber;
        stats.finale = parts.Finale;
        stats.shippedLevels = EndlessLevels.ShippedCount;

        var feedback = root.AddComponent<RunFeedback>();
        feedback.board = parts.Board;
        feedback.floatingTexts = texts;
        feedback.coinFlyer = flyer;
        feedback.flash = flash;
        feedback.cameraRig = rig;
        feedback.boardLostEffect = Effects.DebrisPuff;
        return feedback;
    }

    /// <summary>The level's one-line hints, across the upper middle of the screen, clear of the counters.</summary>
    private static void HintsFor(SceneObject root, LevelParts parts)
    {
        var label = HintWords(root, "TrackHint", new Vec2(0.5f, 0.72f), Vec2.Zero, new Vec2(1040f, 110f), 44f);
        var hints = root.AddComponent<TrackHints>();
        hints.motor = parts.Motor;
        hints.label = label;
        hints.hints = parts.Level.Hints;
    }

    /// <summary>The warm, ink-outlined words every hint is written in.</summary>
    private static TextLabel HintWords(SceneObject parent, string name, Vec2 anchor, Vec2 position, Vec2 size, float fontSize)
    {
        var words = new SceneObject(name, parent);
        words.AddComponent<UiRect>().Place(anchor, position, size);
        var label = words.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Color = new Color(1f, 0.97f, 0.90f);
        label.Outline = true;
        label.OutlineColor = Ink;
        label.OutlineWidth = 5f;
        return label;
    }

    /// <summary>The key a level's records are kept under: its file's name without the extension ("level07").</summary>
    public static string LevelKey(LevelData level) => System.IO.Path.GetFileNameWithoutExtension(level.File);

    /// <summary>A hand under the rider that swings sideways, with the words, shown on the first level until the first drag.</summary>
    private static void DragHintFor(SceneObject root, LevelParts parts)
    {
        var hint = new SceneObject("DragHint", root);
        hint.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.12f), Vec2.Zero, new Vec2(700f, 260f));
        var handObject = new SceneObject("Hand", hint);
        var hand = handObject.AddComponent<UiRect>().Place(new Vec2(0.5f, 1f), new Vec2(0f, -70f), new Vec2(150f, 150f));
        var handImage = handObject.AddComponent<Image>();
        handImage.TexturePath = HandTexture;
        handImage.RaycastTarget = false;
        HintWords(hint, "Words", new Vec2(0.5f, 0f), new Vec2(0f, 50f), new Vec2(700f, 100f), 64f).Text = DragHint.HintText;

        var drag = root.AddComponent<DragHint>();
        drag.dragView = parts.Drag;
        drag.hint = hint;
        drag.hand = hand;
        drag.boardTail = parts.Board.tailObject;
    }
}
