namespace Morrowick.Game.Level;

public sealed class BarrierPlacement : ItemPlacement
{
    /// <summary>Skaters taken per hit.</summary>
    public int Strength = 1;
    public float Width = 2.4f;
    /// <summary>Slides across the track, swings like a gate, or (null) stands still.</summary>
    public HazardMotion? Motion;
}
