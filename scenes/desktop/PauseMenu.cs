using System.Globalization;
using Morrowick.Engine;
using static Morrowick.Game.Scenes.GameMenuTemplates;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The pause screen over a dimmed game: Resume, Restart level, Settings, Controls, Quit to desktop, with the
/// settings page and the controls page (the keys, which the player can change, and the fixed ones) behind
/// it. It lives outside the level scenes (a restart keeps it) and on the topmost canvas; the dim takes
/// every press, so nothing reaches the frozen game.
/// </summary>
public sealed class PauseMenu
{
    public const string ObjectName = "PauseMenu";
    public const string Title = "Paused";
    public const string ResumeText = "Resume";
    public const string RestartText = "Restart level";
    public const string SettingsText = "Settings";
    public const string ControlsText = "Controls";
    public const string QuitText = "Quit to desktop";
    public const string BackText = "Back";
    public const string ResetKeysText = "Reset keys";
    public const string AntiAliasingNote = "Anti-aliasing changes at the next start,";
    public const string PaletteNote = "colour-blind hazards from the next level.";
    public const string FixedKeysHelp = "Always: arrows steer, Enter taps, Esc pauses";
    public const string MoreKeysHelp = "F3 frame time, F11 fullscreen; gamepad: stick, A, Start";
    public const string ListeningHelp = "Press the new key, or Esc to keep the old one";
    public const int SortOrder = 1000;

    /// <summary>The interface sizes the settings page steps through.</summary>
    public static readonly float[] UiScales = [0.8f, 0.9f, 1f, 1.1f, 1.25f];

    private static readonly Color Ink = new(0.10f, 0.11f, 0.16f, 1f);
    private static readonly Color Cream = new(1f, 0.97f, 0.90f, 1f);
    private static readonly Color Sunny = new(1f, 0.80f, 0.25f, 1f);
    private static readonly Color Calm = new(0.85f, 0.88f, 0.95f, 1f);
    private static readonly Color Panel = new(0.16f, 0.20f, 0.32f, 1f);

    private readonly DesktopSettings _settings;
    private readonly SceneObject _root, _main, _page, _controls;
    private readonly Button _restart;
    private readonly List<Button> _mainItems = new(), _pageItems = new(), _controlItems = new();
    private int _selected;
    private readonly TextLabel _volume, _sound, _vibration, _fullscreen, _antiAliasing, _frameTime,
        _vsync, _frameCap, _uiScale, _reducedMotion, _colorBlind, _controlsHelp, _controlsMore;
    private readonly TextLabel[] _keys = new TextLabel[4];
    private KeyAction? _listening;
    private int _listenFrame = -1;

    public PauseMenu(DesktopSettings settings, Action resume, Action restart, Action quit)
    {
        _settings = settings;
        _root = new SceneObject(ObjectName);
        EngineObject.DontDestroyOnLoad(_root);
        _root.AddComponent<Canvas>().SortOrder = SortOrder;
        _root.AddComponent<UiRect>().Stretch();
        var dim = new SceneObject("Dim", _root);
        dim.AddComponent<UiRect>().Stretch();
        dim.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.06f, 0.65f);

        _main = Page("Main", 1200f, Title);
        AddButton(_main, ResumeText, 0, resume);
        _restart = AddButton(_main, RestartText, 1, restart);
        AddButton(_main, SettingsText, 2, () => ShowSettings(true));
        AddButton(_main, ControlsText, 3, ShowControls);
        AddButton(_main, QuitText, 4, quit);
        Label(_main, "Version", "Longboard Run " + GameVersion.Text, 40f, Calm, new Vec2(0.5f, 0f), new Vec2(0f, 60f), new Vec2(860f, 60f));

        // The tallest page: a little below the middle, so it clears the counters and the level bar at the top.
        // Two switches to a row keep every setting on the one page.
        _page = Page("Settings", 1600f, SettingsText, -40f);
        var volumeRow = Row(_page, 0);
        Step(volumeRow, "Quieter", "-", new Vec2(0.12f, 0.5f), -0.1f);
        Step(volumeRow, "Louder", "+", new Vec2(0.88f, 0.5f), 0.1f);
        _volume = Label(volumeRow, "Value", "", 60f, Cream, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(560f, 140f));
        _sound = Half(_page, 1, 0, () => settings.SetSoundOn(!settings.SoundOn));
        _vibration = Half(_page, 1, 1, () => settings.SetVibration(!settings.Vibration));
        _fullscreen = Half(_page, 2, 0, () => settings.SetFullscreen(!settings.Fullscreen));
        _antiAliasing = Half(_page, 2, 1, () => settings.SetAntiAliasing(!(settings.AntiAliasing ?? AntiAliasingDefault)));
        _vsync = Half(_page, 3, 0, () => settings.SetVSync(!settings.VSync));
        _frameCap = Half(_page, 3, 1, settings.CycleFrameCap);
        _uiScale = Half(_page, 4, 0, NextUiScale);
        _frameTime = Half(_page, 4, 1, () => settings.SetShowFrameTime(!settings.ShowFrameTime));
        _reducedMotion = Half(_page, 5, 0, () => settings.SetReducedMotion(!settings.ReducedMotion));
        _colorBlind = Half(_page, 5, 1, () => settings.SetColorBlindPalette(!settings.ColorBlindPalette));
        AddButton(_page, BackText, 6, () => ShowSettings(false));
        Label(_page, "Note", AntiAliasingNote, 38f, Calm, new Vec2(0.5f, 0f), new Vec2(0f, 100f), new Vec2(860f, 50f));
        Label(_page, "PaletteNote", PaletteNote, 38f, Calm, new Vec2(0.5f, 0f), new Vec2(0f, 50f), new Vec2(860f, 50f));

        _controls = Page("Controls", 1600f, ControlsText, -40f);
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            var a = action;
            _keys[(int)a] = AddButton(_controls, "", (int)a, () => Listen(a)).SceneObject.GetComponentInChildren<TextLabel>()!;
        }
        AddButton(_controls, ResetKeysText, 4, settings.ResetKeys);
        AddButton(_controls, BackText, 5, () => ShowSettings(false));
        _controlsHelp = Label(_controls, "Help", FixedKeysHelp, 40f, Calm, new Vec2(0.5f, 0f), new Vec2(0f, 150f), new Vec2(860f, 60f));
        _controlsMore = Label(_controls, "MoreHelp", MoreKeysHelp, 40f, Calm, new Vec2(0.5f, 0f), new Vec2(0f, 90f), new Vec2(860f, 60f));

        settings.Changed += Refresh;
        Refresh();
        Hide();
    }

    /// <summary>What anti-aliasing is while the player has not chosen (the renderer's default).</summary>
    public bool AntiAliasingDefault { get; set; } = true;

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
            int volume = (Pressed(input, Key.Right, Key.D, Key.GamepadRight) ? 1 : 0) - (Pressed(input, Key.Left, Key.A, Key.GamepadLeft) ? 1 : 0);
            if (volume != 0) StepVolume(volume * 0.1f);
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

    /// <summary>How the controls page names each action.</summary>
    public static string ActionName(KeyAction action) => action switch
    {
        KeyAction.SteerLeft => "Steer left",
        KeyAction.SteerRight => "Steer right",
        KeyAction.Tap => "Tap / speed up",
        _ => "Pause",
    };

    private void Refresh()
    {
        _volume.Text = "Volume " + MathF.Round(_settings.MasterVolume * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        _sound.Text = OnOff("Sound", _settings.SoundOn);
        _vibration.Text = OnOff("Vibration", _settings.Vibration);
        _fullscreen.Text = OnOff("Fullscreen", _settings.Fullscreen);
        _antiAliasing.Text = OnOff("Anti-aliasing", _settings.AntiAliasing ?? AntiAliasingDefault);
        _frameTime.Text = OnOff("Frame time", _settings.ShowFrameTime);
        _vsync.Text = OnOff("VSync", _settings.VSync);
        _frameCap.Text = "Frame cap: " + (_settings.FrameCap == 0 ? "None" : _settings.FrameCap.ToString(CultureInfo.InvariantCulture));
        _uiScale.Text = "UI size: " + MathF.Round(_settings.UiScale * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        _reducedMotion.Text = OnOff("Less motion", _settings.ReducedMotion);
        _colorBlind.Text = OnOff("Colour-blind", _settings.ColorBlindPalette);
        foreach (var action in Enum.GetValues<KeyAction>())
            _keys[(int)action].Text = ActionName(action) + ": " + (_listening == action ? "press a key" : KeyBindings.Label(_settings.KeyFor(action)));
        _controlsHelp.Text = _listening is null ? FixedKeysHelp : ListeningHelp;
        _controlsMore.Text = _listening is null ? MoreKeysHelp : "";
    }

    private static string OnOff(string name, bool on) => name + ": " + (on ? "On" : "Off");

    private SceneObject Page(string name, float height, string title, float lower = 0f)
    {
        var page = new SceneObject(name, _root);
        page.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), new Vec2(0f, lower), new Vec2(900f, height));
        page.AddComponent<Image>().Color = Panel;
        var t = Label(page, "Title", title, 110f, Cream, new Vec2(0.5f, 1f), new Vec2(0f, -110f), new Vec2(860f, 160f));
        t.Outline = true;
        t.OutlineColor = Ink;
        return page;
    }

    private static SceneObject Row(SceneObject page, int index)
    {
        var row = new SceneObject("Row" + index.ToString(CultureInfo.InvariantCulture), page);
        row.AddComponent<UiRect>().Place(new Vec2(0.5f, 1f), new Vec2(0f, RowY(index)), new Vec2(780f, 150f));
        return row;
    }

    private Button AddButton(SceneObject page, string text, int index, Action onClick)
    {
        var button = Cell(page, "Row" + index.ToString(CultureInfo.InvariantCulture), new Vec2(0f, RowY(index)), new Vec2(780f, 150f), onClick);
        Label(button.SceneObject, "Label", text, 66f, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(760f, 140f));
        return button;
    }

    private static float RowY(int index) => -300f - index * 180f;

    /// <summary>A pressable panel on <paramref name="page"/>, in the page's key order.</summary>
    private Button Cell(SceneObject page, string name, Vec2 position, Vec2 size, Action onClick)
    {
        var cell = new SceneObject(name, page);
        cell.AddComponent<UiRect>().Place(new Vec2(0.5f, 1f), position, size);
        cell.AddComponent<Image>().Color = Calm;
        var button = cell.AddComponent<Button>();
        button.OnClick += onClick;
        ItemsOf(page).Add(button);
        return button;
    }

    private List<Button> ItemsOf(SceneObject page) => page == _main ? _mainItems : page == _controls ? _controlItems : _pageItems;

    /// <summary>A switch filling the left (<paramref name="column"/> 0) or right half of a row.</summary>
    private TextLabel Half(SceneObject page, int index, int column, Action flip)
    {
        string name = "Row" + index.ToString(CultureInfo.InvariantCulture) + (column == 0 ? "Left" : "Right");
        var button = Cell(page, name, new Vec2(column == 0 ? -198f : 198f, RowY(index)), new Vec2(384f, 150f), flip);
        return Label(button.SceneObject, "Label", "", 42f, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(370f, 140f));
    }

    private void Step(SceneObject row, string name, string text, Vec2 anchor, float by)
    {
        var obj = new SceneObject(name, row);
        obj.AddComponent<UiRect>().Place(anchor, Vec2.Zero, new Vec2(150f, 150f));
        obj.AddComponent<Image>().Color = Calm;
        obj.AddComponent<Button>().OnClick += () => StepVolume(by);
        Label(obj, "Label", text, 90f, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(140f, 140f));
    }
}
