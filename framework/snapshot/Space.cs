namespace Morrowick.Orbelin.Common.Snapshotting;

/// <summary>The frame a position or rotation is read or written in.</summary>
public enum Space
{
    /// <summary>World coordinates.</summary>
    World = 0,

    /// <summary>Relative to the scene object's parent.</summary>
    Self = 1,
}
