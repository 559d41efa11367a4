/*
 * Short helpers that build points, splines and native arrays for the tests.
 */
using Morrowick.Engine;
using VantrySpline;

namespace VantrySpline.Tests;

internal static class S
{
    public static SplinePoint P(float x, float y = 0f, float z = 0f) => new(new Vec3(x, y, z), Quat.Identity, Vec3.One);

    /// <summary>A spline not attached to any scene object (world space only).</summary>
    public static Spline Make(SplineMode mode, bool closed, params SplinePoint[] points)
    {
        var s = new Spline();
        Configure(s, mode, closed, points);
        return s;
    }

    /// <summary>
    /// Points go in last, so the mode and closed setters run on an empty spline. A closed Bezier
    /// request is dropped and the spline is left as it was.
    /// </summary>
    public static void Configure(Spline s, SplineMode mode, bool closed, SplinePoint[] points)
    {
        s.Points = Array.Empty<SplinePoint>();
        s.SetSplineMode(mode);
        if (closed && mode != SplineMode.Bezier) s.SetSplineClosed(true);
        s.Points = points;
    }

    public static SplinePoint[] Xs(params float[] xs) => xs.Select(x => P(x)).ToArray();

    /// <summary>
    /// The caller owns the array and must dispose it.
    /// </summary>
    public static NativeArray<SplinePoint> Native(SplinePoint[] points) => new(points, Allocator.Persistent);
}
