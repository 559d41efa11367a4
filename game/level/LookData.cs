using Morrowick.Engine;

namespace Morrowick.Game.Level;

/// <summary>Colours of the level.</summary>
public sealed class LookData
{
    public Color Sky = new(0.55f, 0.78f, 0.98f);
    public Color Track = new(0.96f, 0.55f, 0.25f);
    public Color Ground = new(0.42f, 0.75f, 0.42f);
    public SceneryStyle Scenery = SceneryStyle.Meadow;
}

/// <summary>What stands beside the track.</summary>
public enum SceneryStyle
{
    /// <summary>Round trees and grey rocks.</summary>
    Meadow,
    /// <summary>Cacti and sandstone boulders.</summary>
    Desert,
    /// <summary>Snowy pines and white drifts.</summary>
    Snow,
    /// <summary>Tower blocks and lamp posts.</summary>
    City,
}
