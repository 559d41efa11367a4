namespace Morrowick.Game.Level;

/// <summary>One level as read from its file under content/levels/; every value has been checked.</summary>
public sealed class LevelData
{
    /// <summary>The file as shown in messages, e.g. "content/levels/level01.json".</summary>
    public string File = "";
    public string Name = "";
    public TrackData Track = new();
    public PlayerTuning Player = new();
    public List<ItemPlacement> Skaters = new();
    public List<CoinPlacement> Coins = new();
    public List<BarrierPlacement> Barriers = new();
    public List<SlicerPlacement> Slicers = new();
    /// <summary>One-line hints shown as the board reaches them, in the order of their distances.</summary>
    public List<HintPlacement> Hints = new();
    public float FinishLineDistance;
    public LevelEndScenery LevelEnd = new();
    public LookData Look = new();

    /// <summary>The platform path built from the nodes (Bezier chain with smooth handles).</summary>
    public TrackPath Path = null!;
}
