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

/// <summary>Receives the press of a pointer that lands on this element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Receives every move of a pointer pressed on this element, wherever the pointer goes.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>Receives the release of a pointer pressed on this element, wherever it is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Receives a release over the same element the pointer was pressed on.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
