namespace Morrowick.Engine;

/// <summary>A unit normal and a distance; a point is on the positive side when normal·point + distance > 0.</summary>
public struct Plane
{
    public Vec3 Normal;
    public float Distance;

    public Plane(Vec3 normal, float distance) { Normal = normal.Normalized; Distance = distance; }
    public Plane(Vec3 normal, Vec3 point) { Normal = normal.Normalized; Distance = -Vec3.Dot(Normal, point); }
    public Plane(Vec3 a, Vec3 b, Vec3 c)
    {
        Normal = Vec3.Cross(b - a, c - a).Normalized;
        Distance = -Vec3.Dot(Normal, a);
    }

    public readonly float GetDistanceToPoint(Vec3 point) => Vec3.Dot(Normal, point) + Distance;
    public readonly bool GetSide(Vec3 point) => GetDistanceToPoint(point) > 0f;
    public readonly bool SameSide(Vec3 a, Vec3 b) => GetSide(a) == GetSide(b);
    public readonly Vec3 ClosestPointOnPlane(Vec3 point) => point - Normal * GetDistanceToPoint(point);

    /// <summary>Distance along the ray to the plane; false when parallel or behind.</summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float vdot = Vec3.Dot(ray.Direction, Normal);
        float ndot = -Vec3.Dot(ray.Origin, Normal) - Distance;
        if (Mathf.Approximately(vdot, 0f)) { enter = 0f; return false; }
        enter = ndot / vdot;
        return enter > 0f;
    }

    public override readonly string ToString() => FormattableString.Invariant($"(normal:{Normal}, distance:{Distance:F2})");
}
