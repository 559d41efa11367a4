using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>
/// Counts collected gold and remembers how the current level's playing phase ended. Lives for the whole
/// process, so a scene loaded before play must contain it: it learns the result only by listening.
/// </summary>
public sealed class GameManager : GlobalSingletonComponent<GameManager>
{
    public enum LevelResult
    {
        HasNotDetermined = 0,
        Success = 1,
        Fail = 2,
    }

    private int _goldCount;

    private EventListener<LevelEndEvent>? _onLevelEnd;
    private EventListener<GameplayStartEvent>? _onGameplayStart;

    /// <summary>How the last level's playing phase ended.</summary>
    public LevelResult Result { get; set; } = LevelResult.HasNotDetermined;

    /// <summary>Coins collected in the current level's run.</summary>
    public int GoldCount => _goldCount;

    /// <summary>Set once the level-end sequence of the current level has finished.</summary>
    public bool LevelEndSequenceEnded { get; set; }

    /// <summary>Adds one coin and announces the new count.</summary>
    public void AddGold()
    {
        _goldCount++;
        EventBus<GoldCountChange>.Emit(this, new GoldCountChange(_goldCount));
    }

    public void OnLevelEndEvent(object? sender, LevelEndEvent e) =>
        Result = e.Success ? LevelResult.Success : LevelResult.Fail;

    // The manager outlives the levels, so every level's run starts from 0 coins and an open result here.
    public void OnGameplayStart(object? sender, GameplayStartEvent e) => ResetLevelValues();

    /// <summary>Gold count 0, result not determined, level-end sequence not ended.</summary>
    public void ResetLevelValues()
    {
        _goldCount = 0;
        Result = LevelResult.HasNotDetermined;
        LevelEndSequenceEnded = false;
    }

    protected override void OnCreate()
    {
        _onLevelEnd = OnLevelEndEvent;
        _onGameplayStart = OnGameplayStart;
        EventBus<LevelEndEvent>.AddListener(_onLevelEnd);
        EventBus<GameplayStartEvent>.AddListener(_onGameplayStart);
    }

    protected override void OnDestroy()
    {
        if (_onLevelEnd is not null) EventBus<LevelEndEvent>.RemoveListener(_onLevelEnd);
        if (_onGameplayStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onGameplayStart);
        _onLevelEnd = null;
        _onGameplayStart = null;
    }
}
