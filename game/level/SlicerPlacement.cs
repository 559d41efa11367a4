namespace Morrowick.Game.Level;

public sealed class SlicerPlacement : ItemPlacement
{
    /// <summary>Slides across the track, or (null) stands still.</summary>
    public HazardMotion? Motion;
}
