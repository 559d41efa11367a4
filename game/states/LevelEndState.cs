using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.FSM.ComponentBased;
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game;

/// <summary>
/// Waits for the level-end sequence (success) or a moment (failure), freezes the game, shows the result
/// screen and, when the player closes it, asks for the next level or the same one again.
/// </summary>
public sealed class LevelEndState : StateComponent
{
    public const float SuccessMenuDelay = 3f;
    public const float FailMenuDelay = 1.5f;

    private Action<LevelSuccessMenu>? _onSuccessClose;
    private Action<LevelFailMenu>? _onFailClose;
    private EventListener<LevelEndSequenceFinishedEvent>? _onSequenceFinished;

    // Made with the level, not when the level ends.
    protected override void OnCreate()
    {
        _onSuccessClose = OnLevelSuccessMenuClose;
        _onFailClose = OnLevelFailMenuClose;
        _onSequenceFinished = OnLevelEndSequenceFinished;
    }

    // Runs when the machine asks for the entry, as a routine's first step would; it waits for nothing.
    protected override IEnumerator OnEnter()
    {
        var entry = base.OnEnter();
        LevelSuccessMenu.Instance!.OnClose += _onSuccessClose;
        LevelFailMenu.Instance!.OnClose += _onFailClose;
        EventBus<LevelEndSequenceFinishedEvent>.AddListener(_onSequenceFinished!);
        // On success the level-end sequence is still running; its end opens the success screen.
        if (GameManager.Instance!.Result == GameManager.LevelResult.Fail) StartRoutine(OpenFailMenu());
        return entry;
    }

    public void OnLevelEndSequenceFinished(object? sender, LevelEndSequenceFinishedEvent e)
    {
        StartRoutine(OpenSuccessMenu());
        GameManager.Instance!.LevelEndSequenceEnded = true;
    }

    public IEnumerator OpenSuccessMenu()
    {
        yield return FreezeTime(SuccessMenuDelay);
        LevelSuccessMenu.Instance!.Open();
    }

    public IEnumerator OpenFailMenu()
    {
        yield return FreezeTime(FailMenuDelay);
        LevelFailMenu.Instance!.Open();
    }

    /// <summary>Waits in real time, so it also ends while the game is frozen, then freezes the game.</summary>
    public IEnumerator FreezeTime(float duration)
    {
        yield return new WaitForSecondsRealtime(duration);
        Time.TimeScale = 0f;
    }

    public void OnLevelSuccessMenuClose(LevelSuccessMenu menu) => StartRoutine(EndLevel());

    public void OnLevelFailMenuClose(LevelFailMenu menu) => StartRoutine(EndLevel());

    /// <summary>
    /// Leaves the phase without a transition, starts the next load, then records the completion: the
    /// loader's indices still name the finished level until its load routine ends.
    /// </summary>
    public IEnumerator EndLevel()
    {
        yield return OnExit();
        var locator = LevelServiceLocator.Instance;
        // Replaying a level completed before must not move the stored progress back to it.
        bool replay = LevelProgress.IsReplay(locator.ActiveLoader!.CurrentLevelIndex);
        bool isSuccess;
        if (GameManager.Instance!.Result == GameManager.LevelResult.Success)
        {
            locator.ActiveLoader!.LoadNextLevel();
            isSuccess = true;
        }
        else
        {
            locator.ActiveLoader!.ReloadCurrentLevel();
            isSuccess = false;
        }
        locator.ActiveProgressionManager!.HandleLevelComplete(isSuccess,
            canSetLastSuccessfulLevelIndex: !replay, canSetLastSuccessfulVirtualLevelIndex: !replay);
    }

    // A level unloaded while this phase runs (a level file reloaded on a result screen) never exits it;
    // the bus would keep calling the destroyed state.
    protected override void OnDestroy()
    {
        if (_onSequenceFinished is not null) EventBus<LevelEndSequenceFinishedEvent>.RemoveListener(_onSequenceFinished);
        base.OnDestroy();
    }

    protected override IEnumerator OnExit()
    {
        if (_onSuccessClose is not null && LevelSuccessMenu.Instance is { } success) success.OnClose -= _onSuccessClose;
        if (_onFailClose is not null && LevelFailMenu.Instance is { } fail) fail.OnClose -= _onFailClose;
        if (_onSequenceFinished is not null) EventBus<LevelEndSequenceFinishedEvent>.RemoveListener(_onSequenceFinished);
        Time.TimeScale = 1f;
        return base.OnExit();
    }
}
