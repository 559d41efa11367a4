namespace Morrowick.Engine;

/// <summary>A visible canvas of this frame and its items in the draw list.</summary>
public readonly record struct UiCanvasItem(Canvas Canvas, float ScaleFactor, Rect PixelRect, int FirstItem, int ItemCount);
