using Morrowick.Engine;
using VantrySpline;

namespace Morrowick.Game;

/// <summary>A place on the board that stays meaningful while the board grows, shrinks and is cut;
/// followers resolve it every frame.</summary>
public readonly record struct SkateBoardIdentifier(Spline? Spline, SkateBoardIdentifier.RetrieveType Type, int Index)
{
    public enum RetrieveType
    {
        First = 0,
        Last = 1,
        Index = 2,
        Center = 3,
    }

    /// <summary>The point this identifier names now; false (and an all-zero point) when it no longer exists.</summary>
    public bool TryGetSplinePoint(out SplinePoint point)
    {
        point = default;
        ReadOnlySpan<SplinePoint> points = Spline is null || Spline.IsDestroyed ? default : Spline.PointSpan;
        int n = points.Length;
        if (n == 0) return false;
        switch (Type)
        {
            case RetrieveType.First:
                point = points[0];
                return true;
            case RetrieveType.Last:
                point = points[n - 1];
                return true;
            case RetrieveType.Index:
                if (Index < 0 || Index >= n) return false;
                point = points[Index];
                return true;
            case RetrieveType.Center:
                if ((n & 1) == 1)
                {
                    point = points[n / 2];
                    return true;
                }
                var a = points[n / 2 - 1];
                var b = points[n / 2];
                point = new SplinePoint(Vec3.Lerp(a.position, b.position, 0.5f), Quat.Lerp(a.rotation, b.rotation, 0.5f), Vec3.One);
                return true;
            default:
                return false;
        }
    }
}
