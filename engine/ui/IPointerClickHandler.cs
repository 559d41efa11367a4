namespace Morrowick.Engine;

/// <summary>Receives a release over the same element the pointer was pressed on.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
