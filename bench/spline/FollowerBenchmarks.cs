using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Morrowick.Engine;
using VantrySpline;

namespace LongboardRun.Benchmarks;

/// <summary>A host and the followed curve, in the two modes whose projection costs differ most.</summary>
public abstract class FollowerBenchmarks
{
    protected EngineHost _host = null!;
    protected Spline _spline = null!;

    [Params(SplineMode.Linear, SplineMode.BSpline)]
    public SplineMode Mode;

    protected void StartHostAndSpline()
    {
        _host = SplineFixtures.StartHost();
        _spline = SplineFixtures.FollowedSpline(Mode);
    }
}
