/*
 * Times look-ups on a curved track and on a separate bowl-shaped profile. Setup builds the spline,
 * a platform sampler bound to it and the profile's samples on one host. The benchmarks only query
 * them, and return a sum so the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Morrowick.Engine;
using Morrowick.Game;

namespace LongboardRun.Benchmarks.Game;

/// <summary>The per-step track look-ups: a platform pose by distance, a projection, and the profile look-ups.</summary>
[Config(typeof(BenchConfig))]
public class TrackSamplingBenchmarks
{
    /// <summary>
    /// Loop turns per invocation, by which BenchmarkDotNet divides the time; ProfileLookups makes
    /// two calls per turn, so its figure covers a pair.
    /// </summary>
    private const int Calls = 256;
    private EngineHost _host = null!;
    private PlatformSampler _platform = null!;
    private CurvedMeshSampler _profile = null!;
    private float _length;

    [GlobalSetup]
    public void Setup()
    {
        _host = SplineFixtures.StartHost();
        var spline = new SceneObject("Track").AddComponent<TrackSpline>();
        spline.SetSmoothPath(new[] { new Vec3(0, 0, 0), new Vec3(0, 0, 40), new Vec3(7, -1, 80), new Vec3(3, -2, 120), new Vec3(-5, -2.5f, 160), new Vec3(-3, -3, 200), new Vec3(0, -3, 228) });
        _length = spline.Length;
        _platform = new SceneObject("Sampler").AddComponent<PlatformSampler>();
        _platform.platformSpline = spline;
        _profile = new SceneObject("Profile").AddComponent<CurvedMeshSampler>();
        for (int i = 0; i <= 40; i++)
        {
            // The 41 samples span x = -3.75 to 3.75 and distances 0 to 8, rising to about 0.98 at
            // both ends.
            float x = -3.75f + i * 0.1875f;
            _profile.samples.Add(new CurvedMeshSampler.Sample(new Vec3(x, x * x * 0.07f, 0f), Vec3.Up, i * 0.2f));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Calls)]
    public float PlatformSample()
    {
        float sum = 0f;
        for (int i = 0; i < Calls; i++) sum += _platform.Sample(_length * i / Calls).Position.X;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float PlatformProject()
    {
        float sum = 0f;
        for (int i = 0; i < Calls; i++) sum += _platform.Project(new Vec3(MathF.Sin(i) * 4f, -1f, _length * i / Calls));
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public float ProfileLookups()
    {
        float sum = 0f;
        // GetDistance gets -4 to 3.65, so its first nine arguments lie below the first sample's x;
        // GetSample gets 0 to 7.65, within the sampled distances.
        for (int i = 0; i < Calls; i++) sum += _profile.GetDistance(-4f + i * 0.03f) + _profile.GetSample(i * 0.03f).Position.Y;
        return sum;
    }
}
