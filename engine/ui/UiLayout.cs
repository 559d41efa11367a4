namespace Morrowick.Engine;

/// <summary>Layout of one element: its rectangle in canvas units and the map from canvas units to screen pixels.</summary>
internal struct UiLayout
{
    public Rect Local;      // canvas reference units, origin at the canvas's bottom-left
    public Vec2 Scale;      // screen = local * Scale + Offset
    public Vec2 Offset;

    public readonly Rect ScreenRect => new Rect(Local.X * Scale.X + Offset.X, Local.Y * Scale.Y + Offset.Y,
        Local.Width * Scale.X, Local.Height * Scale.Y).Normalized;

    public static UiLayout ForCanvas(Canvas canvas)
    {
        float s = canvas.ScaleFactor;
        Vec2 screen = Screen.Size;
        return new UiLayout { Local = new Rect(0f, 0f, screen.X / s, screen.Y / s), Scale = new Vec2(s, s), Offset = Vec2.Zero };
    }

    /// <summary>The layout of a child object given its parent's.</summary>
    public static UiLayout ForChild(in UiLayout parent, SceneObject obj)
    {
        var r = obj.GetComponent<UiRect>();
        if (r is null) return parent;
        Rect p = parent.Local;
        Vec2 a0 = new(p.X + r.AnchorMin.X * p.Width, p.Y + r.AnchorMin.Y * p.Height);
        Vec2 a1 = new(p.X + r.AnchorMax.X * p.Width, p.Y + r.AnchorMax.Y * p.Height);
        Vec2 span = a1 - a0;
        Vec2 size = span + r.SizeDelta;
        Vec2 pivotPoint = a0 + Vec2.Scale(span, r.Pivot) + r.AnchoredPosition;
        Vec2 min = pivotPoint - Vec2.Scale(size, r.Pivot);
        Vec3 ls = obj.LocalScale;
        return new UiLayout
        {
            Local = new Rect(min.X, min.Y, size.X, size.Y),
            Scale = new Vec2(parent.Scale.X * ls.X, parent.Scale.Y * ls.Y),
            Offset = new Vec2(parent.Offset.X + parent.Scale.X * pivotPoint.X * (1f - ls.X),
                              parent.Offset.Y + parent.Scale.Y * pivotPoint.Y * (1f - ls.Y)),
        };
    }

    /// <summary>Walks up to the nearest canvas and back down; false when the object is on no canvas.</summary>
    public static bool TryCompute(SceneObject obj, out UiLayout layout)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas is not null) { layout = ForCanvas(canvas); return true; }
        if (obj.Parent is null || !TryCompute(obj.Parent, out var parent)) { layout = default; return false; }
        layout = ForChild(parent, obj);
        return true;
    }
}
