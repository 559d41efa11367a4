/*
 * Checks pausing on the whole composed desktop game, with no window passed to it, by feeding keys,
 * pointer events and focus changes into the host's input and stepping frames by hand. Nothing
 * moves between calls to RunFrame, so each test sets input, runs a known number of frames and then
 * reads the host, the clocks or the menu. Tests that need only the menu work on the bare host.
 * Those about resuming, restarting or quitting a run first call StartGame, then open the menu with
 * Escape and click a button.
 */
using System.Collections;
using Morrowick.Engine;
using Morrowick.Game;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement.Events;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace LongboardRun.Tests;

public sealed class PauseTests : IDisposable
{
    private readonly EngineHost _host;
    private readonly PauseController _pause;

    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own host. The process-wide state
    /// is reset before the host exists, because statics outlive the previous test's host. The pause
    /// controller is looked up only once ComposeDesktop has set the host up.
    /// </summary>
    public PauseTests()
    {
        Log.ConsoleEnabled = false;
        Morrowick.Orbelin.Common.Core.ProcessWideState.ResetAll();
        _host = new EngineHost(GameHostSettings.HostOptions(contentRoot: EngineHost.FindContentRoot()));
        GameApp.ComposeDesktop(_host, null, DesktopSettings.Open(null), new GameOptions());
        _pause = _host.GetSystem<PauseController>();
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.ConsoleEnabled = true;
    }

    /// <summary>
    /// Both edges go in before the one frame that runs, so the key counts as pressed and is no
    /// longer held afterwards. Two calls in a row are therefore two separate presses.
    /// </summary>
    private void Press(Key key)
    {
        _host.Input.KeyDown(key);
        _host.Input.KeyUp(key);
        _host.RunFrame();
    }

    [Theory]
    [InlineData(Key.Escape, 1f)]
    [InlineData(Key.P, 1f)]
    [InlineData(Key.GamepadStart, 0f)]  // the end state holds time at 0 behind its result screen
    [InlineData(Key.Escape, 0.5f)]
    public void A_pause_freezes_game_and_real_time_and_gives_back_the_time_scale_it_found(Key key, float timeScale)
    {
        bool waited = false;
        // The wait starts before the time scale changes and counts real seconds, so it must keep
        // its pace in the cases with scale 0 and 0.5.
        _host.StartRoutine(Wait());
        IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(1f);
            waited = true;
        }
        Time.TimeScale = timeScale;
        _host.RunFrames(30);

        Press(key);
        Assert.True(_host.IsPaused);
        Assert.True(_pause.Menu!.IsShown);
        // Both clocks are read after the frame that paused. The 120 frames that follow last longer
        // than what is left of the one-second wait, so a real clock still running would also set
        // the flag.
        double gameTime = Time.GameTimeAsDouble, realTime = Time.RealtimeSinceStartupAsDouble;
        _host.RunFrames(120);
        Assert.Equal(gameTime, Time.GameTimeAsDouble);
        Assert.Equal(realTime, Time.RealtimeSinceStartupAsDouble);
        Assert.False(waited, "a real-time wait ran on while paused");
        Assert.Equal(timeScale, Time.TimeScale);

        Press(Key.Escape);
        Assert.False(_host.IsPaused);
        Assert.False(_pause.Menu.IsShown);
        Assert.Equal(timeScale, Time.TimeScale);
        // Half a second of the wait was used before the pause; the other half follows it.
        _host.RunFrames(26);
        // A second is 60 frames here. 30 + 26 frames, plus at most the two spent in Press, make
        // 58, so the wait is still open; six more bring it to at least 62.
        Assert.False(waited);
        _host.RunFrames(6);
        Assert.True(waited);
    }

    /// <summary>
    /// Only a change from focused to unfocused pauses. The frame run with focus on is what lets the
    /// host see that change; without it the second loss would look like the unfocused start.
    /// </summary>
    [Fact]
    public void Losing_the_window_focus_pauses_and_getting_it_back_does_not_resume()
    {
        _host.Input.HasFocus = false; // a window that opens without the focus has lost nothing
        _host.RunFrames(3);
        Assert.False(_host.IsPaused);
        _host.Input.HasFocus = true;
        _host.RunFrame();
        _host.Input.HasFocus = false;
        _host.RunFrame();
        Assert.True(_host.IsPaused);
        _host.Input.HasFocus = true;
        _host.RunFrames(3);
        Assert.True(_host.IsPaused);
    }

    [Fact]
    public void Steering_keys_do_not_press_the_menu_while_paused_and_steer_again_after()
    {
        _host.RunFrame();
        Press(Key.Escape);
        // D goes down and is never released, so the same held key is tested twice: while paused it
        // must not show as pointer -2, and after resuming it must, without a new press.
        _host.Input.KeyDown(Key.D);
        _host.RunFrames(5);
        Assert.False(_host.Input.IsPointerDown(-2));
        Press(Key.Escape);
        _host.RunFrame();
        Assert.True(_host.Input.IsPointerDown(-2));
    }

    [Fact]
    public void Both_menu_pages_sit_inside_the_screen_and_below_the_playing_hud()
    {
        _pause.Settings = DesktopSettings.Open(null);
        _host.RunFrame();
        Press(Key.Escape);
        var menu = _pause.Menu!;
        foreach (bool settingsPage in new[] { false, true })
        {
            menu.ShowSettings(settingsPage);
            _host.RunFrame();
            // The page is found as the parent of the highlighted button, so this relies on
            // ShowSettings moving the highlight onto the page it shows.
            var page = menu.Selected.SceneObject.Parent!.GetComponent<UiRect>()!;
            var canvas = page.GetComponentInParent<Canvas>()!;
            Rect r = page.GetScreenRect();
            // The band height is in canvas units and the rectangle in screen pixels, hence the
            // scale factor: at a factor of 2 the band takes twice its height in pixels. Y grows
            // upwards here, so the page's top edge is Y + Height.
            float bandBottom = Screen.Size.Y - GameMenuTemplates.HudBandHeight * canvas.ScaleFactor;
            Assert.True(r.Y >= 0f && r.X >= 0f && r.X + r.Width <= Screen.Size.X, $"page {page.SceneObject.Name} at {r}");
            Assert.True(r.Y + r.Height <= bandBottom, $"page {page.SceneObject.Name} reaches {r.Y + r.Height}, the HUD starts at {bandBottom}");
        }
    }

    [Fact]
    public void Keys_and_the_gamepad_work_the_menu_without_a_mouse()
    {
        var settings = DesktopSettings.Open(null);
        _pause.Settings = settings;
        _host.RunFrame();
        Press(Key.GamepadStart);
        var menu = _pause.Menu!;
        Assert.Equal(PauseMenu.ResumeText, Text(menu.Selected));

        // No level is loaded here, so "Restart level" cannot be pressed and the highlight passes it by.
        Press(Key.GamepadDown);
        Assert.Equal(PauseMenu.SettingsText, Text(menu.Selected));
        Press(Key.GamepadA);
        Assert.True(menu.IsSettingsShown);
        // One step comes from the keyboard and one from the gamepad, and the expected volume needs
        // both. It is compared to three decimals because float steps need not land exactly on 0.8.
        Press(Key.Left);
        Press(Key.GamepadLeft);
        Assert.Equal(0.8f, settings.MasterVolume, 3);
        Press(Key.Up);                 // wraps round to the last button
        Assert.Equal(PauseMenu.BackText, Text(menu.Selected));
        Press(Key.Down);
        Press(Key.Enter);              // the first toggle: sound
        Assert.False(settings.SoundOn);

        // Back works one level at a time: the first press leaves the settings page with the game
        // still paused, the second closes the menu and resumes.
        Press(Key.GamepadB);
        Assert.False(menu.IsSettingsShown);
        Assert.True(_host.IsPaused);
        Press(Key.GamepadB);
        Assert.False(_host.IsPaused);
    }

    private static string Text(Button b) => b.SceneObject.GetComponentInChildren<TextLabel>()!.Text;

    /// <summary>The shipped game up to its first level's tap prompt.</summary>
    private LevelStarterState StartGame()
    {
        // Scenes are registered before the first one is looked up by index and loaded. The level
        // then gets up to 600 frames to reach its prompt, and the assertion makes the lookup on
        // the last line certain to find the state.
        GameScenes.RegisterAll(_host.Scenes, _host.ContentRoot);
        Bootstrapper.Bootstrap();
        _host.Scenes.LoadNow(_host.Scenes.PathAt(0));
        Assert.True(_host.RunUntil(() => EngineObject.FindFirst<LevelStarterState>() is { IsCurrentState: true }, 60 * 10));
        return EngineObject.FindFirst<LevelStarterState>()!;
    }

    /// <summary>A click on the button's middle, pressed and released inside one frame.</summary>
    private void Click(Button button)
    {
        var at = button.SceneObject.GetComponent<UiRect>()!.GetScreenRect().Center;
        _host.Input.PointerDown(InputState.MousePointerId, at);
        _host.Input.PointerUp(InputState.MousePointerId, at);
        _host.RunFrame();
    }

    [Fact]
    public void Clicking_resume_goes_back_to_the_tap_prompt_without_tapping_the_game()
    {
        StartGame();
        int started = 0;
        // Listening starts once the prompt is up, so the count covers only what the menu click
        // causes. The five extra frames after the click would reveal a tap that reaches the game
        // late.
        EventBus<GameplayStartEvent>.AddListener((_, _) => started++);
        Press(Key.Escape);

        Click(_pause.Menu!.FindButton(PauseMenu.ResumeText)!);
        _host.RunFrames(5);

        Assert.False(_host.IsPaused);
        Assert.Equal(0, started);
    }

    [Fact]
    public void Restart_level_reloads_the_level_being_played()
    {
        StartGame();
        var loads = new List<LevelLoadStartedEvent>();
        // The listener is added after StartGame, so the first load is not in the list and the
        // single entry must be the restart. Equal indices before and after show that the same
        // level was loaded again.
        EventBus<LevelLoadStartedEvent>.AddListener((_, e) => loads.Add(e));
        Press(Key.Escape);

        Click(_pause.Menu!.FindButton(PauseMenu.RestartText)!);

        Assert.False(_host.IsPaused);
        var reload = Assert.Single(loads);
        Assert.True(reload.IsReload);
        Assert.Equal(reload.CurrentLevelIndexBeforeLoad, reload.CurrentLevelIndexAfterLoad);
    }

    [Fact]
    public void Quit_to_desktop_ends_the_run()
    {
        StartGame();
        Press(Key.Escape);
        Click(_pause.Menu!.FindButton(PauseMenu.QuitText)!);
        Assert.True(_host.QuitRequested);
    }
}
