using Morrowick.Engine;

namespace VantrySpline;

/// <summary>A sample of a spline: position, rotation and scale interpolated together.</summary>
public struct SplinePoint : IEquatable<SplinePoint>
{
    public Vec3 position;
    public Quat rotation;
    public Vec3 scale;

    public SplinePoint(Vec3 position, Quat rotation, Vec3 scale)
    {
        this.position = position;
        this.rotation = rotation;
        this.scale = scale;
    }

    /// <summary>
    /// Tolerant comparison: positions, Euler angles (degrees) and scales each closer than a squared
    /// distance of 0.001. Comparing with null or another type is a usage error and throws.
    /// </summary>
    public override readonly bool Equals(object? obj)
    {
        if (obj is SplinePoint other) return Equals(other);
        throw new ArgumentException(
            obj == null
                ? "A SplinePoint can only be compared with another SplinePoint, not with null."
                : $"A SplinePoint can only be compared with another SplinePoint, not with {obj.GetType().Name}.",
            nameof(obj));
    }

    public readonly bool Equals(SplinePoint other) =>
        (position - other.position).SqrMagnitude < 0.001f
        && (rotation.EulerAngles - other.rotation.EulerAngles).SqrMagnitude < 0.001f
        && (scale - other.scale).SqrMagnitude < 0.001f;

    /// <summary>Exact-field hash; it does not follow the tolerant equality.</summary>
    public override readonly int GetHashCode()
    {
        unchecked
        {
            int h = -1285106862;
            h = h * -1521134295 + position.GetHashCode();
            h = h * -1521134295 + rotation.GetHashCode();
            h = h * -1521134295 + scale.GetHashCode();
            return h;
        }
    }

    public static bool operator ==(SplinePoint a, SplinePoint b) => a.Equals(b);
    public static bool operator !=(SplinePoint a, SplinePoint b) => !a.Equals(b);

    public override readonly string ToString() => $"SplinePoint({position}, {rotation}, {scale})";

    /// <summary>True only in Bezier mode for an index that is not a multiple of 3.</summary>
    public static bool IsHandle(SplineMode mode, int index) => mode == SplineMode.Bezier && index % 3 != 0;

    public static int GetAnchorIndex(SplineMode mode, int index)
    {
        if (mode != SplineMode.Bezier) return index;
        return (index % 3) switch
        {
            1 => index - 1,
            2 => index + 1,
            _ => index,
        };
    }

    public static void GetHandleIndexes(SplineMode mode, bool isClosed, int pointCount, int index,
        out int handleIndex0, out int handleIndex1)
    {
        if (mode != SplineMode.Bezier)
        {
            handleIndex0 = index;
            handleIndex1 = index;
            return;
        }
        int a = GetAnchorIndex(mode, index);
        handleIndex0 = a - 1;
        handleIndex1 = a + 1;
        if (isClosed)
        {
            if (handleIndex0 == -1) handleIndex0 = pointCount - 1;
            if (handleIndex1 == pointCount) handleIndex1 = 1;
        }
    }
}
