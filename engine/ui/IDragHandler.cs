namespace Morrowick.Engine;

/// <summary>Receives every move of a pointer pressed on this element, wherever the pointer goes.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
