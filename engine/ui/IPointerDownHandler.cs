namespace Morrowick.Engine;

/// <summary>Receives the press of a pointer that lands on this element.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
