using Morrowick.Engine;

namespace Morrowick.Common.Input;

/// <summary>Hands the followed pointer's gesture to its listeners, the drag as one offset in inches from the press.</summary>
public class SinglePointerDragHandlerView : SinglePointerInputHandlerView
{
    /// <summary>Used when the screen reports no density, so that a drag still moves things: the common desktop density.</summary>
    public const float FallbackDpi = 96f;

    private readonly List<ISingleDragInputListener> _listeners = new();

    /// <summary>Appends the listener; one added twice is notified twice.</summary>
    public void AddListener(ISingleDragInputListener listener) => _listeners.Add(listener);

    /// <summary>Removes the first occurrence, if any.</summary>
    public void RemoveListener(ISingleDragInputListener listener) => ListRemoval.RemoveFirst(_listeners, listener);

    /// <summary>(current − press position) in inches; x to the right, y upwards.</summary>
    public static Vec2 CalculateCumulativeDrag(PointerEventData eventData) =>
        (eventData.Position - eventData.PressPosition) / EffectiveDpi(Screen.Dpi);

    /// <summary>The density to divide by: the screen's, or <see cref="FallbackDpi"/> when it is 0, negative or not a number.</summary>
    public static float EffectiveDpi(float screenDpi) => screenDpi > 0f && float.IsFinite(screenDpi) ? screenDpi : FallbackDpi;

    protected override void OnSinglePointerDown(PointerEventData eventData)
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]?.OnInputStart();
    }

    protected override void OnSinglePointerDrag(PointerEventData eventData)
    {
        var drag = CalculateCumulativeDrag(eventData);
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]?.OnDrag(drag);
    }

    protected override void OnSinglePointerUp(PointerEventData eventData)
    {
        var drag = CalculateCumulativeDrag(eventData);
        for (int i = 0; i < _listeners.Count; i++)
        {
            var listener = _listeners[i];
            if (listener is null) continue;
            listener.OnDrag(drag);
            listener.OnInputEnd();
        }
    }
}
