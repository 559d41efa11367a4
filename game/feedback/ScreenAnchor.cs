using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>Puts a screen element over a world point, optionally kept wholly inside the screen.</summary>
public static class ScreenAnchor
{
    /// <summary>
    /// Moves <paramref name="rect"/>'s pivot to the screen point of <paramref name="world"/> plus
    /// <paramref name="offset"/> (reference pixels). With a <paramref name="margin"/> of 0 or more the whole
    /// rectangle stays that far inside the screen edges. False (and nothing moved) when the point is behind the camera.
    /// </summary>
    public static bool Place(UiRect rect, Camera cam, Vec3 world, Vec2 offset, float margin = -1f) =>
        Place(rect, cam, world, offset, margin, out _);

    /// <summary>The same, also giving the screen point the pivot was moved to (after keeping it inside).</summary>
    public static bool Place(UiRect rect, Camera cam, Vec3 world, Vec2 offset, float margin, out Vec2 placed)
    {
        placed = default;
        Vec3 s = cam.WorldToScreenPoint(world);
        if (s.Z <= 0f) return false;
        float scale = CanvasScale(rect.GetComponentInParent<Canvas>());
        Vec2 p = new(s.X + offset.X * scale, s.Y + offset.Y * scale);
        if (margin >= 0f) p = KeepInside(p, rect.SizeDelta * scale, rect.Pivot, margin * scale, Screen.Size);
        rect.SetScreenPosition(p);
        placed = p;
        return true;
    }

    /// <summary>Screen pixels per reference pixel of <paramref name="canvas"/>; 1 off any canvas.</summary>
    public static float CanvasScale(Canvas? canvas)
    {
        float scale = canvas?.ScaleFactor ?? 1f;
        return scale > 0f ? scale : 1f;
    }

    /// <summary>The pivot point nearest to <paramref name="pivotPoint"/> that keeps a rectangle of <paramref name="size"/> inside the screen.</summary>
    public static Vec2 KeepInside(Vec2 pivotPoint, Vec2 size, Vec2 pivot, float margin, Vec2 screen) =>
        new(Axis(pivotPoint.X, size.X, pivot.X, margin, screen.X), Axis(pivotPoint.Y, size.Y, pivot.Y, margin, screen.Y));

    private static float Axis(float at, float size, float pivot, float margin, float screen)
    {
        float lo = margin + size * pivot, hi = screen - margin - size * (1f - pivot);
        // Wider than the screen: centre it.
        if (lo > hi) return screen * 0.5f - size * (0.5f - pivot);
        return Math.Clamp(at, lo, hi);
    }
}
