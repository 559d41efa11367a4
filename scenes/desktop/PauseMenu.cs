using System.Globalization;
using Morrowick.Engine;
using static Morrowick.Game.Scenes.GameMenuTemplates;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The pause screen over a dimmed game: Resume, Restart level, Settings, Quit to desktop, and the settings
/// page behind it. It lives outside the level scenes (a restart keeps it) and on the topmost canvas; the
/// dim takes every press, so nothing reaches the frozen game.
/// </summary>
public sealed class PauseMenu
{
    public const string ObjectName = "PauseMenu";
    public const string Title = "Paused";
    public const string ResumeText = "Resume";
    public const string RestartText = "Restart level";
    public const string SettingsText = "Settings";
    public const string QuitText = "Quit to desktop";
    public const string BackText = "Back";
    public const string AntiAliasingNote = "Anti-aliasing changes at the next start.";
    public const int SortOrder = 1000;

    private static readonly Color Ink = new(0.10f, 0.11f, 0.16f, 1f);
    private static readonly Color Cream = new(1f, 0.97f, 0.90f, 1f);
    private static readonly Color Sunny = new(1f, 0.80f, 0.25f, 1f);
    private static readonly Color Calm = new(0.85f, 0.88f, 0.95f, 1f);
    private static readonly Color Panel = new(0.16f, 0.20f, 0.32f, 1f);

    private readonly DesktopSettings _settings;
    private readonly SceneObject _root, _main, _page;
    private readonly Button _restart;
    private readonly List<Button> _mainItems = new(), _pageItems = new();
    private int _selected;
    private readonly TextLabel _volume, _sound, _vibration, _fullscreen, _antiAliasing, _frameTime, _ghost;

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

        _main = Page("Main", 1020f, Title);
        AddButton(_main, ResumeText, 0, resume);
        _restart = AddButton(_main, RestartText, 1, restart);
        AddButton(_main, SettingsText, 2, () => ShowSettings(true));
        AddButton(_main, QuitText, 3, quit);

        // The tallest page: a little below the middle, so it clears the counters and the level bar at the top.
        _page = Page("Settings", 1660f, SettingsText, -40f);
        var volumeRow = Row(_page, 0);
        Step(volumeRow, "Quieter", "-", new Vec2(0.12f, 0.5f), -0.1f);
        Step(volumeRow, "Louder", "+", new Vec2(0.88f, 0.5f), 0.1f);
        _volume = Label(volumeRow, "Value", "", 60f, Cream, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(560f, 140f));
        _sound = Toggle(_page, 1, () => settings.SetSoundOn(!settings.SoundOn));
        _vibration = Toggle(_page, 2, () => settings.SetVibration(!settings.Vibration));
        _fullscreen = Toggle(_page, 3, () => settings.SetFullscreen(!settings.Fullscreen));
        _antiAliasing = Toggle(_page, 4, () => settings.SetAntiAliasing(!(settings.AntiAliasing ?? AntiAliasingDefault)));
        _frameTime = Toggle(_page, 5, () => settings.SetShowFrameTime(!settings.ShowFrameTime));
        _ghost = Toggle(_page, 6, () => settings.SetGhost(!settings.Ghost));
        AddButton(_page, BackText, 7, () => ShowSettings(false));
        Label(_page, "Note", AntiAliasingNote, 40f, Calm, new Vec2(0.5f, 0f), new Vec2(0f, 60f), new Vec2(860f, 60f));

        settings.Changed += Refresh;
        Refresh();
        Hide();
    }

    /// <summary>What anti-aliasing is while the player has not chosen (the renderer's default).</summary>
    public bool AntiAliasingDefault { get; set; } = true;

    public bool IsShown => _root.ActiveSelf;
    public bool IsSettingsShown => IsShown && _page.ActiveSelf;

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

    public void Hide() => _root.SetActive(false);

    public void ShowSettings(bool settingsPage)
    {
        _main.SetActive(!settingsPage);
        _page.SetActive(settingsPage);
        Select(0, 1);
    }

    private List<Button> Items => _page.ActiveSelf ? _pageItems : _mainItems;

    /// <summary>The button keys and the gamepad act on (shown highlighted).</summary>
    public Button Selected => Items[_selected];

    /// <summary>
    /// Menu keys for players without a mouse: up and down (arrows, W/S, d-pad) move the highlight, Enter,
    /// Space or gamepad A press it, left and right change the volume on the settings page, and Backspace
    /// or gamepad B go back. Returns true when they asked to leave the menu from its first page.
    /// </summary>
    public bool Navigate(InputState input)
    {
        int step = (Pressed(input, Key.Down, Key.S, Key.GamepadDown) ? 1 : 0) - (Pressed(input, Key.Up, Key.W, Key.GamepadUp) ? 1 : 0);
        if (step != 0) Select(_selected + step, step);
        if (_page.ActiveSelf)
        {
            int volume = (Pressed(input, Key.Right, Key.D, Key.GamepadRight) ? 1 : 0) - (Pressed(input, Key.Left, Key.A, Key.GamepadLeft) ? 1 : 0);
            if (volume != 0) StepVolume(volume * 0.1f);
        }
        if (Pressed(input, Key.Enter, Key.Space, Key.GamepadA)) Selected.Click();
        if (!input.GetKeyDown(Key.Backspace) && !input.GetKeyDown(Key.GamepadB)) return false;
        if (!_page.ActiveSelf) return true;
        ShowSettings(false);
        return false;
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

    /// <summary>The button showing <paramref name="text"/> on the open page, for tests and the autoplayer.</summary>
    public Button? FindButton(string text)
    {
        var labels = new List<TextLabel>();
        (_page.ActiveSelf ? _page : _main).GetComponentsInChildren(labels);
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
        _frameTime.Text = OnOff("Show frame time", _settings.ShowFrameTime);
        _ghost.Text = OnOff("Best run ghost", _settings.Ghost);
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
        row.AddComponent<UiRect>().Place(new Vec2(0.5f, 1f), new Vec2(0f, -300f - index * 165f), new Vec2(780f, 150f));
        return row;
    }

    private Button AddButton(SceneObject page, string text, int index, Action onClick)
    {
        var row = Row(page, index);
        row.AddComponent<Image>().Color = Calm;
        var button = row.AddComponent<Button>();
        button.OnClick += onClick;
        Label(row, "Label", text, 66f, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(760f, 140f));
        (page == _main ? _mainItems : _pageItems).Add(button);
        return button;
    }

    private TextLabel Toggle(SceneObject page, int index, Action flip) =>
        AddButton(page, "", index, flip).SceneObject.GetComponentInChildren<TextLabel>()!;

    private void Step(SceneObject row, string name, string text, Vec2 anchor, float by)
    {
        var obj = new SceneObject(name, row);
        obj.AddComponent<UiRect>().Place(anchor, Vec2.Zero, new Vec2(150f, 150f));
        obj.AddComponent<Image>().Color = Calm;
        obj.AddComponent<Button>().OnClick += () => StepVolume(by);
        Label(obj, "Label", text, 90f, Ink, new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(140f, 140f));
    }
}
