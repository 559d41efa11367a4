using System.Globalization;
using Morrowick.Engine;
using static Morrowick.Game.Scenes.GameMenuTemplates;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The pause screen over a dimmed game: Resume, Restart level, Settings, Controls, the level map and the shop
/// when the game has them, Quit to desktop, and the settings page and the controls page (the keys, which the
/// player can change, and the fixed ones) behind it. It lives outside the level scenes (a restart keeps it) and on the topmost canvas; the
/// dim takes every press, so nothing reaches the frozen game.
/// </summary>
public sealed class PauseMenu
{
    public const string ObjectName = "PauseMenu";
    public const string Title = "Paused";
    public const string ResumeText = "Resume";
    public const string RestartText = "Restart level";
    public const string SettingsText = "Settings";
    public const string ControlsText = "Controls";
    public const string ResetKeysText = "Reset keys";
    public const string LevelsText = "Level map";
    public const string ShopText = "Shop";
    public const string QuitText = "Quit to desktop";
    public const string BackText = "Back";
    public const string AntiAliasingNote = "Anti-aliasing changes at the next start,";
    public const string PaletteNote = "colour-blind hazards from the next level.";
    public const string FixedKeysHelp = "Always: arrows steer, Enter taps, Esc pauses";
    public const string MoreKeysHelp = "F3 frame time, F11 fullscreen; gamepad: stick, A, Start";
    public const string ListeningHelp = "Press the new key (Esc keeps the old one)";

    /// <summary>The interface sizes the settings page steps through.</summary>
    public static readonly float[] UiScales = [0.8f, 0.9f, 1f, 1.1f, 1.25f];
    public const int SortOrder = 1000;

    private static readonly Color Ink = OverlayKit.Ink, Cream = OverlayKit.Cream, Sunny = OverlayKit.Sunny, Calm = OverlayKit.Calm,
        Panel = OverlayKit.Panel;

    private readonly DesktopSettings _settings;
    private readonly SceneObject _root, _main, _page, _controls;
    private readonly Button _restart;
    private readonly List<Button> _mainItems = new(), _pageItems = new(), _controlItems = new();
    private int _selected;
    private readonly TextLabel _volume, _sound, _vibration, _fullscreen, _antiAliasing, _frameTime, _ghost, _steeringLabel,
        _vsync, _frameCap, _uiScale, _reducedMotion, _colorBlind, _controlsHelp, _controlsMore;
    private readonly TextLabel[] _keys = new TextLabel[4];
    private KeyAction? _listening;
    private int _listenFrame = -1;
    private readonly Slider _steering;
    private readonly Button _steeringRow;

    /// <summary>The highest a page may stand: the whole reference height but the playing HUD's band and a margin.</summary>
    public const float MaxPageHeight = 1920f - GameMenuTemplates.HudBandHeight - 70f;
    private const float TitleSpace = 220f, RowPitch = 180f, RowHeight = 150f;

    /// <param name="antiAliasingDefault">What anti-aliasing is while the player has not chosen (the renderer's default).</param>
    /// <param name="levels">Opens the level map; <paramref name="shop"/> the shop (null leaves the button out).</param>
    public PauseMenu(DesktopSettings settings, Action resume, Action restart, Action quit, bool antiAliasingDefault = true,
        Action? levels = null, Action? shop = null)
    {
        _settings = settings;
        AntiAliasingDefault = antiAliasingDefault;
        _root = OverlayKit.Root(ObjectName, SortOrder, dim: 0.65f);

        _main = Page("Main", Title);
        AddButton(_main, ResumeText, resume);
        _restart = AddButton(_main, RestartText, restart);
        AddButton(_main, SettingsText, () => ShowSettings(true));
        AddButton(_main, ControlsText, ShowControls);
        if (levels is not null) AddButton(_main, LevelsText, levels);
        if (shop is not null) AddButton(_main, ShopText, shop);
        AddButton(_main, QuitText, quit);
        Label(_main, "Version", "Longboard Run " + GameVersion.Text, 40f, Calm, new Vec2(0.5f, 0f), new Vec2(0f, 50f), new Vec2(860f, 60f));
        Fit(_main, 70f);

        _page = Page("Settings", SettingsText);
        var volumeRow = Row(_page);
        Step(volumeRow, "Quieter", "-", new Vec2(0.09f, 0.5f), -0.1f);
        Step(volumeRow, "Louder", "+", new Vec2(0.91f, 0.5f), 0.1f);
        _volume = Label(volumeRow, "Value", "", 56f, Cream, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(480f, 140f));
        // Two switches to a row keep every setting on the one page.
        (_sound, _vibration) = Halves(_page, () => settings.SetSoundOn(!settings.SoundOn), () => settings.SetVibration(!settings.Vibration));
        (_fullscreen, _antiAliasing) = Halves(_page, () => settings.SetFullscreen(!settings.Fullscreen),
            () => settings.SetAntiAliasing(!(settings.AntiAliasing ?? AntiAliasingDefault)));
        (_vsync, _frameCap) = Halves(_page, () => settings.SetVSync(!settings.VSync), settings.CycleFrameCap);
        (_uiScale, _frameTime) = Halves(_page, NextUiScale, () => settings.SetShowFrameTime(!settings.ShowFrameTime));
        (_reducedMotion, _colorBlind) = Halves(_page, () => settings.SetReducedMotion(!settings.ReducedMotion),
            () => settings.SetColorBlindPalette(!settings.ColorBlindPalette));
        _ghost = Toggle(_page, () => settings.SetGhost(!settings.Ghost));
        (_steeringRow, _steering, _steeringLabel) = SteeringSlider(_page);
        AddButton(_page, BackText, () => ShowSettings(false));
        Label(_page, "Note", AntiAliasingNote, 37f, Calm, new Vec2(0.5f, 0f), new Vec2(0f, 95f), new Vec2(860f, 50f));
        Label(_page, "PaletteNote", PaletteNote, 37f, Calm, new Vec2(0.5f, 0f), new Vec2(0f, 48f), new Vec2(860f, 50f));
        Fit(_page, 130f);

        _controls = Page("Controls", ControlsText);
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            var a = action;
            _keys[(int)a] = AddButton(_controls, "", () => Listen(a)).SceneObject.GetComponentInChildren<TextLabel>()!;
            _keys[(int)a].FontSize = 50f; // "Steer right: press a key" on one line
        }
        AddButton(_controls, ResetKeysText, settings.ResetKeys);
        AddButton(_controls, BackText, () => ShowSettings(false));
        _controlsHelp = Label(_controls, "Help", FixedKeysHelp, 36f, Calm, new Vec2(0.5f, 0f), new Vec2(0f, 110f), new Vec2(860f, 60f));
        _controlsMore = Label(_controls, "MoreHelp", MoreKeysHelp, 36f, Calm, new Vec2(0.5f, 0f), new Vec2(0f, 50f), new Vec2(860f, 60f));
        Fit(_controls, 150f);

        settings.Changed += Refresh;
        Refresh();
        Hide();
    }

    /// <summary>What anti-aliasing is while the player has not chosen (the renderer's default).</summary>
    public bool AntiAliasingDefault
    {
        get => _antiAliasingDefault;
        set { _antiAliasingDefault = value; if (_antiAliasing is not null) Refresh(); }
    }
    private bool _antiAliasingDefault = true;

    public bool IsShown => _root.ActiveSelf;
    public bool IsSettingsShown => IsShown && _page.ActiveSelf;
    public bool IsControlsShown => IsShown && _controls.ActiveSelf;

    /// <summary>The action waiting for its new key on the controls page, if any.</summary>
    public KeyAction? Listening => _listening;

    /// <summary>Whether "Restart level" can be pressed (a level is loaded and no load is under way).</summary>
    public bool CanRestart
    {
        get => _restart.Interactable;
        set
        {
            if (_restart.Interactable == value) return;
            _restart.Interactable = value;
            if (!value && Selected == _restart) Select(_selected + 1, 1);
        }
    }

    public void Show()
    {
        ShowSettings(false);
        _root.SetActive(true);
    }

    public void Hide()
    {
        StopListening();
        _root.SetActive(false);
    }

    public void ShowSettings(bool settingsPage) => ShowPage(settingsPage ? _page : _main);

    public void ShowControls() => ShowPage(_controls);

    private void ShowPage(SceneObject page)
    {
        StopListening();
        _main.SetActive(page == _main);
        _page.SetActive(page == _page);
        _controls.SetActive(page == _controls);
        Select(0, 1);
    }

    private List<Button> Items => _page.ActiveSelf ? _pageItems : _controls.ActiveSelf ? _controlItems : _mainItems;

    private List<Button> ItemsOf(SceneObject page) => page == _main ? _mainItems : page == _controls ? _controlItems : _pageItems;

    /// <summary>The button keys and the gamepad act on (shown highlighted).</summary>
    public Button Selected => Items[_selected];

    /// <summary>
    /// Menu keys for players without a mouse: up and down (arrows, W/S, d-pad) move the highlight, Enter,
    /// Space or gamepad A press it, left and right change the volume on the settings page, and Backspace
    /// or gamepad B go back. On the controls page, after choosing an action, the next key pressed becomes
    /// its key (Esc keeps the old one). Returns true when they asked to leave the menu from its first page.
    /// </summary>
    public bool Navigate(InputState input)
    {
        if (_listening is { } action)
        {
            // The press that chose the action is not its new key.
            if (Time.FrameCount == _listenFrame) return false;
            if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.GamepadB)) { StopListening(); return false; }
            for (var k = Key.Space; k < Key.GamepadA; k++)
                if (input.GetKeyDown(k) && KeyBindings.CanBind(k))
                {
                    StopListening();
                    _settings.SetKey(action, k);
                    break;
                }
            return false;
        }
        int step = (Pressed(input, Key.Down, Key.S, Key.GamepadDown) ? 1 : 0) - (Pressed(input, Key.Up, Key.W, Key.GamepadUp) ? 1 : 0);
        if (step != 0) Select(_selected + step, step);
        if (_page.ActiveSelf)
        {
            int side = (Pressed(input, Key.Right, Key.D, Key.GamepadRight) ? 1 : 0) - (Pressed(input, Key.Left, Key.A, Key.GamepadLeft) ? 1 : 0);
            // On the steering row the sides move its slider; anywhere else they change the volume.
            if (side != 0 && Selected == _steeringRow) _steering.NormalizedValue = Math.Clamp(_steering.NormalizedValue + side * 0.05f, 0f, 1f);
            else if (side != 0) StepVolume(side * 0.1f);
        }
        if (Pressed(input, Key.Enter, Key.Space, Key.GamepadA)) Selected.Click();
        if (_listening is not null) return false;
        if (!input.GetKeyDown(Key.Backspace) && !input.GetKeyDown(Key.GamepadB)) return false;
        if (_main.ActiveSelf) return true;
        ShowSettings(false);
        return false;
    }

    /// <summary>Waits for the next key press to become <paramref name="action"/>'s key.</summary>
    public void Listen(KeyAction action)
    {
        _listening = action;
        _listenFrame = Time.FrameCount;
        Refresh();
    }

    private void StopListening()
    {
        if (_listening is null) return;
        _listening = null;
        Refresh();
    }

    private static bool Pressed(InputState input, Key a, Key b, Key c) => input.GetKeyDown(a) || input.GetKeyDown(b) || input.GetKeyDown(c);

    /// <summary>Moves the highlight to <paramref name="index"/>, on past buttons that cannot be pressed, wrapping round.</summary>
    private void Select(int index, int direction)
    {
        var items = Items;
        for (int tries = 0; tries < items.Count; tries++, index += direction)
        {
            index = ((index % items.Count) + items.Count) % items.Count;
            if (items[index].Interactable) break;
        }
        _selected = index;
        for (int i = 0; i < items.Count; i++) items[i].SceneObject.GetComponent<Image>()!.Color = i == _selected ? Sunny : Calm;
    }

    private void StepVolume(float by) => _settings.SetMasterVolume(MathF.Round((_settings.MasterVolume + by) * 10f) / 10f);

    private void NextUiScale()
    {
        int at = Array.FindIndex(UiScales, s => MathF.Abs(s - _settings.UiScale) < 0.01f);
        _settings.SetUiScale(UiScales[(at + 1) % UiScales.Length]);
    }

    /// <summary>The button showing <paramref name="text"/> on the open page, for tests and the autoplayer.</summary>
    public Button? FindButton(string text)
    {
        var labels = new List<TextLabel>();
        (_page.ActiveSelf ? _page : _controls.ActiveSelf ? _controls : _main).GetComponentsInChildren(labels);
        foreach (var label in labels)
            if (label.Text == text && label.SceneObject.Parent?.GetComponent<Button>() is { } b) return b;
        return null;
    }

    private void Refresh()
    {
        _volume.Text = "Volume " + MathF.Round(_settings.MasterVolume * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        _sound.Text = OnOff("Sound", _settings.SoundOn);
        _vibration.Text = OnOff("Vibration", _settings.Vibration);
        _fullscreen.Text = OnOff("Fullscreen", _settings.Fullscreen);
        _antiAliasing.Text = OnOff("Anti-aliasing", _settings.AntiAliasing ?? AntiAliasingDefault);
        _frameTime.Text = OnOff("Frame time", _settings.ShowFrameTime);
        _ghost.Text = OnOff("Best run ghost", _settings.Ghost);
        _vsync.Text = OnOff("VSync", _settings.VSync);
        _frameCap.Text = "Frame cap: " + (_settings.FrameCap == 0 ? "None" : _settings.FrameCap.ToString(CultureInfo.InvariantCulture));
        _uiScale.Text = "UI size: " + MathF.Round(_settings.UiScale * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        _reducedMotion.Text = OnOff("Less motion", _settings.ReducedMotion);
        _colorBlind.Text = OnOff("Colour-blind", _settings.ColorBlindPalette);
        foreach (var action in Enum.GetValues<KeyAction>())
            _keys[(int)action].Text = ActionName(action) + ": " + (_listening == action ? "press a key" : KeyBindings.Label(_settings.KeyFor(action)));
        _controlsHelp.Text = _listening is null ? FixedKeysHelp : ListeningHelp;
        _controlsMore.Text = _listening is null ? MoreKeysHelp : "";
        _steering.SetValueWithoutNotify(SteeringToSlider(_settings.SteeringSpeed));
        _steeringLabel.Text = SteeringText(_settings.SteeringSpeed);
    }

    /// <summary>How the controls page names each action.</summary>
    public static string ActionName(KeyAction action) => action switch
    {
        KeyAction.SteerLeft => "Steer left",
        KeyAction.SteerRight => "Steer right",
        KeyAction.Tap => "Tap / speed up",
        _ => "Pause",
    };

    /// <summary>"Steering speed 1.75 in/s", as the row shows it.</summary>
    public static string SteeringText(float inchesPerSecond) =>
        "Steering speed " + inchesPerSecond.ToString("0.00", CultureInfo.InvariantCulture) + " in/s";

    // The slider runs on a log scale: the slow end, where most players set it, gets most of its travel.
    private static float SteeringToSlider(float speed) =>
        MathF.Log(speed / DesktopSettings.MinSteeringSpeed) / MathF.Log(DesktopSettings.MaxSteeringSpeed / DesktopSettings.MinSteeringSpeed);

    private static float SliderToSteering(float n) =>
        MathF.Round(DesktopSettings.MinSteeringSpeed * MathF.Pow(DesktopSettings.MaxSteeringSpeed / DesktopSettings.MinSteeringSpeed, n) * 20f) / 20f;

    /// <summary>The steering row: a caption over a slider the pointer drags, a button for the keys to select.</summary>
    private (Button Row, Slider Slider, TextLabel Label) SteeringSlider(SceneObject page)
    {
        var row = AddButton(page, "", () => { });
        var label = row.SceneObject.GetComponentInChildren<TextLabel>()!;
        var labelRect = label.GetComponent<UiRect>()!;
        labelRect.AnchorMin = labelRect.AnchorMax = new Vec2(0.5f, 0.72f);
        label.FontSize = 46f;
        var track = new SceneObject("SteeringSlider", row.SceneObject);
        track.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.28f), Vec2.Zero, new Vec2(640f, 34f));
        track.AddComponent<Image>().Color = Ink.WithAlpha(0.7f);
        var fill = new SceneObject("Fill", track);
        var fillRect = fill.AddComponent<UiRect>().Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Sunny;
        fillImage.RaycastTarget = false;
        var handle = new SceneObject("Handle", track);
        var handleRect = handle.AddComponent<UiRect>().Place(new Vec2(0f, 0.5f), Vec2.Zero, new Vec2(44f, 60f));
        var handleImage = handle.AddComponent<Image>();
        handleImage.Color = Cream;
        handleImage.RaycastTarget = false;
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        track.AddComponent<SliderDrag>().slider = slider;
        slider.OnValueChanged += n => _settings.SetSteeringSpeed(SliderToSteering(n));
        return (row, slider, label);
    }

    private static string OnOff(string name, bool on) => name + ": " + (on ? "On" : "Off");

    private SceneObject Page(string name, string title)
    {
        var page = new SceneObject(name, _root);
        page.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(900f, 1000f));
        page.AddComponent<Image>().Color = Panel;
        var t = Label(page, "Title", title, 110f, Cream, new Vec2(0.5f, 1f), new Vec2(0f, -110f), new Vec2(860f, 160f));
        t.Outline = true;
        t.OutlineColor = Ink;
        _rows[page] = new List<SceneObject[]>();
        return page;
    }

    // Each row of a page: one full-width object, or the two halves of a row of switches.
    private readonly Dictionary<SceneObject, List<SceneObject[]>> _rows = new();

    private SceneObject Row(SceneObject page)
    {
        var rows = _rows[page];
        var row = new SceneObject("Row" + rows.Count.ToString(CultureInfo.InvariantCulture), page);
        row.AddComponent<UiRect>().Place(new Vec2(0.5f, 1f), Vec2.Zero, new Vec2(780f, RowHeight));
        rows.Add([row]);
        return row;
    }

    /// <summary>
    /// Lays the page's rows out under its title and sizes the page to them, closing the rows up (and their
    /// texts down) when a full pitch would not fit below the HUD; the page then sits below the screen's middle,
    /// clear of the counters and the level bar at the top.
    /// </summary>
    private void Fit(SceneObject page, float bottomSpace)
    {
        var rows = _rows[page];
        float room = MaxPageHeight - TitleSpace - bottomSpace - 40f;
        float pitch = MathF.Min(RowPitch, room / Math.Max(1, rows.Count));
        float scale = MathF.Min(1f, (pitch - 16f) / RowHeight);
        for (int i = 0; i < rows.Count; i++)
            foreach (var part in rows[i])
            {
                var rect = part.GetComponent<UiRect>()!;
                rect.AnchoredPosition = new Vec2(rect.AnchoredPosition.X, -TitleSpace - RowHeight * 0.5f - i * pitch);
                if (scale < 1f) Shrink(part, scale);
            }
        float height = TitleSpace + rows.Count * pitch + bottomSpace + 40f;
        var pageRect = page.GetComponent<UiRect>()!;
        pageRect.SizeDelta = new Vec2(900f, height);
        // Centred when it can be, else as high as the HUD band allows.
        float top = MathF.Min(960f + height * 0.5f, 1920f - GameMenuTemplates.HudBandHeight - 30f);
        pageRect.AnchoredPosition = new Vec2(0f, top - height * 0.5f - 960f);
    }

    private static void Shrink(SceneObject row, float scale)
    {
        var rects = new List<UiRect>();
        row.GetComponentsInChildren(rects);
        foreach (var r in rects) r.SizeDelta = new Vec2(r.SizeDelta.X, r.SizeDelta.Y * scale);
        var labels = new List<TextLabel>();
        row.GetComponentsInChildren(labels);
        foreach (var l in labels) l.FontSize *= scale;
    }

    private Button AddButton(SceneObject page, string text, Action onClick)
    {
        var row = Row(page);
        var button = Pressable(page, row, onClick);
        Label(row, "Label", text, 62f, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(760f, 140f));
        return button;
    }

    /// <summary>Makes <paramref name="obj"/> a pressable panel of <paramref name="page"/>, in the page's key order.</summary>
    private Button Pressable(SceneObject page, SceneObject obj, Action onClick)
    {
        obj.AddComponent<Image>().Color = Calm;
        var button = obj.AddComponent<Button>();
        button.OnClick += onClick;
        ItemsOf(page).Add(button);
        return button;
    }

    /// <summary>A row of two switches, each half the row's width.</summary>
    private (TextLabel Left, TextLabel Right) Halves(SceneObject page, Action left, Action right)
    {
        string row = "Row" + _rows[page].Count.ToString(CultureInfo.InvariantCulture);
        var l = Half(page, row + "Left", -198f, left);
        var r = Half(page, row + "Right", 198f, right);
        _rows[page].Add([l.SceneObject.Parent!, r.SceneObject.Parent!]);
        return (l, r);
    }

    private TextLabel Half(SceneObject page, string name, float x, Action flip)
    {
        var cell = new SceneObject(name, page);
        cell.AddComponent<UiRect>().Place(new Vec2(0.5f, 1f), new Vec2(x, 0f), new Vec2(384f, RowHeight));
        Pressable(page, cell, flip);
        return Label(cell, "Label", "", 38f, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(370f, 140f));
    }

    private TextLabel Toggle(SceneObject page, Action flip) =>
        AddButton(page, "", flip).SceneObject.GetComponentInChildren<TextLabel>()!;

    private void Step(SceneObject row, string name, string text, Vec2 anchor, float by)
    {
        var obj = new SceneObject(name, row);
        obj.AddComponent<UiRect>().Place(anchor, Vec2.Zero, new Vec2(130f, 150f));
        obj.AddComponent<Image>().Color = Calm;
        obj.AddComponent<Button>().OnClick += () => StepVolume(by);
        Label(obj, "Label", text, 90f, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(140f, 140f));
    }
}
