using Morrowick.Engine;

namespace Morrowick.Game.Level;

public sealed class TrackData
{
    /// <summary>Points the middle of the track passes through, in order.</summary>
    public List<Vec3> Nodes = new();
    public ProfileShape Profile = new();
}
