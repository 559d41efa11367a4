namespace Morrowick.Engine;

/// <summary>
/// Places a user-interface element inside its parent element (or its canvas), in the canvas's
/// reference pixels. Anchors are fractions of the parent's rectangle (0,0 bottom-left, 1,1
/// top-right); the pivot is a fraction of this element's own rectangle. An object without a
/// UiRect fills its parent's rectangle. The object's local scale (x, y) scales the element and its
/// children about the pivot, so scale tweens work on widgets.
/// </summary>
public sealed class UiRect : Component
{
    public Vec2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vec2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point, in reference pixels.</summary>
    public Vec2 AnchoredPosition { get; set; }

    /// <summary>Size added to the span of the anchors; equals the size when the anchors coincide.</summary>
    public Vec2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Anchors at one point of the parent with a fixed size.</summary>
    public UiRect Place(Vec2 anchor, Vec2 anchoredPosition, Vec2 size, Vec2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        Pivot = pivot ?? new Vec2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (reference pixels).</summary>
    public UiRect Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        Pivot = new Vec2(0.5f, 0.5f);
        SizeDelta = new Vec2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vec2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>
    /// Moves the element so that its pivot lands on a screen point (pixels, y up), e.g. one from
    /// <see cref="Camera.WorldToScreenPoint"/> for a marker over a world object.
    /// </summary>
    public void SetScreenPosition(Vec2 screenPixels)
    {
        var obj = SceneObject;
        if (obj.Parent is null || !UiLayout.TryCompute(obj.Parent, out var parent)) return;
        if (parent.Scale.X == 0f || parent.Scale.Y == 0f) return;
        Rect p = parent.Local;
        Vec2 a0 = new(p.X + AnchorMin.X * p.Width, p.Y + AnchorMin.Y * p.Height);
        Vec2 a1 = new(p.X + AnchorMax.X * p.Width, p.Y + AnchorMax.Y * p.Height);
        Vec2 local = new((screenPixels.X - parent.Offset.X) / parent.Scale.X, (screenPixels.Y - parent.Offset.Y) / parent.Scale.Y);
        AnchoredPosition = local - (a0 + Vec2.Scale(a1 - a0, Pivot));
    }

    /// <summary>The element's rectangle on screen in pixels (y up), computed from the current layout.</summary>
    public Rect GetScreenRect() => UiLayout.TryCompute(SceneObject, out var l) ? l.ScreenRect : default;

    /// <summary>The element's size in reference pixels.</summary>
    public Vec2 Size => UiLayout.TryCompute(SceneObject, out var l) ? l.Local.Size : default;
}
