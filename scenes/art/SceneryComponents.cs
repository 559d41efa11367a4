using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>Turns its object about the world up axis and lets it bob (coins).</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 180f;
    public float bobHeight = 0.08f;
    public float bobSpeed = 3f;
    /// <summary>Axis in the object's parent space.</summary>
    public Vec3 axis = Vec3.Up;
    private Vec3 _rest;
    private Quat _restRotation;
    private float _phase;

    protected override void OnCreate()
    {
        _rest = SceneObject.LocalPosition;
        _restRotation = SceneObject.LocalRotation;
        _phase = (SceneObject.Position.X + SceneObject.Position.Z) * 0.37f;
    }

    protected override void OnUpdate()
    {
        float t = Time.GameTime;
        SceneObject.LocalRotation = Quat.AngleAxis(t * degreesPerSecond + _phase * 60f, axis) * _restRotation;
        if (bobHeight != 0f) SceneObject.LocalPosition = _rest + new Vec3(0f, bobHeight * MathF.Sin(t * bobSpeed + _phase), 0f);
    }
}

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
        ScreenAnchor.Place(_rect, cam, world, Vec2.Zero, ScreenMargin);
        _screen = new Vec2(s.X, s.Y);
        _depth = s.Z;
        GiveWay(cam);
    }

    /// <summary>Labels update in creation order, so the previous one has already been placed this frame.</summary>
    private void GiveWay(Camera cam)
    {
        var other = previous;
        if (other is null || other.label is null || label is null || other.label.Alpha <= 0f) return;
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas is not null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        float height = MathF.Max(label.FontSize, other.label.FontSize) * scale;
        float width = height * 2.2f;
        Vec2 d = _screen - other._screen;
        if (MathF.Abs(d.Y) >= height || MathF.Abs(d.X) >= width) return;
        if (_depth > other._depth) label.Alpha = 0f;
        else other.label.Alpha = 0f;
    }
}

/// <summary>Keeps the main camera's background at the level's sky colour while the level is open.</summary>
public sealed class SkyColor : Component
{
    public Color color = new(0.55f, 0.78f, 0.98f);

    protected override void OnUpdate()
    {
        var cam = Camera.Main;
        if (cam is not null && cam.BackgroundColor != color) cam.BackgroundColor = color;
    }
}

/// <summary>
/// Makes the main camera cut, not blend, to the level's first camera: the previous level's last view is
/// somewhere else in the world. Blending is restored once the cut has happened.
/// </summary>
public sealed class CameraCutOnStart : Component
{
    private CameraBrain? _brain;
    private CameraBlendCurve _saved;
    private int _frames;

    protected override void OnCreate()
    {
        _brain = Camera.Main?.SceneObject.GetComponent<CameraBrain>();
        if (_brain is null) { Enabled = false; return; }
        _saved = _brain.BlendCurve;
        _brain.BlendCurve = CameraBlendCurve.Cut;
    }

    protected override void OnUpdate()
    {
        // The brain picks the new camera after the late update of the first frame; restore on the second.
        if (++_frames < 2) return;
        if (IsAlive(_brain)) _brain.BlendCurve = _saved;
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (Enabled && IsAlive(_brain)) _brain.BlendCurve = _saved;
    }
}
