/*
 * Turns a local centre and radius into a world sphere with bounds, and tests rays against it.
 * RaycastWorld reads only the world values cached by UpdateWorldShape, so that must run first
 * after a change.
 */
namespace Morrowick.Engine;

/// <summary>A sphere around a local centre; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vec3 _center;
    private float _radius = 0.5f;

    internal float WorldRadius;

    public SphereCollider() => MeshQuery = new MeshQueryCache();

    public Vec3 Center
    {
        get => _center;
        set { PhysicsChecks.Finite(value, nameof(Center), this); _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"SphereCollider '{Name}': the radius must be a finite number above 0.");
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void UpdateWorldShape(in Mat4 m)
    {
        WorldCenter = m.MultiplyPoint3x4(_center);
        // The matrix columns are the scaled axes, so their lengths give the scale whatever the
        // rotation: scale (1, 3, 2) with radius 0.5 gives 1.5.
        float s = MathF.Max(new Vec3(m.M00, m.M10, m.M20).Magnitude, MathF.Max(new Vec3(m.M01, m.M11, m.M21).Magnitude, new Vec3(m.M02, m.M12, m.M22).Magnitude));
        WorldRadius = _radius * s;
        MinHalfExtent = WorldRadius;
        WorldBounds = new Bounds { Center = WorldCenter, Extents = new Vec3(WorldRadius, WorldRadius, WorldRadius) };
    }

    internal override bool RaycastWorld(in Ray ray, float maxDistance, out float distance, out Vec3 normal)
    {
        distance = 0f; normal = default;
        Vec3 oc = ray.Origin - WorldCenter;
        float c = oc.SqrMagnitude - WorldRadius * WorldRadius;
        if (c <= 0f) return false; // starts inside
        // Solves t² + 2bt + c = 0, which assumes a unit-length direction; b above 0 means the ray
        // points away.
        float b = Vec3.Dot(oc, ray.Direction);
        if (b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root is the entry point: aimed at the centre from 5 away, radius 1 gives b =
        // -5, c = 24, disc = 1, t = 4.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance) return false;
        distance = t;
        normal = (ray.GetPoint(t) - WorldCenter).Normalized;
        return true;
    }
}
