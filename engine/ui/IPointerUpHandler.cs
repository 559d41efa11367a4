namespace Morrowick.Engine;

/// <summary>Receives the release of a pointer pressed on this element, wherever it is released.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
