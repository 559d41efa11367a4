using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Desktop keys that act on the whole game rather than on the level: Esc, the pause key (P unless the player
/// chose another) or gamepad Start pause and
/// resume, losing the window's focus pauses, F3 shows the frame time and F11 switches fullscreen. It
/// reads them in the input phase, which still runs while the host is paused, so the pause menu works
/// on a frozen game. Pausing leaves the time scale as it is (the end state may hold it at 0).
/// The level map and the shop are paused screens too: reached from the pause menu, the map also opens
/// by itself between levels (after a success, over the next level's start) when <see cref="MapBetweenLevels"/>
/// is on. An on-screen pause button in the top corner pauses with the mouse.
/// </summary>
public sealed class PauseController : IFrameSystem
{
    public const string PauseButtonName = "PauseButton";

    private PauseMenu? _menu;
    private LevelMapScreen? _map;
    private ShopScreen? _shop;
    private SceneObject? _button;
    // Whether the shop goes back to the map or to the pause menu.
    private bool _shopFromMap;
    // Seen during a load that a success started: the map opens once it ends.
    private bool _loadAfterSuccess, _wasLoading;
    // Starts false: a window that opens without the focus (focus-stealing prevention) is not a focus loss.
    private bool _hadFocus;

    /// <summary>The settings the menu edits; set by the app before the first frame.</summary>
    public DesktopSettings? Settings { get; set; }

    /// <summary>What anti-aliasing is while the player has not chosen.</summary>
    public bool AntiAliasingDefault { get; set; } = true;

    public PauseMenu? Menu => _menu;
    public LevelMapScreen? Map => _map;
    public ShopScreen? Shop => _shop;

    /// <summary>Whether the level map opens by itself between levels (the desktop game; tests of the bare flow leave it off).</summary>
    public bool MapBetweenLevels { get; set; }

    /// <summary>Whether the on-screen pause button is up (a level is being played and the game is not paused).</summary>
    public bool PauseButtonShown => _button is not null && _button.ActiveSelf;

    private EngineHost _host = null!;
    private EngineHost Host => _host;

    public bool IsPaused => _host.IsPaused;

    void IFrameSystem.OnAttached(EngineHost host) => _host = host;

    void IFrameSystem.OnInput()
    {
        var host = _host;
        var input = host.Input;

        if (Settings is { } settings)
        {
            if (input.GetKeyDown(Key.F3)) settings.SetShowFrameTime(!settings.ShowFrameTime);
            if (input.GetKeyDown(Key.F11)) settings.SetFullscreen(!settings.Fullscreen);
        }

        // While the controls page waits for a new key, every key is that key (Esc keeps the old one).
        bool listening = _menu is { Listening: not null } && host.IsPaused;
        bool toggle = !listening && (input.GetKeyDown(Key.Escape) || input.GetKeyDown(input.Bindings.Pause) || input.GetKeyDown(Key.GamepadStart));
        bool focusLost = _hadFocus && !input.HasFocus;
        _hadFocus = input.HasFocus;

        if (host.IsPaused)
        {
            if (_menu is not null) _menu.CanRestart = CanRestart;
            bool onMenu = _menu is { IsShown: true };
            if (toggle || onMenu && _menu!.Navigate(input)) SetPaused(host, false);
            else if (!onMenu && input.GetKeyDown(Key.Enter) && _map is { IsShown: true }) PlayFromMap(null);
        }
        else if (toggle || focusLost) SetPaused(host, true);

        WatchLoads(host);
        UpdatePauseButton(host);
    }

    /// <summary>Opens the level map over the paused game.</summary>
    public void ShowLevelMap()
    {
        var host = Host;
        Freeze(host);
        _menu?.Hide();
        _shop?.Hide();
        (_map ??= new LevelMapScreen(host.GetSystem<RewardsBook>(), PlayFromMap, () => ShowShop(fromMap: true))).Show();
        Log.Info("Level map shown");
    }

    /// <summary>Opens the shop over the paused game; its Back returns to the map or the pause menu it came from.</summary>
    public void ShowShop() => ShowShop(fromMap: false);

    private void ShowShop(bool fromMap)
    {
        var host = Host;
        Freeze(host);
        _shopFromMap = fromMap;
        _menu?.Hide();
        _map?.Hide();
        (_shop ??= new ShopScreen(host.GetSystem<RewardsBook>(), ShopBack)).Show();
        Log.Info("Shop shown");
    }

    private void ShopBack()
    {
        _shop?.Hide();
        if (_shopFromMap) ShowLevelMap();
        else if (_menu is not null) _menu.Show();
        else SetPaused(Host, false);
    }

    /// <summary>
    /// Plays database index <paramref name="levelIndex"/> from the map, or (null) continues where progress stands:
    /// the first level not completed yet, or the level now open when that is it. While a result screen waits,
    /// the map only goes back to it, so the finished level's completion is never skipped.
    /// </summary>
    public void PlayFromMap(int? levelIndex)
    {
        var host = Host;
        var loader = ActiveLoader;
        bool resultPending = ResultPending(host);
        int count = LevelServiceLocator.HasInstance && LevelServiceLocator.Instance.ActiveDatabase is { } db ? db.LevelCount : 0;
        int? target = levelIndex ?? LevelProgress.Frontier(count);
        SetPaused(host, false);
        if (loader is null || loader.IsLoading || resultPending || target is not { } index || index == loader.CurrentLevelIndex && levelIndex is null) return;
        if (index >= LevelProgress.ReachedCount(count)) return;
        Time.TimeScale = 1f;
        Log.Info($"Level map: playing level {index + 1}");
        loader.LoadLevelAt(index);
    }

    /// <summary>True from the finish line or a death until the result screen is closed: the level's completion is still to be recorded.</summary>
    private static bool ResultPending(EngineHost host) =>
        host.GetSystem<LevelSession>().Parts is { } parts
        && (parts.LevelEndController.Enabled || EngineObject.FindFirst<LevelEndState>() is { IsCurrentState: true });

    private void WatchLoads(EngineHost host)
    {
        var loader = ActiveLoader;
        bool loading = loader is { IsLoading: true };
        if (loading && LevelServiceLocator.Instance.ActiveProgressionManager is { DidHandleCompleteForCurrentLevel: true, WasLatestCompleteASuccess: true })
            _loadAfterSuccess = true;
        if (_wasLoading && !loading && _loadAfterSuccess)
        {
            _loadAfterSuccess = false;
            if (MapBetweenLevels && !host.IsPaused) ShowLevelMap();
        }
        if (!loading && !_wasLoading) _loadAfterSuccess = false;
        _wasLoading = loading;
    }

    private void UpdatePauseButton(EngineHost host)
    {
        bool show = !host.IsPaused && ActiveLoader is { IsLoading: false, CurrentLevelIndex: >= 0 };
        if (show && _button is null) _button = BuildPauseButton();
        if (_button is not null && _button.ActiveSelf != show) _button.SetActive(show);
    }

    /// <summary>Two bars in a round-cornered square in the top-right corner, under the coin counter.</summary>
    private SceneObject BuildPauseButton()
    {
        var root = new SceneObject(PauseButtonName);
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortOrder = PauseMenu.SortOrder - 50;
        root.AddComponent<UiRect>().Stretch();
        var box = new SceneObject("Button", root);
        box.AddComponent<UiRect>().Place(new Vec2(1f, 1f), new Vec2(-30f - 55f, -GameMenuTemplates.HudBandHeight - 30f - 55f), new Vec2(110f, 110f));
        box.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.10f, 0.62f);
        box.AddComponent<Button>().OnClick += Pause;
        foreach (float x in new[] { -18f, 18f })
        {
            var bar = new SceneObject("Bar", box);
            bar.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), new Vec2(x, 0f), new Vec2(20f, 60f));
            var image = bar.AddComponent<Image>();
            image.Color = new Color(1f, 0.97f, 0.9f, 1f);
            image.RaycastTarget = false;
        }
        return root;
    }

    /// <summary>The on-screen pause button, once it was made.</summary>
    public Button? PauseButton => _button?.GetComponentInChildren<Button>();

    /// <summary>Opens the pause menu and freezes the game.</summary>
    public void Pause() => SetPaused(Host, true);

    /// <summary>
    /// Closes the pause menu; the game runs on from where it stood. A click on Resume lands in a paused
    /// frame, so its release never reaches the game as a tap.
    /// </summary>
    public void Resume() => SetPaused(Host, false);

    /// <summary>Resumes and plays the current level again from its start, at normal speed.</summary>
    public void RestartLevel()
    {
        var loader = ActiveLoader;
        if (!CanRestart || loader is null) return;
        SetPaused(Host, false);
        Time.TimeScale = 1f; // the end state may have stopped time; a fresh level runs
        loader.ReloadCurrentLevel();
    }

    public void QuitToDesktop() => Host.RequestQuit();

    private static bool CanRestart => ActiveLoader is { IsLoading: false, CurrentLevelIndex: >= 0 };

    private static Orbelin.Common.LevelManagement.Loaders.ILevelLoader? ActiveLoader =>
        LevelServiceLocator.HasInstance ? LevelServiceLocator.Instance.ActiveLoader : null;

    private void SetPaused(EngineHost host, bool paused)
    {
        if (host.IsPaused == paused) return;
        if (paused)
        {
            Freeze(host);
            _menu ??= new PauseMenu(Settings ?? DesktopSettings.Open(null), Resume, RestartLevel, QuitToDesktop, AntiAliasingDefault,
                ShowLevelMap, ShowShop);
            _menu.CanRestart = CanRestart;
            _menu.Show();
            Log.Info("Game paused");
        }
        else
        {
            host.IsPaused = false;
            host.Input.KeysDrivePointer = true;
            _menu?.Hide();
            _map?.Hide();
            _shop?.Hide();
            Log.Info("Game resumed");
        }
    }

    /// <summary>Stops the game under a paused screen (the caller shows which).</summary>
    private void Freeze(EngineHost host)
    {
        host.IsPaused = true;
        host.Input.KeysDrivePointer = false;
        if (_button is not null) _button.SetActive(false);
    }

    void IFrameSystem.OnShutdown()
    {
        _menu = null;
        _map = null;
        _shop = null;
        _button = null;
    }
}
