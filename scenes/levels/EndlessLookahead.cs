using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game.Scenes;

/// <summary>
/// On the finale and on each generated level: once the board crosses the finish line (the run can no longer
/// fail), the next generated level is made and proven in the background while the ending plays.
/// </summary>
public sealed class EndlessLookahead : Component
{
    /// <summary>The generated level this scene plays (0 on the finale).</summary>
    public int endlessNumber;

    private EventListener<PlayerReachedFinishLineEvent>? _onFinish;

    protected override void OnCreate()
    {
        _onFinish = (_, _) => EngineHost.Current?.GetSystem<EndlessLevels>().Prepare(endlessNumber + 1);
        EventBus<PlayerReachedFinishLineEvent>.AddListener(_onFinish);
    }

    protected override void OnDestroy()
    {
        if (_onFinish is not null) EventBus<PlayerReachedFinishLineEvent>.RemoveListener(_onFinish);
    }
}
