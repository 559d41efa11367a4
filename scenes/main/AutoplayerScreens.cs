using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The automatic player's hand on the paused screens, where no component runs: when the level map opens
/// between levels it presses "Play" after the player's reaction time, through the same pointer a person uses.
/// </summary>
public sealed class AutoplayerScreens : IFrameSystem
{
    /// <summary>Seconds of real time before the map's "Play" is pressed; negative leaves the screens alone.</summary>
    public float Reaction { get; set; } = -1f;

    private int _shownFrames;
    private bool _pressed;
    private EngineHost? _host;

    void IFrameSystem.OnAttached(EngineHost host) => _host = host;

    void IFrameSystem.OnInput()
    {
        var host = _host;
        if (host is null || Reaction < 0f || !host.TryGetSystem<PauseController>(out var pause) || pause?.Map is not { IsShown: true } map)
        {
            _shownFrames = 0;
            _pressed = false;
            return;
        }
        // A paused game's clocks stand still: the wait is counted in frames.
        _shownFrames++;
        if (_pressed || _shownFrames < Reaction * FrameTiming.FrameRate || map.FindButton(LevelMapScreen.PlayText) is not { } play) return;
        var r = play.SceneObject.GetComponent<UiRect>()!.GetScreenRect();
        host.Input.Tap(r.Center, Autoplayer.PointerId);
        _pressed = true;
        Log.Info("Autoplay: pressing Play on the level map");
    }
}
