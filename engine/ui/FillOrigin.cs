namespace Morrowick.Engine;

/// <summary>Where a fill starts: Horizontal uses Left/Right, Vertical Bottom/Top, radial any of the four.</summary>
public enum FillOrigin { Left = 0, Bottom = 1, Right = 2, Top = 3 }
