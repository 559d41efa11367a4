using BenchmarkDotNet.Attributes;
using Morrowick.Engine;

namespace LongboardRun.Benchmarks.Engine;

/// <summary>One steady headless frame of the representative scene, once warm. Must allocate 0 B.</summary>
[Config(typeof(BenchConfig))]
public class EngineFrameBenchmarks
{
    private EngineHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = EngineScene.Start();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "RunFrame")]
    public void RunFrame() => _host.RunFrame();

    /// <summary>The frame plus what a renderer reads (the UI draw list), which headless frames skip.</summary>
    [Benchmark(Description = "RunFrame + UI draw list")]
    public void RunFrameAndDrawList()
    {
        _host.RunFrame();
        EngineScene.ReadLikeRenderer(_host);
    }
}
