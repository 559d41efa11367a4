namespace Morrowick.Engine;

/// <summary>A clickable element; put it on an object with a pointer target (an image) or above one.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;

    /// <summary>Raised on a click while interactable.</summary>
    public event Action? OnClick;

    /// <summary>True between a press and its release (for a pressed look).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and not inside a non-interactable group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>Clicks the button as a player would.</summary>
    public void Click()
    {
        if (IsInteractable) OnClick?.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => IsPressed = IsInteractable;
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => IsPressed = false;
    void IPointerClickHandler.OnPointerClick(PointerEventData e) => Click();

    protected internal override void OnDisable() => IsPressed = false;
}
