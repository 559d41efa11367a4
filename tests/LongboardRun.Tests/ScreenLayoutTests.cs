/*
 * Takes the composed game through its screens at each of five window sizes and measures where
 * their graphics land. The one theory starts the game, waits for the level's starter state, then
 * opens screen after screen and passes their root objects to Check. Check works on screen
 * rectangles and adds lines to a shared list instead of asserting, so a single run reports the
 * problems of a size together. For texts it asks Ink for the extent of the letters, which Ink
 * estimates from the widths in Advance, not from a loaded font. The order matters: the level must
 * be running before its menus, level-end widgets and pause screens can be shown.
 */
using Morrowick.Engine;
using Morrowick.Game;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;

namespace LongboardRun.Tests;

/// <summary>
/// Every screen of the shipped game fits every window it is played in: no widget leaves the screen and no two
/// texts (or a text and a button) lie over each other, in portrait phones, landscape desktops and fullscreen 5:4.
/// </summary>
public sealed class ScreenLayoutTests : FrameworkTest
{
    private readonly EngineHost _host;
    /// <summary>
    /// Looked up only after the game is composed onto the host; Check also reads it, to learn
    /// whether the pause button is up.
    /// </summary>
    private readonly PauseController _pause;

    public ScreenLayoutTests() : base(ShippedContent())
    {
        _host = Host;
        // The null stands where the window tests pass their backend: nothing is drawn here, and
        // the screens are judged by their rectangles alone.
        GameApp.ComposeDesktop(Host, null, DesktopSettings.Open(null), new GameRun());
        _pause = Host.GetSystem<PauseController>();
    }

    public static TheoryData<int, int> Sizes() => new()
    {
        { 540, 960 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 }, { 1280, 1024 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_fits_the_window(int width, int height)
    {
        // Set before the game starts, so no screen is first laid out for another size.
        _host.Input.ScreenSize = new Vec2(width, height);
        StartGame();
        // The limit of 60 * 10 = 600 turns a game that never reaches the starter state into a
        // failure here, not an endless wait.
        Assert.True(_host.RunUntil(() => EngineObject.FindFirst<LevelStarterState>() is { IsCurrentState: true }, 60 * 10));
        // A bank and records, so the shop and the map show their longest texts.
        var book = _host.GetSystem<RewardsBook>();
        book.Complete("level01", 6, 500, 50, 6, 3);
        book.Complete("level02", 43, 500, 12, 6, 3);
        var failures = new List<string>();

        Check("starter", failures, Roots(LevelStarterMenu.Instance!));
        LevelStarterMenu.Instance!.Close();
        LevelPlayingMenu.Instance!.Open();
        // A frame runs between opening a screen and checking it, so that Check reads rectangles
        // from after the change.
        _host.RunFrame();
        Check("HUD", failures, Roots(LevelPlayingMenu.Instance!));
        LevelPlayingMenu.Instance!.Close();

        // The ramp's tap prompt and speed bar, then the flight's meter and jump bar (never shown together).
        var parts = _host.GetSystem<LevelSession>().Parts!;
        var end = parts.LevelEndController;
        // The level-end widgets are switched on by hand, which spares the test a ride down to the
        // ramp.
        end.tapEffectCanvas!.SceneObject.SetActive(true);
        _host.RunFrame();
        Check("ramp", failures, Roots(end.tapEffectCanvas));
        end.tapEffectCanvas.SceneObject.SetActive(false);
        end.distanceIndicator!.SceneObject.SetActive(true);
        end.distanceIndicator.UpdateDistanceText(1f);
        end.landMarkUI!.SceneObject.SetActive(true);
        _host.RunFrame();
        // Both go into one Check because only texts and buttons gathered in the same call are
        // compared with each other.
        Check("level-end meter", failures, Roots(end.distanceIndicator, end.landMarkUI));
        end.distanceIndicator.SceneObject.SetActive(false);
        end.landMarkUI.SceneObject.SetActive(false);

        LevelSuccessMenu.Instance!.Open();
        _host.RunFrames(200); // the counts reach their largest numbers
        Check("success", failures, Roots(LevelSuccessMenu.Instance!));
        LevelSuccessMenu.Instance!.Close();
        LevelFailMenu.Instance!.Open();
        _host.RunFrame();
        Check("failure", failures, Roots(LevelFailMenu.Instance!));
        LevelFailMenu.Instance!.Close();

        _pause.Pause();
        _host.RunFrame();
        // The panel is reached by climbing two parents from a button known by its caption. The
        // test leans on that nesting: with the button one level deeper, Check would walk a smaller
        // part of the menu.
        Check("pause", failures, _pause.Menu!.FindButton(PauseMenu.ResumeText)!.SceneObject.Parent!.Parent!);
        _pause.Menu!.ShowSettings(true);
        _host.RunFrame();
        Check("settings", failures, _pause.Menu!.FindButton(PauseMenu.BackText)!.SceneObject.Parent!.Parent!);
        _pause.Menu!.ShowControls();
        _pause.Menu.Listen(KeyAction.SteerRight); // the longest row text and the longest help
        _host.RunFrame();
        Check("controls", failures, _pause.Menu.FindButton(PauseMenu.ResetKeysText)!.SceneObject.Parent!.Parent!);
        _pause.Menu.ShowSettings(false);
        _pause.ShowShop();
        foreach (var tab in new[] { ShopItemKind.Board, ShopItemKind.Outfit })
        {
            _pause.Shop!.ShowTab(tab);
            _host.RunFrame();
            Check("shop " + tab, failures, _pause.Shop.Root);
        }
        _pause.ShowLevelMap();
        _host.RunFrame();
        Check("level map", failures, _pause.Map!.Root);

        Assert.True(failures.Count == 0, $"at {width}x{height}:\n" + string.Join("\n", failures));
    }

    private static SceneObject[] Roots(params Component[] screens) => Array.ConvertAll(screens, s => s.SceneObject);

    /// <summary>
    /// Gathers the graphics under the roots, tests each visible one against the screen's edges,
    /// then compares texts and buttons pair by pair. Other graphics, such as backgrounds, are left
    /// out of the pairs because texts are meant to lie on them.
    /// </summary>
    private void Check(string screen, List<string> failures, params SceneObject[] roots)
    {
        // A copy, so that adding the pause button leaves roots alone; the later loop over roots
        // would otherwise find the button covering its own image.
        var all = new List<SceneObject>(roots);
        // The pause button stands over every screen of a level that is not paused.
        if (_pause.PauseButtonShown && !_host.IsPaused) all.Add(_pause.PauseButton!.SceneObject);
        Vec2 size = Screen.Size;
        var inks = new List<(string Name, Rect Box, SceneObject Owner)>();
        foreach (var root in all)
        {
            var graphics = new List<UiGraphic>();
            root.GetComponentsInChildren(graphics);
            foreach (var g in graphics)
            {
                if (CanvasGroup.EffectiveAlpha(g.SceneObject) <= 0f || g.Color.A <= 0f) continue;
                Rect r = g.GetComponent<UiRect>()!.GetScreenRect();
                // Half a pixel is allowed for rounding: in a 540 wide window a right edge at 540.4
                // passes and one at 540.6 fails.
                if (r.X < -0.5f || r.Y < -0.5f || r.X + r.Width > size.X + 0.5f || r.Y + r.Height > size.Y + 0.5f)
                    failures.Add($"{screen}: {g.SceneObject.HierarchyPath} at {r} leaves the screen");
                // A label with an empty text has no ink to compare and falls through to the button
                // test.
                if (g is TextLabel { Text.Length: > 0 } label)
                {
                    // Font sizes are in canvas units, so the canvas's scale factor is needed to
                    // compare them with screen pixels.
                    Rect ink = Ink(label, r, g.GetComponentInParent<Canvas>()!.ScaleFactor);
                    if (ink.Width > r.Width + 1f) failures.Add($"{screen}: \"{label.Text}\" is wider than its box ({ink.Width:0} > {r.Width:0} px)");
                    // The leading quote marks the entry as a text; the test for an open screen
                    // further down looks for it.
                    inks.Add(($"\"{label.Text}\"", ink, label.SceneObject));
                }
                else if (g.GetComponent<Button>() is not null) inks.Add((g.SceneObject.Name + " button", r, g.SceneObject));
            }
        }
        // Nor does the pause button cover any part of a screen's panels.
        if (_pause.PauseButtonShown && !_host.IsPaused)
        {
            Rect button = _pause.PauseButton!.GetComponent<UiRect>()!.GetScreenRect();
            foreach (var root in roots)
            {
                var images = new List<Image>();
                root.GetComponentsInChildren(images);
                foreach (var image in images)
                {
                    Rect r = image.GetComponent<UiRect>()!.GetScreenRect();
                    // A backdrop over the whole window necessarily lies under the button, so it is
                    // exempt. At 1280 x 720, an image of 1279 x 719 or more counts as one.
                    bool wholeScreen = r.Width >= size.X - 1f && r.Height >= size.Y - 1f;
                    if (!wholeScreen && image.Color.A > 0f && Overlap(button, r)) failures.Add($"{screen}: the pause button covers {image.SceneObject.HierarchyPath}");
                }
            }
        }
        // Without this, a screen that failed to open would have nothing to measure and would pass.
        if (!inks.Exists(k => k.Name.StartsWith('"'))) failures.Add($"{screen}: no text shown (the screen was not open)");
        // Starting j at i + 1 compares each pair once: three boxes give 0-1, 0-2 and 1-2.
        for (int i = 0; i < inks.Count; i++)
            for (int j = i + 1; j < inks.Count; j++)
            {
                var (a, b) = (inks[i], inks[j]);
                // A button's own caption and parts lie on it by design.
                if (IsWithin(a.Owner, b.Owner) || IsWithin(b.Owner, a.Owner)) continue;
                if (Overlap(a.Box, b.Box)) failures.Add($"{screen}: {a.Name} overlaps {b.Name}");
            }
    }

    private static bool IsWithin(SceneObject inner, SceneObject outer)
    {
        // The walk starts at the object itself, so an object is within itself. Two captions of one
        // button are siblings, not within each other, and are still compared.
        for (var o = inner; o is not null; o = o.Parent) if (o == outer) return true;
        return false;
    }

    /// <summary>
    /// Boxes must share more than half a pixel on both axes. If a spans 0 to 100, a b starting at
    /// 99.6 only touches it, while one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    /// <summary>Where the text's letters fall in its box: its width from the bold font's advances, one line tall, placed by its alignment.</summary>
    private static Rect Ink(TextLabel label, Rect box, float scale)
    {
        float w = 0f;
        foreach (char c in label.Text) w += Advance(c);
        // Turns ems into pixels: "OK" is 0.78 + 0.78 = 1.56 em, which at font size 20 and scale 2
        // makes 62.4 pixels.
        w *= label.FontSize * scale;
        float h = label.FontSize * scale;
        float x = label.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => box.X,
            TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => box.X + box.Width - w,
            _ => box.X + (box.Width - w) * 0.5f,
        };
        // Y grows upwards in these rectangles, so box.Y is the bottom edge and upper alignment
        // subtracts the height from the top.
        float y = label.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => box.Y + box.Height - h,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => box.Y,
            _ => box.Y + (box.Height - h) * 0.5f,
        };
        return new Rect(x, y, w, h);
    }

    /// <summary>DejaVu Sans Bold's advance of a character, in ems (a little generous).</summary>
    private static float Advance(char c) => c switch
    {
        ' ' => 0.35f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.36f,
        'f' or 't' or 'r' or '-' or '(' or ')' => 0.46f,
        'm' or 'w' or 'M' or 'W' => 1.0f,
        >= 'A' and <= 'Z' => 0.78f,
        >= '0' and <= '9' => 0.7f,
        '%' => 1.0f,
        _ => 0.66f,
    };
}
