/*
 * Covers what a pause does to time, focus, input and the level, and how the pause menu is worked
 * with keys, gamepad and mouse. Each test starts from a desktop composed in the constructor and
 * drives it through Host.Input, with a frame after each press so that the controller can react.
 * Tests of the menu alone run with no level loaded, which makes "Restart level" impossible to
 * press and changes where the highlight lands. Those that restart, resume into or quit a level
 * load the shipped game first.
 */
using System.Collections;
using Morrowick.Engine;
using Morrowick.Game;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement.Events;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace LongboardRun.Tests;

public sealed class PauseTests : FrameworkTest
{
    private readonly PauseController _pause;

    public PauseTests() : base(ShippedContent())
    {
        GameApp.ComposeDesktop(Host, null, DesktopSettings.Open(null), new GameRun());
        _pause = Host.GetSystem<PauseController>();
    }

    /// <summary>
    /// Down and up arrive before the same frame, so the press has to be noticed from its edge; by
    /// the end of the frame the key is no longer held.
    /// </summary>
    private void Press(Key key)
    {
        Host.Input.KeyDown(key);
        Host.Input.KeyUp(key);
        Host.RunFrame();
    }

    [Theory]
    [InlineData(Key.Escape, 1f)]
    [InlineData(Key.P, 1f)]
    [InlineData(Key.GamepadStart, 0f)]  // the end state holds time at 0 behind its result screen
    [InlineData(Key.Escape, 0.5f)]
    public void A_pause_freezes_game_and_real_time_and_gives_back_the_time_scale_it_found(Key key, float timeScale)
    {
        bool waited = false;
        // The wait starts before the time scale is set and runs on real time, so it should take
        // the same 60 frames at a scale of 0, 0.5 or 1.
        Host.StartRoutine(Wait());
        IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(1f);
            waited = true;
        }
        Time.TimeScale = timeScale;
        Host.RunFrames(30);

        Press(key);
        Assert.True(Host.IsPaused);
        Assert.True(_pause.Menu!.IsShown);
        // Taken after the pause began and compared exactly, without tolerance. The 120 frames that
        // follow are far more than the half second the wait still needs, so a clock that ran on
        // would finish it.
        double gameTime = Time.GameTimeAsDouble, realTime = Time.RealtimeSinceStartupAsDouble;
        Host.RunFrames(120);
        Assert.Equal(gameTime, Time.GameTimeAsDouble);
        Assert.Equal(realTime, Time.RealtimeSinceStartupAsDouble);
        Assert.False(waited, "a real-time wait ran on while paused");
        // The scale reads the same during the pause, so the freeze does not come from setting it
        // to 0. That keeps an end state's own 0 apart from a pause.
        Assert.Equal(timeScale, Time.TimeScale);

        Press(Key.Escape);
        Assert.False(Host.IsPaused);
        Assert.False(_pause.Menu.IsShown);
        Assert.Equal(timeScale, Time.TimeScale);
        // Half a second of the wait was used before the pause; the other half follows it.
        Host.RunFrames(26);
        // 30 frames before the pause and 26 after make 56, or 58 if both key frames count, still
        // short of 60. The next six bring it to at least 62.
        Assert.False(waited);
        Host.RunFrames(6);
        Assert.True(waited);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_getting_it_back_does_not_resume()
    {
        Host.Input.HasFocus = false; // a window that opens without the focus has lost nothing
        Host.RunFrames(3);
        Assert.False(Host.IsPaused);
        Host.Input.HasFocus = true;
        // The host has to see a focused frame first: a loss is a change from focused to unfocused
        // between frames, and without this frame there would be none.
        Host.RunFrame();
        Host.Input.HasFocus = false;
        Host.RunFrame();
        Assert.True(Host.IsPaused);
        Host.Input.HasFocus = true;
        Host.RunFrames(3);
        Assert.True(Host.IsPaused);
    }

    [Fact]
    public void Steering_keys_do_not_press_the_menu_while_paused_and_steer_again_after()
    {
        Host.RunFrame();
        Press(Key.Escape);
        // D goes down during the pause and is not released, so the steering pointer, id -2, must
        // stay up now and go down after the resume without a new key press.
        Host.Input.KeyDown(Key.D);
        Host.RunFrames(5);
        Assert.False(Host.Input.IsPointerDown(-2));
        Press(Key.Escape);
        Host.RunFrame();
        Assert.True(Host.Input.IsPointerDown(-2));
    }

    [Fact]
    public void Both_menu_pages_sit_inside_the_screen_and_below_the_playing_hud()
    {
        _pause.Settings = DesktopSettings.Open(null);
        Host.RunFrame();
        Press(Key.Escape);
        var menu = _pause.Menu!;
        foreach (bool settingsPage in new[] { false, true })
        {
            menu.ShowSettings(settingsPage);
            // The page needs a frame to be laid out before its rectangle is read.
            Host.RunFrame();
            // The page is taken as the parent of the highlighted button, so this relies on
            // ShowSettings moving the highlight to the page it shows.
            var page = menu.Selected.SceneObject.Parent!.GetComponent<UiRect>()!;
            var canvas = page.GetComponentInParent<Canvas>()!;
            Rect r = page.GetScreenRect();
            // The band height is in canvas units, and the scale factor turns it into screen
            // pixels. Y grows upwards, so the band hangs from the top edge and the page must end
            // below it.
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
        Host.RunFrame();
        Press(Key.GamepadStart);
        var menu = _pause.Menu!;
        Assert.Equal(PauseMenu.ResumeText, Text(menu.Selected));

        // No level is loaded here, so "Restart level" cannot be pressed and the highlight passes it by.
        Press(Key.GamepadDown);
        Assert.Equal(PauseMenu.SettingsText, Text(menu.Selected));
        Press(Key.GamepadA);
        Assert.True(menu.IsSettingsShown);
        // Each press takes a tenth off the volume, from 1 to 0.9 with the key and to 0.8 with the
        // gamepad.
        Press(Key.Left);
        Press(Key.GamepadLeft);
        Assert.Equal(0.8f, settings.MasterVolume, 3);
        Press(Key.Up);                 // wraps round to the last button
        Assert.Equal(PauseMenu.BackText, Text(menu.Selected));
        // Down wraps forward again to the first row, the one where Left lowered the volume; Enter
        // on that same row switches the sound off.
        Press(Key.Down);
        Press(Key.Enter);              // the first toggle: sound
        Assert.False(settings.SoundOn);

        // B goes back one step at a time: first from the settings page to the main page, then out
        // of the pause.
        Press(Key.GamepadB);
        Assert.False(menu.IsSettingsShown);
        Assert.True(Host.IsPaused);
        Press(Key.GamepadB);
        Assert.False(Host.IsPaused);
    }

    [Fact]
    public void A_key_chosen_on_the_controls_page_takes_over_its_action_and_a_key_already_in_use_swaps_places()
    {
        var settings = DesktopSettings.Open(null);
        // Composed again with settings the test holds, so the chosen keys can be read back from
        // them.
        GameApp.ComposeDesktop(Host, null, settings, new GameRun());
        Host.RunFrame();
        Press(Key.Escape);
        var menu = _pause.Menu!;
        Press(Key.Down);
        Press(Key.Down);               // Restart level cannot be pressed here: Settings, then Controls
        Assert.Equal(PauseMenu.ControlsText, Text(menu.Selected));
        Press(Key.Enter);
        Assert.True(menu.IsControlsShown);

        Press(Key.Enter);              // the first row: steer left
        Assert.Equal(KeyAction.SteerLeft, menu.Listening);
        Assert.NotNull(menu.FindButton("Steer left: press a key"));
        // While a row listens for a key, Escape cancels the listening instead of resuming.
        Press(Key.Escape);             // keeps the old key, and the menu stays open
        Assert.Equal((Key.A, true), (settings.SteerLeft, Host.IsPaused));
        Press(Key.Enter);
        Press(Key.J);
        Assert.Equal(Key.J, settings.SteerLeft);
        Assert.NotNull(menu.FindButton("Steer left: J"));

        // Starts listening directly, without walking the highlight to the row. Pause is on P and
        // tap on Space, so choosing Space for pause must hand P to tap, or one key would do both.
        menu.Listen(KeyAction.Pause);
        Press(Key.Space);              // the tap key: tap takes pause's old key
        Assert.Equal((Key.Space, Key.P), (settings.Pause, settings.Tap));

        Press(Key.Space);              // the new pause key resumes
        Assert.False(Host.IsPaused);
        // J is held down to show that the key chosen in the menu reaches the steering: the pointer
        // goes down, and to the left half of the screen.
        Host.Input.KeyDown(Key.J);
        Host.RunFrames(10);
        Assert.True(Host.Input.IsPointerDown(-2), "the chosen key does not steer");
        Assert.True(Host.Input.PointerEvents.Count == 0 || Host.Input.PointerEvents[^1].Position.X < Screen.Size.X / 2f);
        Host.Input.KeyUp(Key.J);
        Host.RunFrame();
        Assert.False(Host.Input.IsPointerDown(-2));
    }

    private static string Text(Button b) => b.SceneObject.GetComponentInChildren<TextLabel>()!.Text;

    /// <summary>The shipped game up to its first level's tap prompt.</summary>
    private LevelStarterState StartFirstLevel()
    {
        StartGame();
        Assert.True(Host.RunUntil(() => EngineObject.FindFirst<LevelStarterState>() is { IsCurrentState: true }, 60 * 10));
        return EngineObject.FindFirst<LevelStarterState>()!;
    }

    /// <summary>A click on the button's middle, pressed and released inside one frame.</summary>
    private void Click(Button button)
    {
        var at = button.SceneObject.GetComponent<UiRect>()!.GetScreenRect().Center;
        Host.Input.PointerDown(InputState.MousePointerId, at);
        Host.Input.PointerUp(InputState.MousePointerId, at);
        Host.RunFrame();
    }

    [Fact]
    public void Clicking_resume_goes_back_to_the_tap_prompt_without_tapping_the_game()
    {
        StartFirstLevel();
        int started = 0;
        EventBus<GameplayStartEvent>.AddListener((_, _) => started++);
        Press(Key.Escape);

        Click(_pause.Menu!.FindButton(PauseMenu.ResumeText)!);
        // Time for a leaked tap to reach the prompt, which would start the level and raise the
        // count.
        Host.RunFrames(5);

        Assert.False(Host.IsPaused);
        Assert.Equal(0, started);
    }

    [Fact]
    public void Restart_level_reloads_the_level_being_played()
    {
        StartFirstLevel();
        var loads = new List<LevelLoadStartedEvent>();
        // Added after the first level has loaded, so the single load expected below is the one the
        // restart causes.
        EventBus<LevelLoadStartedEvent>.AddListener((_, e) => loads.Add(e));
        Press(Key.Escape);

        Click(_pause.Menu!.FindButton(PauseMenu.RestartText)!);

        Assert.False(Host.IsPaused);
        var reload = Assert.Single(loads);
        Assert.True(reload.IsReload);
        // Equal indices tell a restart from a move to another level.
        Assert.Equal(reload.CurrentLevelIndexBeforeLoad, reload.CurrentLevelIndexAfterLoad);
    }

    [Fact]
    public void Quit_to_desktop_ends_the_run()
    {
        StartFirstLevel();
        Press(Key.Escape);
        Click(_pause.Menu!.FindButton(PauseMenu.QuitText)!);
        // The button raises a request that the host holds, so the test can read it after the
        // frame.
        Assert.True(Host.QuitRequested);
    }
}
