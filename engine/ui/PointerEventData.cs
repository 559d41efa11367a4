namespace Morrowick.Engine;

/// <summary>
/// One pointer's event as a handler sees it. The instance is reused for every event of that
/// pointer; copy what you need instead of keeping it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse's left button; touches keep their ids.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Current position in screen pixels, y up from the bottom.</summary>
    public Vec2 Position { get; internal set; }

    /// <summary>Where the pointer went down, in screen pixels.</summary>
    public Vec2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vec2 Delta { get; internal set; }

    /// <summary>The element the press landed on (the topmost pointer target), if any.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The element under the pointer at this event (press and release only).</summary>
    public SceneObject? CurrentTarget { get; internal set; }
}
