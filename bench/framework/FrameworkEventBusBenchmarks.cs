/*
 * Measures the cost of one EventBus emit with a struct payload as the listener count grows. Setup
 * builds an engine host over a temporary content folder, makes sure the bus configuration is
 * loaded, then registers one Receiver per listener. Emit sends a single event to them, and Cleanup
 * unregisters them, disposes the host and deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace LongboardRun.Benchmarks.Framework;

public readonly record struct BenchScored(int Points, float Multiplier);

/// <summary>Emitting a struct event to 1, 10 and 100 listeners with the event bus's logging off.</summary>
[Config(typeof(BenchConfig))]
public class FrameworkEventBusBenchmarks
{
    private EngineHost _host = null!;
    private string _contentRoot = null!;
    private Receiver[] _receivers = Array.Empty<Receiver>();
    private readonly object _sender = new();

    [Params(1, 10, 100)]
    public int Listeners;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        // A content folder of its own holding only the bus configuration, with emit logging off.
        _contentRoot = Path.Combine(Path.GetTempPath(), "longboardrun-bench-" + Environment.ProcessId);
        string folder = Path.Combine(_contentRoot, "Resources", "Framework");
        Directory.CreateDirectory(folder);
        // Written before the host is built, because ContentRoot points here; the path under
        // Resources, without its extension, is the key passed to Resources.Load below.
        File.WriteAllText(Path.Combine(folder, "EventBusConfigModule.json"),
            """{ "$type": "EventBusConfigModule", "LogEmit": false, "LogArguments": false, "LogAddListener": false, "LogRemoveListener": false }""");
        _host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0), ContentRoot = _contentRoot });
        if (!EventBusConfigModule.HasInstance)
            Resources.Load<EventBusConfigModule>("Framework/EventBusConfigModule")!.Bootstrap();
        // Stops the run instead of timing log output if a configuration with emit logging on is in
        // force.
        if (EventBusConfigModule.Instance.LogEmit) throw new InvalidOperationException("Emit logging must be off for this benchmark.");

        _receivers = new Receiver[Listeners];
        for (int i = 0; i < Listeners; i++)
        {
            _receivers[i] = new Receiver();
            EventBus<BenchScored>.AddListener(_receivers[i].Handler);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var r in _receivers) EventBus<BenchScored>.RemoveListener(r.Handler);
        _host.Dispose();
        try { Directory.Delete(_contentRoot, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void Emit() => EventBus<BenchScored>.Emit(_sender, new BenchScored(10, 1.5f));

    private sealed class Receiver
    {
        /// <summary>
        /// Built once per receiver, so Cleanup removes the very delegate that Setup added.
        /// </summary>
        public readonly EventListener<BenchScored> Handler;
        public float Total;

        public Receiver() => Handler = OnScored;

        /// <summary>
        /// Each benchmark event adds 10 * 1.5 = 15 to Total.
        /// </summary>
        private void OnScored(object? sender, BenchScored e) => Total += e.Points * e.Multiplier;
    }
}
