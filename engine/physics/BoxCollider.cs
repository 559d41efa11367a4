/*
 * Turns a box's local centre and size into world-space axes, half lengths and bounds, and answers
 * ray casts and point conversions from those stored values. The property setters only store the
 * local shape and call ShapeChanged. UpdateWorldShape derives the world values from a matrix, so
 * it has to run after a change before the corner, conversion and ray methods reflect it.
 */
namespace Morrowick.Engine;

/// <summary>An oriented box around a local centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vec3 _center;
    private Vec3 _size = Vec3.One;

    internal Vec3 Axis0 = Vec3.Right, Axis1 = Vec3.Up, Axis2 = Vec3.Forward;
    internal Vec3 Half = new(0.5f, 0.5f, 0.5f);

    public BoxCollider() => MeshQuery = new MeshQueryCache();

    public Vec3 Center
    {
        get => _center;
        set { PhysicsChecks.Finite(value, nameof(Center), this); _center = value; ShapeChanged(); }
    }

    /// <summary>Edge lengths in local units; each must be 0 or more.</summary>
    public Vec3 Size
    {
        get => _size;
        set
        {
            PhysicsChecks.Finite(value, nameof(Size), this);
            // Tested before the store, so a rejected size leaves the old one in place.
            if (value.X < 0f || value.Y < 0f || value.Z < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"BoxCollider '{Name}': sizes must not be negative.");
            _size = value;
            ShapeChanged();
        }
    }

    internal Vec3 Axis(int i) => i == 0 ? Axis0 : i == 1 ? Axis1 : Axis2;

    internal override void UpdateWorldShape(in Mat4 m)
    {
        WorldCenter = m.MultiplyPoint3x4(_center);
        Vec3 c0 = new(m.M00, m.M10, m.M20), c1 = new(m.M01, m.M11, m.M21), c2 = new(m.M02, m.M12, m.M22);
        // Column lengths are the scale along each local axis: size 2 under scale 3 gives a half
        // length of 2 × 0.5 × 3 = 3.
        float l0 = c0.Magnitude, l1 = c1.Magnitude, l2 = c2.Magnitude;
        // An axis scaled to nothing has no direction to normalise, so a fixed unit axis avoids
        // dividing by zero.
        Axis0 = l0 > 1e-9f ? c0 / l0 : Vec3.Right;
        Axis1 = l1 > 1e-9f ? c1 / l1 : Vec3.Up;
        Axis2 = l2 > 1e-9f ? c2 / l2 : Vec3.Forward;
        Half = new Vec3(MathF.Abs(_size.X) * 0.5f * l0, MathF.Abs(_size.Y) * 0.5f * l1, MathF.Abs(_size.Z) * 0.5f * l2);
        MinHalfExtent = MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z));
        // Each world extent sums the three half edges' reach along that axis: half lengths of 1
        // turned 45° about Z reach 0.707 + 0.707 = 1.414 in X.
        Vec3 e = new(
            MathF.Abs(Axis0.X) * Half.X + MathF.Abs(Axis1.X) * Half.Y + MathF.Abs(Axis2.X) * Half.Z,
            MathF.Abs(Axis0.Y) * Half.X + MathF.Abs(Axis1.Y) * Half.Y + MathF.Abs(Axis2.Y) * Half.Z,
            MathF.Abs(Axis0.Z) * Half.X + MathF.Abs(Axis1.Z) * Half.Y + MathF.Abs(Axis2.Z) * Half.Z);
        WorldBounds = new Bounds { Center = WorldCenter, Extents = e };
    }

    /// <summary>World position of corner i (bit 0: x sign, bit 1: y sign, bit 2: z sign).</summary>
    internal Vec3 Corner(int i) =>
        WorldCenter + Axis0 * ((i & 1) != 0 ? Half.X : -Half.X) + Axis1 * ((i & 2) != 0 ? Half.Y : -Half.Y) + Axis2 * ((i & 4) != 0 ? Half.Z : -Half.Z);

    /// <summary>Point expressed in box coordinates (along the axes, from the centre).</summary>
    internal Vec3 ToLocal(Vec3 p)
    {
        Vec3 d = p - WorldCenter;
        return new Vec3(Vec3.Dot(d, Axis0), Vec3.Dot(d, Axis1), Vec3.Dot(d, Axis2));
    }

    internal Vec3 FromLocal(Vec3 l) => WorldCenter + Axis0 * l.X + Axis1 * l.Y + Axis2 * l.Z;

    internal override bool RaycastWorld(in Ray ray, float maxDistance, out float distance, out Vec3 normal)
    {
        distance = 0f; normal = default;
        Vec3 o = ToLocal(ray.Origin);
        Vec3 d = new(Vec3.Dot(ray.Direction, Axis0), Vec3.Dot(ray.Direction, Axis1), Vec3.Dot(ray.Direction, Axis2));
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1; float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float h = Half[i], oi = o[i], di = d[i];
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside, otherwise the pair sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            float t1 = (-h - oi) / di, t2 = (h - oi) / di;
            // Travelling towards plus enters through the minus face, hence -1; the swap below
            // flips it. With oi = -3, di = 1 and h = 1, entry is at 2 and exit at 4.
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            // The latest entry lies beyond the earliest exit, so the ray is never between all the
            // faces at once.
            if (tmin > tmax) return false;
        }
        if (axis < 0 || tmin < 0f || tmin > maxDistance) return false; // behind, inside, or too far
        distance = tmin;
        normal = Axis(axis) * sign;
        return true;
    }
}
