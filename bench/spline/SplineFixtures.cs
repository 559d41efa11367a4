using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Morrowick.Engine;
using VantrySpline;

namespace LongboardRun.Benchmarks;

internal static class SplineFixtures
{
    /// <summary>A winding curve of n points; in Bezier mode n is padded to 3K + 1 by the caller.</summary>
    public static SplinePoint[] Winding(int n)
    {
        var pts = new SplinePoint[n];
        for (int i = 0; i < n; i++)
            pts[i] = new SplinePoint(new Vec3(MathF.Sin(i * 0.4f) * 4f, MathF.Cos(i * 0.25f), i * 1.5f), Quat.Euler(0, i * 7f, 0), Vec3.One);
        return pts;
    }

    /// <summary>A board-like curve: a gentle weave of n points along +z, each turned along it and slightly scaled.</summary>
    public static SplinePoint[] Board(int n)
    {
        var pts = new SplinePoint[n];
        for (int i = 0; i < n; i++)
            pts[i] = new SplinePoint(new Vec3(MathF.Sin(i * 0.3f) * 0.8f, 0.1f * i, i * 0.25f), Quat.Euler(-5f, MathF.Cos(i * 0.3f) * 20f, 0), new Vec3(1f, 1f + 0.02f * i, 1f));
        return pts;
    }

    public static EngineHost StartHost()
    {
        Log.ConsoleEnabled = false;
        return new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0) });
    }

    /// <summary>The followers' curve: 16 winding points with a current mirror.</summary>
    public static Spline FollowedSpline(SplineMode mode)
    {
        var spline = new SceneObject("spline").AddComponent<Spline>();
        spline.SetSplineMode(mode);
        spline.Points = Winding(16);
        spline.UpdateNative();
        return spline;
    }

    /// <summary>Where follower i starts: beside the curve, spread along its length.</summary>
    public static Vec3 FollowerStart(int i) => new(MathF.Sin(i) * 3f, 0f, i * 0.024f);
}
