using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// A text label of a screen-space canvas kept over a world point (landmark distances, the finish banner).
/// Hidden when the point is behind the camera or farther than <see cref="maxDistance"/>.
/// </summary>
public sealed class WorldLabel : Component
{
    public SceneObject? target;
    public Vec3 worldOffset;
    public float maxDistance = 120f;
    public TextLabel? label;
    /// <summary>When set, the label shows only while this object is active (e.g. the level-end scenery).</summary>
    public SceneObject? visibleWith;
    /// <summary>The label before this one in a row (the previous landmark): when the two meet on screen the farther one gives way.</summary>
    public WorldLabel? previous;
    public const float ScreenMargin = 16f;
    private UiRect? _rect;
    private Canvas? _canvas;
    private Vec2 _screen;
    private float _depth;

    protected override void OnCreate() => _rect = SceneObject.GetComponent<UiRect>();

    protected override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (label is null || _rect is null) return;
        if (cam is null || !IsAlive(target) || !target.ActiveInHierarchy || (visibleWith is not null && !visibleWith.ActiveInHierarchy))
        {
            label.Alpha = 0f;
            return;
        }
        Vec3 world = target.Position + worldOffset;
        Vec3 s = cam.WorldToScreenPoint(world);
        bool visible = s.Z > cam.NearClip && s.Z < maxDistance;
        label.Alpha = visible ? Math.Clamp((maxDistance - s.Z) / (maxDistance * 0.25f), 0f, 1f) : 0f;
        // Kept wholly inside the screen, so a label near the edge is read rather than cut.
        if (!visible) return;
        // Where the label really stands: two labels pushed against the same edge meet there.
        ScreenAnchor.Place(_rect, cam, world, Vec2.Zero, ScreenMargin, out _screen);
        _depth = s.Z;
        GiveWay(cam);
    }

    /// <summary>Labels update in creation order, so the previous one has already been placed this frame.</summary>
    private void GiveWay(Camera cam)
    {
        var other = previous;
        if (other is null || other.label is null || label is null || other.label.Alpha <= 0f) return;
        float scale = ScreenAnchor.CanvasScale(_canvas ??= GetComponentInParent<Canvas>());
        float height = MathF.Max(label.FontSize, other.label.FontSize) * scale;
        // About two thirds of the font size a character: "500  ×3" is more than twice as wide as "500".
        float width = height * 0.65f * Math.Max(label.Text.Length, other.label.Text.Length);
        Vec2 d = _screen - other._screen;
        if (MathF.Abs(d.Y) >= height || MathF.Abs(d.X) >= width) return;
        if (_depth > other._depth) label.Alpha = 0f;
        else other.label.Alpha = 0f;
    }
}
