/*
 * Switches the two player controllers on and off in answer to three events on the bus. OnCreate
 * subscribes and disables both, so nothing steers until GameplayStartEvent enables the run
 * controller and sends it forward. The finish line hands control to the level-end controller
 * together with the data keeper from the event, and a death disables both. OnDestroy removes the
 * same delegates that OnCreate stored.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>Keeps exactly the right player controller active: steering during the run, the level-end one after the finish line, none after a death.</summary>
public class PlayerControllerSynchronizer : Component
{
    public PlayerController? playerController;
    public PlayerLevelEndController? playerLevelEndController;

    private EventListener<GameplayStartEvent>? _onGameplayStart;
    private EventListener<PlayerReachedFinishLineEvent>? _onFinishLine;
    private EventListener<PlayerDiedEvent>? _onDied;

    protected override void OnCreate()
    {
        _onGameplayStart = OnGameplayStart;
        _onFinishLine = OnPlayerReachedFinishLine;
        _onDied = OnPlayerDied;
        EventBus<GameplayStartEvent>.AddListener(_onGameplayStart);
        EventBus<PlayerReachedFinishLineEvent>.AddListener(_onFinishLine);
        EventBus<PlayerDiedEvent>.AddListener(_onDied);
        SetEnabled(playerController, false);
        SetEnabled(playerLevelEndController, false);
    }

    protected override void OnDestroy()
    {
        if (_onGameplayStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onGameplayStart);
        if (_onFinishLine is not null) EventBus<PlayerReachedFinishLineEvent>.RemoveListener(_onFinishLine);
        if (_onDied is not null) EventBus<PlayerDiedEvent>.RemoveListener(_onDied);
    }

    private void OnGameplayStart(object? sender, GameplayStartEvent e)
    {
        if (!EngineObject.IsAlive(playerController)) return;
        playerController!.Enabled = true;
        playerController.StartGoingForward();
    }

    private void OnPlayerReachedFinishLine(object? sender, PlayerReachedFinishLineEvent e)
    {
        // The run controller goes first because its OnDisable resets the motor's targets; done
        // later, that could overwrite targets belonging to the level-end sequence.
        SetEnabled(playerController, false);
        if (!EngineObject.IsAlive(playerLevelEndController)) return;
        playerLevelEndController!.Enabled = true;
        playerLevelEndController.StartLevelEndSequence(e.LevelEndDataKeeper);
    }

    private void OnPlayerDied(object? sender, PlayerDiedEvent e)
    {
        SetEnabled(playerController, false);
        SetEnabled(playerLevelEndController, false);
    }

    /// <summary>
    /// Skips a controller that is unassigned or already destroyed, so a scene without a level-end
    /// controller still works.
    /// </summary>
    private static void SetEnabled(Component? component, bool enabled)
    {
        if (EngineObject.IsAlive(component)) component!.Enabled = enabled;
    }
}
