using Morrowick.Engine;

namespace Morrowick.Common.Input;

/// <summary>
/// Sits on a user-interface element and follows exactly one pointer from its press to its release; any other
/// pointer that touches the element meanwhile is ignored, also after the first one is released.
/// </summary>
public class SinglePointerInputHandlerView : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>No pointer is held.</summary>
    public const int NullPointerID = int.MinValue;

    private int _pointerId = NullPointerID;

    /// <summary>The pointer being followed, or <see cref="NullPointerID"/>.</summary>
    public int PointerId => _pointerId;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointerId != NullPointerID) return;
        _pointerId = eventData.PointerId;
        OnSinglePointerDown(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointerId) return;
        OnSinglePointerDrag(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _pointerId) return;
        _pointerId = NullPointerID;
        OnSinglePointerUp(eventData);
    }

    protected virtual void OnSinglePointerDown(PointerEventData eventData) { }
    protected virtual void OnSinglePointerDrag(PointerEventData eventData) { }
    protected virtual void OnSinglePointerUp(PointerEventData eventData) { }
}
