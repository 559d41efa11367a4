namespace Morrowick.Engine;

/// <summary>
/// The six planes of a perspective camera's view volume, normals pointing inwards. A box is outside when it
/// lies wholly on the negative side of any plane; boxes near a corner may be kept (conservative, never wrong
/// the other way).
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _near, _far, _left, _right, _bottom, _top;

    public Frustum(Vec3 eye, Quat rotation, float verticalFov, float aspect, float near, float far)
    {
        Vec3 forward = rotation * Vec3.Forward, right = rotation * Vec3.Right, up = rotation * Vec3.Up;
        float tanY = MathF.Tan(verticalFov * 0.5f * Mathf.Deg2Rad), tanX = tanY * aspect;
        _near = new Plane(forward, eye + forward * near);
        _far = new Plane(-forward, eye + forward * far);
        // A side plane holds the eye and one edge direction of the volume; its normal faces the inside.
        _left = new Plane(Vec3.Cross(forward - right * tanX, up) * -1f, eye);
        _right = new Plane(Vec3.Cross(forward + right * tanX, up), eye);
        _bottom = new Plane(Vec3.Cross(forward - up * tanY, right), eye);
        _top = new Plane(Vec3.Cross(forward + up * tanY, right) * -1f, eye);
    }

    public static Frustum Of(Camera camera, float aspect) => new(camera.SceneObject.Position, camera.SceneObject.Rotation,
        camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

    /// <summary>False when the box is certainly outside the view.</summary>
    public bool Intersects(in Bounds box) =>
        Inside(_near, box) && Inside(_far, box) && Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box);

    private static bool Inside(in Plane p, in Bounds b)
    {
        Vec3 n = p.Normal, e = b.Extents;
        float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        return p.GetDistanceToPoint(b.Center) >= -reach;
    }
}
