using System.Globalization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement.Events;

namespace Morrowick.Game;

/// <summary>
/// The only caller of the publisher's analytics SDK: creates the SDK's own object and reports level
/// starts, gameplay starts and level results. Exists only where a scene contains it, then for the whole run.
/// </summary>
public sealed class VentrixWrapper : GlobalSingletonComponent<VentrixWrapper>
{
    /// <summary>Configuration: the template of the SDK's main component.</summary>
    public ObjectTemplate? ventrixTemplate;

    private EventListener<LevelLoadCompletedEvent>? _onLevelLoadCompleted;
    private EventListener<GameplayStartEvent>? _onGameplayStart;
    private EventListener<LevelCompletedEvent>? _onLevelCompleted;

    protected override void OnCreate()
    {
        if (ventrixTemplate is null)
        {
            Log.Error($"VentrixWrapper on '{Name}': no SDK template is set, so the SDK's main component is not created.");
            return;
        }
        var sdk = Instantiate(ventrixTemplate);
        sdk.Name = ventrixTemplate.Name;
    }

    protected override void OnEnable()
    {
        _onLevelLoadCompleted ??= OnLevelLoadCompleted;
        _onGameplayStart ??= OnGameplayStart;
        _onLevelCompleted ??= OnLevelCompleted;
        EventBus<LevelLoadCompletedEvent>.AddListener(_onLevelLoadCompleted);
        EventBus<GameplayStartEvent>.AddListener(_onGameplayStart);
        EventBus<LevelCompletedEvent>.AddListener(_onLevelCompleted);
    }

    protected override void OnDisable()
    {
        if (_onLevelLoadCompleted is not null) EventBus<LevelLoadCompletedEvent>.RemoveListener(_onLevelLoadCompleted);
        if (_onGameplayStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onGameplayStart);
        if (_onLevelCompleted is not null) EventBus<LevelCompletedEvent>.RemoveListener(_onLevelCompleted);
    }

    // The player's level count, not the database index: a reload reports the same number again.
    // The loader keeps the virtual index below int.MaxValue, so this never wraps negative.
    public void OnLevelLoadCompleted(object? sender, LevelLoadCompletedEvent e) =>
        Ventrix.LevelStarted((e.VirtualLevelIndexAfterLoad + 1).ToString(CultureInfo.InvariantCulture));

    public void OnGameplayStart(object? sender, GameplayStartEvent e) => Ventrix.GameplayStarted();

    public void OnLevelCompleted(object? sender, LevelCompletedEvent e)
    {
        if (e.IsSuccess) Ventrix.LevelCompleted();
        else Ventrix.LevelFailed();
    }
}
