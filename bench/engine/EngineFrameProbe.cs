/*
 * Measures headless frames by hand and reports through the console and an exit code. Run warms the
 * scene up, times each frame into an array allocated beforehand, then takes its statistics from
 * the sorted ticks. With "physics" as the second argument it hands over to RunPhysics, which
 * drives EnginePhysicsBenchmarks directly and times its methods through Measure. Allocation
 * figures come from the per-thread counter, so they cover only work done on the calling thread.
 */
using System.Diagnostics;
using Morrowick.Engine;

namespace LongboardRun.Benchmarks.Engine;

/// <summary>
/// Console probe: runs headless frames of the representative scene and prints frame-time statistics,
/// allocated bytes and collection counts. <c>probe [frames]</c>; frames that allocate are listed.
/// </summary>
public static class EngineFrameProbe
{
    /// <summary>
    /// Returns 1 if the calling thread allocated anything during the measured frames, otherwise 0,
    /// so a script can check the result.
    /// </summary>
    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "physics") return RunPhysics();
        // A missing, non-numeric, zero or negative count falls back to 2000, which keeps the
        // divisions and the ticks[^1] lookup below valid.
        int frames = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 2000;
        using var host = EngineScene.Start();
        // Keep warming until the just-in-time compiler has had time to optimise the hot paths.
        int warm = 600;
        long warmStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warmStart).TotalSeconds < 1.5)
        {
            host.RunFrame();
            EngineScene.ReadLikeRenderer(host);
            warm++;
        }

        // Both buffers are created before the counters are read. The list is capped at its
        // capacity of 10, so adding to it never grows it and the probe does not count its own
        // memory.
        var ticks = new long[frames];
        var allocFrames = new List<(int Frame, long Bytes)>(10);
        // The second collection reclaims objects whose finalizers have just run, so warm-up
        // garbage is less likely to trigger collections inside the loop.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        long total = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            EngineScene.ReadLikeRenderer(host);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0 && allocFrames.Count < 10) allocFrames.Add((host.FrameCount, bytes));
        }
        double totalMs = Stopwatch.GetElapsedTime(total).TotalMilliseconds;
        // Read before the sort and the string formatting, whose allocations would otherwise count
        // against the frames.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;

        Array.Sort(ticks);
        double toUs = 1_000_000.0 / Stopwatch.Frequency;
        double mean = 0;
        foreach (long t in ticks) mean += t;
        mean = mean / frames * toUs;
        double p50 = ticks[frames / 2] * toUs;
        // Nearest-rank percentile: 2000 frames give index 1979, and 50 frames give 49, the slowest
        // one.
        double p99 = ticks[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)] * toUs;
        double max = ticks[^1] * toUs;

        Console.WriteLine($"Frames:          {frames} (after {warm} warm-up frames), wall {totalMs:F1} ms");
        Console.WriteLine($"Frame time:      mean {mean:F1} us, p50 {p50:F1} us, p99 {p99:F1} us, max {max:F1} us");
        Console.WriteLine($"Allocated:       {allocated} B in total ({(double)allocated / frames:F1} B/frame)");
        Console.WriteLine($"Collections:     gen0 {GC.CollectionCount(0) - gc0}, gen1 {GC.CollectionCount(1) - gc1}, gen2 {GC.CollectionCount(2) - gc2}");
        Console.WriteLine($"Scene:           {EngineScene.Describe(host)}");
        foreach (var (frame, bytes) in allocFrames) Console.WriteLine($"  frame {frame} allocated {bytes} B");
        return allocated == 0 ? 0 : 1;
    }

    /// <summary><c>probe physics</c>: the physics benchmark's scene, resting steps and drop cycles.</summary>
    private static int RunPhysics()
    {
        var bench = new EnginePhysicsBenchmarks();
        bench.Setup();
        try
        {
            Console.WriteLine($"Settled:         {bench.Describe()}");
            Measure("Resting step", 2000, 1, bench.RestingStep);
            Console.WriteLine($"After resting:   {bench.Describe()}");
            Measure("Drop cycle", 20, EnginePhysicsBenchmarks.DropSteps, bench.DropCycle);
            Console.WriteLine($"After drops:     {bench.Describe()}");
        }
        finally { bench.Cleanup(); }
        return 0;
    }

    /// <summary>
    /// Divides by runs times stepsPerRun, so 20 drop cycles of 150 steps are averaged over 3000
    /// steps and compare directly with single resting steps.
    /// </summary>
    private static void Measure(string what, int runs, int stepsPerRun, Action run)
    {
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < runs; i++) run();
        double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / (runs * stepsPerRun);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - alloc;
        Console.WriteLine($"{what + ":",-17}{us:F1} us/step, {(double)bytes / (runs * stepsPerRun):F1} B/step");
    }
}
