using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>Lets the pointer set a left-to-right slider: a press or a drag puts its value under the pointer.</summary>
public sealed class SliderDrag : Component, IPointerDownHandler, IDragHandler
{
    public Slider? slider;

    public void OnPointerDown(PointerEventData eventData) => SetFrom(eventData.Position);
    public void OnDrag(PointerEventData eventData) => SetFrom(eventData.Position);

    private void SetFrom(Vec2 screen)
    {
        if (slider is null) return;
        Rect r = slider.GetComponent<UiRect>()!.GetScreenRect();
        if (r.Width <= 0f) return;
        slider.NormalizedValue = Mathf.Clamp01((screen.X - r.X) / r.Width);
    }
}
