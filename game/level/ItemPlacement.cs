namespace Morrowick.Game.Level;

/// <summary>Where an object stands: arc length along the platform path and sideways x on the profile.</summary>
public class ItemPlacement
{
    public float Distance;
    public float Offset;
}
