using Morrowick.Engine;
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Desktop keys that act on the whole game rather than on the level: Esc, the pause key (P unless the player
/// chose another) or gamepad Start pause and
/// resume, losing the window's focus pauses, F3 shows the frame time and F11 switches fullscreen. It
/// reads them in the input phase, which still runs while the host is paused, so the pause menu works
/// on a frozen game. Pausing leaves the time scale as it is (the end state may hold it at 0).
/// </summary>
public sealed class PauseController : IFrameSystem
{
    private PauseMenu? _menu;
    // Starts false: a window that opens without the focus (focus-stealing prevention) is not a focus loss.
    private bool _hadFocus;

    /// <summary>The settings the menu edits; set by the app before the first frame.</summary>
    public DesktopSettings? Settings { get; set; }

    /// <summary>What anti-aliasing is while the player has not chosen.</summary>
    public bool AntiAliasingDefault { get; set; } = true;

    public PauseMenu? Menu => _menu;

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
            if (toggle || _menu is not null && _menu.Navigate(input)) SetPaused(host, false);
        }
        else if (toggle || focusLost) SetPaused(host, true);
    }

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
        host.IsPaused = paused;
        host.Input.KeysDrivePointer = !paused;
        if (paused)
        {
            _menu ??= new PauseMenu(Settings ?? DesktopSettings.Open(null), Resume, RestartLevel, QuitToDesktop) { AntiAliasingDefault = AntiAliasingDefault };
            _menu.CanRestart = CanRestart;
            _menu.Show();
            Log.Info("Game paused");
        }
        else
        {
            _menu?.Hide();
            Log.Info("Game resumed");
        }
    }

    void IFrameSystem.OnShutdown() => _menu = null;
}
