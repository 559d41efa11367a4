namespace Morrowick.Engine;

/// <summary>
/// A perspective camera looking along its object's forward (left-handed: x right, y up, z forward).
/// Screen points are in pixels with y up from the bottom; their z is the depth along the forward.
/// </summary>
public sealed class Camera : Component, IWorldToScreen
{
    public const string MainCameraTag = "MainCamera";
    private RenderRegistry? _registry;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>The running host's main camera (see <see cref="RenderRegistry.MainCamera"/>), or null.</summary>
    public static Camera? Main => EngineHost.Current is { } host ? RenderRegistry.Of(host).MainCamera : null;

    /// <summary>The running host's enabled cameras on active objects, in enable order.</summary>
    public static IReadOnlyList<Camera> AllEnabled => EngineHost.Current is { } host ? RenderRegistry.Of(host).Cameras : Array.Empty<Camera>();

    public float PixelWidth => Screen.Width;
    public float PixelHeight => Screen.Height;
    public float Aspect => PixelHeight > 0f ? PixelWidth / PixelHeight : 1f;

    /// <summary>World to camera space (x right, y up, z forward; no scale).</summary>
    public Mat4 ViewMatrix
    {
        get
        {
            Quat inv = Quat.Inverse(SceneObject.Rotation);
            return Mat4.Rotate(inv) * Mat4.Translate(-SceneObject.Position);
        }
    }

    /// <summary>
    /// Camera space to clip space: clip w is the camera-space z, and after the divide x, y and z
    /// run from -1 to 1 (z -1 at the near plane, 1 at the far plane). A right-handed renderer
    /// negates z of camera space (and flips its winding) when it converts.
    /// </summary>
    public Mat4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
            float n = NearClip, fa = FarClip;
            return new Mat4
            {
                M00 = f / Aspect,
                M11 = f,
                M22 = (fa + n) / (fa - n), M23 = -2f * fa * n / (fa - n),
                M32 = 1f,
            };
        }
    }

    /// <summary>World point to screen pixels (y up) with z = depth along the camera's forward.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        Vec3 v = WorldToViewportPoint(world);
        return new Vec3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>World point to viewport (0..1 across the screen, y up) with z = depth along the forward.</summary>
    public Vec3 WorldToViewportPoint(Vec3 world)
    {
        Vec3 c = Quat.Inverse(SceneObject.Rotation) * (world - SceneObject.Position);
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = c.Z == 0f ? 1e-7f : c.Z;
        float ndcX = c.X / (z * tan * Aspect);
        float ndcY = c.Y / (z * tan);
        return new Vec3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, c.Z);
    }

    /// <summary>Screen point (pixels, y up; z = depth along the forward) to world.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen) =>
        ViewportToWorldPoint(new Vec3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>Viewport point (0..1, y up; z = depth along the forward) to world.</summary>
    public Vec3 ViewportToWorldPoint(Vec3 viewport)
    {
        Vec3 dir = ViewportDirection(viewport.X, viewport.Y);
        return SceneObject.Position + SceneObject.Rotation * (dir * viewport.Z);
    }

    /// <summary>The ray from the near plane through a screen point (pixels, y up).</summary>
    public Ray ScreenPointToRay(Vec2 screen) => ViewportPointToRay(new Vec2(screen.X / PixelWidth, screen.Y / PixelHeight));

    public Ray ViewportPointToRay(Vec2 viewport)
    {
        Vec3 dir = SceneObject.Rotation * ViewportDirection(viewport.X, viewport.Y);
        return new Ray(SceneObject.Position + dir * NearClip, dir);
    }

    // Camera-space direction with z = 1 through a viewport point.
    private Vec3 ViewportDirection(float vx, float vy)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vec3((vx * 2f - 1f) * tan * Aspect, (vy * 2f - 1f) * tan, 1f);
    }

    protected internal override void OnEnable() => _registry = RenderRegistry.Join(this);
    protected internal override void OnDisable() => _registry = RenderRegistry.Leave(_registry, this);
}
