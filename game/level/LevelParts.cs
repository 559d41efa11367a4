using Morrowick.Common.Input;
using Morrowick.Engine;

namespace Morrowick.Game.Level;

/// <summary>What a level scene's builder made, for the automatic player, the HUD and tests; one per level scene.</summary>
public sealed class LevelParts : Component
{
    public LevelData Level = null!;
    /// <summary>1 and up for a generated level ("Endless 3"), 0 for a shipped one.</summary>
    public int EndlessNumber;
    /// <summary>The last shipped level, after which the generated ones come.</summary>
    public bool Finale;
    public PlayerMotor Motor = null!;
    public PlayerController Controller = null!;
    public PlayerLevelEndController LevelEndController = null!;
    public SkateBoard Board = null!;
    public CurvedMeshSampler Profile = null!;
    public PlatformSampler Platform = null!;
    public SinglePointerDragHandlerView Drag = null!;
    public LevelEndDataKeeper Keeper = null!;
    public LevelEndLayout LevelEnd = null!;
    public List<Skater> Skaters = new();
    public List<Gold> Coins = new();
    public List<Barrier> Barriers = new();
    public List<Slicer> Slicers = new();
    public FinishLine Finish = null!;

    protected override void OnCreate() => Host.GetSystem<LevelSession>().Opened(this);
    protected override void OnDestroy() => Host.GetSystem<LevelSession>().Closed(this);
}
