/*
 * Plays the desktop game through its pause button, settings page, level map and shop by feeding
 * pointer and key input to the host and running frames. The constructor composes the desktop on a
 * host with shipped content and keeps the PauseController, whose menu, map and shop the tests read
 * back. Buttons are found by their current text and clicked at their place on screen, so a frame
 * has to run after a page opens before anything on it is clicked. Tests that need a level first go
 * to the tap prompt.
 */
using Morrowick.Engine;
using Morrowick.Game;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.EventBus;

namespace LongboardRun.Tests;

/// <summary>The pause button, the settings page's anti-aliasing value and steering slider, and the paused screens it leads to.</summary>
public sealed class PauseScreenTests : FrameworkTest
{
    private readonly PauseController _pause;
    private readonly DesktopSettings _settings = DesktopSettings.Open(null);

    public PauseScreenTests() : base(ShippedContent())
    {
        GameApp.ComposeDesktop(Host, null, _settings, new GameRun());
        _pause = Host.GetSystem<PauseController>();
    }

    private void Click(Button button) => ClickAt(button.SceneObject.GetComponent<UiRect>()!.GetScreenRect().Center);

    /// <summary>
    /// Press and release land in separate frames, so the game also sees a frame in which the
    /// pointer is held.
    /// </summary>
    private void ClickAt(Vec2 at)
    {
        Host.Input.PointerDown(InputState.MousePointerId, at);
        Host.RunFrame();
        Host.Input.PointerUp(InputState.MousePointerId, at);
        Host.RunFrame();
    }

    private void ToStarter()
    {
        StartGame();
        // Gives the game up to 600 frames, ten seconds at 60 a second, to reach the tap prompt.
        Assert.True(Host.RunUntil(() => EngineObject.FindFirst<LevelStarterState>() is { IsCurrentState: true }, 60 * 10));
        Host.RunFrame();
    }

    [Fact]
    public void The_pause_button_pauses_with_the_mouse_without_starting_the_level_and_hides_while_paused()
    {
        ToStarter();
        int started = 0;
        // At the tap prompt a press anywhere starts the level, so a click that leaked through the
        // pause button or through Resume would raise this count.
        EventBus<GameplayStartEvent>.AddListener((_, _) => started++);
        Assert.True(_pause.PauseButtonShown);

        Click(_pause.PauseButton!);

        Assert.Equal(0, started);
        Assert.True(Host.IsPaused);
        Assert.True(_pause.Menu!.IsShown);
        Assert.False(_pause.PauseButtonShown);
        Click(_pause.Menu.FindButton(PauseMenu.ResumeText)!);
        // A few frames after resuming, so that a leaked tap would have time to reach the game
        // before the count is checked again.
        Host.RunFrames(3);
        Assert.False(Host.IsPaused);
        Assert.True(_pause.PauseButtonShown);
        Assert.Equal(0, started);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Anti_aliasing_shows_the_real_setting_from_the_first_look_and_after_other_changes(bool rendererDefault)
    {
        // The player has chosen nothing yet, so the label has to come from this default while the
        // stored setting stays null.
        _pause.AntiAliasingDefault = rendererDefault;
        string shown = "Anti-aliasing: " + (rendererDefault ? "On" : "Off");
        _pause.Pause();
        _pause.Menu!.ShowSettings(true);
        Host.RunFrame();
        Assert.NotNull(_pause.Menu.FindButton(shown));

        // Changing another setting must leave the anti-aliasing label as it was, and must not
        // store a value for it.
        Click(_pause.Menu.FindButton("Vibration: On")!);
        Assert.NotNull(_pause.Menu.FindButton(shown));
        Assert.Null(_settings.AntiAliasing); // looking never chooses for the player
    }

    [Fact]
    public void The_steering_slider_sets_the_steering_speed_the_keys_use_and_keeps_it()
    {
        _pause.Pause();
        _pause.Menu!.ShowSettings(true);
        Host.RunFrame();
        // The row is found by text that includes the speed, so this lookup works while the default
        // is still set. The reference is kept because the text changes with each move of the
        // slider.
        var row = _pause.Menu.FindButton(PauseMenu.SteeringText(DesktopSettings.DefaultSteeringSpeed))!;
        var track = row.SceneObject.GetComponentInChildren<Slider>()!.GetComponent<UiRect>()!.GetScreenRect();

        ClickAt(new Vec2(track.X + track.Width, track.Center.Y));   // the fast end
        Assert.Equal(DesktopSettings.MaxSteeringSpeed, _settings.SteeringSpeed, 2);
        // The new speed has to reach the input state as well as the settings, since that is where
        // the steering keys take it from.
        Assert.Equal(_settings.SteeringSpeed, Host.Input.KeySteerInchesPerSecond, 3);
        ClickAt(new Vec2(track.X, track.Center.Y));                 // the slow end
        Assert.Equal(DesktopSettings.MinSteeringSpeed, _settings.SteeringSpeed, 2);
        Assert.NotNull(_pause.Menu.FindButton(PauseMenu.SteeringText(DesktopSettings.MinSteeringSpeed)));

        // The keys move it too, once its row is highlighted.
        for (int i = 0; _pause.Menu.Selected != row && i < 20; i++) { Host.Input.KeyDown(Key.Down); Host.Input.KeyUp(Key.Down); Host.RunFrame(); }
        // The click before left the speed at its minimum, so one step to the right shows as a
        // rise. The volume check catches the key moving the sound row instead.
        Host.Input.KeyDown(Key.Right);
        Host.Input.KeyUp(Key.Right);
        Host.RunFrame();
        Assert.True(_settings.SteeringSpeed > DesktopSettings.MinSteeringSpeed);
        Assert.Equal(1f, _settings.MasterVolume); // not the volume
    }

    [Fact]
    public void The_pause_menu_opens_the_level_map_and_the_shop_and_the_shop_goes_back_where_it_came_from()
    {
        ToStarter();
        _pause.Pause();
        Click(_pause.Menu!.FindButton(PauseMenu.LevelsText)!);
        Assert.True(_pause.Map!.IsShown);
        Assert.True(Host.IsPaused);
        Click(_pause.Map.FindButton(LevelMapScreen.ShopText)!);
        Assert.True(_pause.Shop!.IsShown);
        Assert.False(_pause.Map.IsShown);
        // The shop was opened from the map, so Back has to return to the map and not to the pause
        // menu.
        Click(OverlayKit.FindButton(_pause.Shop.Root, ShopScreen.BackText)!);
        Assert.True(_pause.Map.IsShown);
        Click(_pause.Map.FindButton(LevelMapScreen.PlayText)!);
        Assert.False(Host.IsPaused);
        Assert.False(_pause.Map.IsShown);
        // Play from the map resumes the level that was waiting, still at its tap prompt.
        Assert.True(EngineObject.FindFirst<LevelStarterState>() is { IsCurrentState: true });
    }

    [Fact]
    public void Between_levels_the_map_opens_over_the_next_level_and_the_automatic_player_plays_on_from_it()
    {
        StartGame(new GameRun { Autoplay = Autoplayer.Style.Play });
        var loader = Morrowick.Orbelin.Common.LevelManagement.LevelServiceLocator.Instance;
        // Up to 9000 frames for the automatic player to finish level 1 and bring up the map.
        Assert.True(Host.RunUntil(() => _pause.Map is { IsShown: true }, 60 * 150), "no map after the first level");
        Assert.True(Host.IsPaused);
        // The index counts from zero, so 1 is level 2: the next level is already loaded under the
        // map. The log line counts from one and names the finished level 1; the space after the
        // number keeps "level 10" from matching.
        Assert.Equal(1, loader.ActiveLoader!.CurrentLevelIndex);
        Assert.Contains(Logs.Messages, m => m.StartsWith("Level result: level 1 ", StringComparison.Ordinal));

        // Frames still run while the host is paused, which is how the automatic player can close
        // the map by itself.
        Assert.True(Host.RunUntil(() => !Host.IsPaused, 60 * 5), "the automatic player left the map up");
        Assert.False(_pause.Map!.IsShown);
        Assert.True(Host.RunUntil(() => EngineObject.FindFirst<LevelPlayingState>() is { IsCurrentState: true }, 60 * 10), "level 2 did not start");
    }
}
