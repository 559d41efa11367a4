namespace Morrowick.Game;

/// <summary>What met the board: a barrier that takes riders, or a slicer that cuts it.</summary>
public enum HazardKind { Barrier, Slicer }
