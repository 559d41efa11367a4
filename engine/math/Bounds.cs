/*
 * Stores a box as centre and half-size and derives Size, Min and Max from them on each read.
 * Changes made through corners go through SetMinMax, which turns two corners back into centre and
 * extents, and the containment, overlap, distance and ray queries work on the derived corners.
 * Touching counts as inside or overlapping.
 */
namespace Morrowick.Engine;

/// <summary>An axis-aligned box given by centre and extents.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vec3 Center;
    public Vec3 Extents;

    /// <summary>
    /// Takes the full size, while the field holds half of it: a size of 4 is stored as an extent of
    /// 2.
    /// </summary>
    public Bounds(Vec3 center, Vec3 size) { Center = center; Extents = size * 0.5f; }

    public Vec3 Size { readonly get => Extents * 2f; set => Extents = value * 0.5f; }
    /// <summary>
    /// Setting one corner keeps the opposite one in place, so both the centre and the size change.
    /// </summary>
    public Vec3 Min { readonly get => Center - Extents; set => SetMinMax(value, Max); }
    public Vec3 Max { readonly get => Center + Extents; set => SetMinMax(Min, value); }

    public static Bounds FromMinMax(Vec3 min, Vec3 max)
    {
        Bounds b = default;
        b.SetMinMax(min, max);
        return b;
    }

    public void SetMinMax(Vec3 min, Vec3 max)
    {
        Extents = (max - min) * 0.5f;
        Center = min + Extents;
    }

    public void Encapsulate(Vec3 point) => SetMinMax(Vec3.Min(Min, point), Vec3.Max(Max, point));
    /// <summary>
    /// Adding the two opposite corners is enough, since the result is axis-aligned too.
    /// </summary>
    public void Encapsulate(Bounds b) { Encapsulate(b.Center - b.Extents); Encapsulate(b.Center + b.Extents); }
    /// <summary>
    /// The amount is the growth in total size: Expand(2) moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => Extents += Vec3.One * (amount * 0.5f);

    public readonly bool Contains(Vec3 p)
    {
        Vec3 min = Min, max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds b)
    {
        Vec3 amin = Min, amax = Max, bmin = b.Min, bmax = b.Max;
        return amin.X <= bmax.X && amax.X >= bmin.X && amin.Y <= bmax.Y && amax.Y >= bmin.Y && amin.Z <= bmax.Z && amax.Z >= bmin.Z;
    }

    /// <summary>
    /// Clamps each axis to the box, so a point inside is returned unchanged and SqrDistance gives 0
    /// for it.
    /// </summary>
    public readonly Vec3 ClosestPoint(Vec3 p) => Vec3.Min(Vec3.Max(p, Min), Max);
    public readonly float SqrDistance(Vec3 p) => (ClosestPoint(p) - p).SqrMagnitude;

    /// <summary>Ray entry distance by the slab test.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        // The interval of t for which the ray's line is inside all slabs seen so far; each axis
        // can only narrow it.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        Vec3 min = Min, max = Max;
        for (int i = 0; i < 3; i++)
        {
            float o = ray.Origin[i], d = ray.Direction[i];
            // Nearly parallel to this slab, where dividing would blow up: the ray misses if its
            // origin is outside, otherwise the axis sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[i] || o > max[i]) { distance = 0f; return false; }
                continue;
            }
            // For a slab from -1 to 1, origin -3 and direction 1, these are 2 and 4. With
            // direction -1 they are -2 and -4, and the swap puts the smaller first.
            float t1 = (min[i] - o) / d, t2 = (max[i] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) { distance = 0f; return false; }
        }
        // The whole box lies behind the origin.
        if (tmax < 0f) { distance = 0f; return false; }
        // A negative entry means the ray starts inside the box, which reports distance 0.
        distance = MathF.Max(tmin, 0f);
        return true;
    }

    /// <summary>The axis-aligned bounds of this box after a transform.</summary>
    public readonly Bounds Transformed(Mat4 m)
    {
        Vec3 c = m.MultiplyPoint3x4(Center);
        // Absolute values add up the furthest reach of the extents along each output axis, so a
        // rotated box gets an enclosing box that may be larger than the original. A unit cube
        // turned 45 degrees about Z grows from 0.5 to about 0.707 in X and Y extent.
        Vec3 e = new(
            MathF.Abs(m.M00) * Extents.X + MathF.Abs(m.M01) * Extents.Y + MathF.Abs(m.M02) * Extents.Z,
            MathF.Abs(m.M10) * Extents.X + MathF.Abs(m.M11) * Extents.Y + MathF.Abs(m.M12) * Extents.Z,
            MathF.Abs(m.M20) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M22) * Extents.Z);
        return new Bounds { Center = c, Extents = e };
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Center == b.Center && a.Extents == b.Extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);
    public readonly bool Equals(Bounds other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public override readonly string ToString() => $"Center: {Center}, Extents: {Extents}";
}
