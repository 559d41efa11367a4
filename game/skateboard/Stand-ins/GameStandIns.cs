using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Game
{
    // Stand-ins until the game flow area lands; same names and shapes as the shared plan.
    public readonly record struct GameplayStartEvent;
    public readonly record struct GoldCountChange(int Count);
    public readonly record struct SkaterCountChangedEvent(int Count);
    public readonly record struct PlayerDiedEvent;
    public readonly record struct PlayerReachedFinishLineEvent(LevelEndDataKeeper LevelEndDataKeeper);
    public readonly record struct LevelEndEvent(bool Success);
    public readonly record struct LevelEndSequenceFinishedEvent;

    public sealed class GameManager : GlobalSingletonComponent<GameManager>
    {
        private int _goldCount;
        public bool LevelEndSequenceEnded { get; set; }

        public void AddGold()
        {
            _goldCount++;
            EventBus<GoldCountChange>.Emit(this, new GoldCountChange(_goldCount));
        }
    }

    public sealed class LevelEndDataKeeper : Component { }

    public sealed class PlayerMotor : Component
    {
        public float forwardSpeed;
        public float ForwardSpeed { get => forwardSpeed; set => forwardSpeed = value; }

        public void MoveByDistance(float distance) => SceneObject.Position += SceneObject.Forward * distance;

        public void MoveToPositionImmediate(Vec3 position) => SceneObject.Position = position;
    }
}

namespace Morrowick.Game.Core
{
    public readonly record struct SharedConfiguration(Material[] CollectedSkaterMaterials);

    public sealed class GameConfig : SingletonModule<GameConfig>
    {
        public SharedConfiguration Shared { get; set; }
    }
}
