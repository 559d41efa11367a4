using System.Diagnostics;
using System.Runtime;
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace LongboardRun.Benchmarks.Game;

/// <summary>
/// Console probes over the shipped game on the headless host, composed the way the app composes it
/// (fake clock at 1/60 s, fixed step 1/60 s, automatic player). Written against the public surface only,
/// so the same file builds against an older checkout for side-by-side runs.
/// <list type="bullet">
/// <item><c>probe game [--level FILE] [--from F] [--to T] [--min-riders N] [--record] [--shares]</c>: frame times of frames F..T
/// (those played with N or more riders on the board, when given; medians, means)
/// and every managed allocation in frames of play (board moving), listed per frame; with <c>--shares</c>
/// the host's profiler is on and each phase's and each component type's time in the timed frames is printed.</item>
/// <item><c>probe load [LEVEL.json | slicers:N]</c>: a cold build of one level scene, then warm rebuilds.</item>
/// </list>
/// </summary>
public static class GameFrameProbe
{
    public static int RunFrames(string[] args)
    {
        string? levelFile = Option(args, "--level");
        int from = int.Parse(Option(args, "--from") ?? "2400");
        int to = int.Parse(Option(args, "--to") ?? "6000");
        // Only frames played with at least this many riders on the board are timed (0: every frame).
        int minRiders = int.Parse(Option(args, "--min-riders") ?? "0");
        // Lists allocating frames of this kind only ("steady", "log line", "coin", "rider hops on").
        string? show = Option(args, "--show");

        // As the app does: the session recorded, traced and each run kept in the data folder.
        bool record = args.Contains("--record");
        bool shares = args.Contains("--shares");
        using var host = StartGame(levelFile, record, shares);
        var profile = shares ? new FrameShares(host.Profiler!) : null;
        int coins = 0, logLines = 0;
        EventBus<GoldCountChange>.AddListener((_, _) => coins++);
        var counter = new LineCounter(() => logLines++);
        Log.AddSink(counter);
        var ticks = new List<long>(to - from);
        var allocs = new List<string>();
        // Play frames by what happened in them: a rider got on, a coin was taken, or neither.
        var kinds = new[] { "steady", "log line", "coin", "rider hops on" };
        var frames = new long[kinds.Length];
        var allocating = new long[kinds.Length];
        var bytesOf = new long[kinds.Length];
        long otherBytes = 0;
        int maxRiders = 0;
        for (int frame = 1; frame <= to; frame++)
        {
            bool playing = IsPlaying(host);
            int riders = Riders(host), coinsBefore = coins, linesBefore = logLines;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            long t = Stopwatch.GetTimestamp() - t0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A frame counts as play when the board moved through the whole of it.
            playing &= IsPlaying(host);
            maxRiders = Math.Max(maxRiders, Riders(host));
            if (frame > from && (minRiders == 0 || playing && Riders(host) >= minRiders))
            {
                ticks.Add(t);
                profile?.Keep();
            }
            if (!playing)
            {
                otherBytes += bytes;
                continue;
            }
            int kind = Riders(host) > riders ? 3 : coins > coinsBefore ? 2 : logLines > linesBefore ? 1 : 0;
            frames[kind]++;
            bytesOf[kind] += bytes;
            if (bytes != 0) allocating[kind]++;
            if (bytes != 0 && allocs.Count < 40 && (show is null || show == kinds[kind])) allocs.Add($"  frame {frame} ({kinds[kind]}) allocated {bytes} B");
        }
        Log.RemoveSink(counter);
        if (ticks.Count == 0) ticks.Add(0); // nothing timed (an empty range)
        ticks.Sort();
        double toUs = 1_000_000.0 / Stopwatch.Frequency;
        double mean = 0;
        foreach (long t in ticks) mean += t;
        mean = mean / Math.Max(1, ticks.Count) * toUs;
        long playBytes = 0;
        foreach (long b in bytesOf) playBytes += b;
        Console.WriteLine($"Level:        {levelFile ?? "shipped order"} (most riders on the board: {maxRiders})");
        Console.WriteLine($"Frames {from + 1}..{to}{(minRiders > 0 ? $" with {minRiders}+ riders ({ticks.Count})" : "")}: p50 {ticks[ticks.Count / 2] * toUs:F1} us, mean {mean:F1} us, p95 {ticks[(int)(ticks.Count * 0.95)] * toUs:F1} us");
        for (int k = 0; k < kinds.Length; k++)
            Console.WriteLine($"Play, {kinds[k] + ":",-15}{frames[k],6} frames, {allocating[k],4} allocate, {bytesOf[k],8} B ({(double)bytesOf[k] / Math.Max(1, frames[k]):F1} B/frame){(bytesOf[k] == 0 ? "  -> 0 B" : "")}");
        Console.WriteLine(playBytes == 0 ? "Play frames: 0 B allocated" : $"Play frames: {playBytes} B allocated");
        Console.WriteLine($"Other frames (loads, menus): {otherBytes} B");
        foreach (var a in allocs) Console.WriteLine(a);
        profile?.Print(Console.Out);
        return playBytes == 0 ? 0 : 1;
    }

    // Counts lines without making strings of them (a sink that keeps text would allocate per line).
    private sealed class LineCounter(Action onLine) : ILogTextSink
    {
        public void Write(in LogEntry entry) => onLine();
        public void Write(LogLevel level, ReadOnlySpan<char> message, double realTime, int frame) => onLine();
    }

    private static int Riders(EngineHost host)
    {
        var parts = host.GetSystem<LevelSession>().Parts;
        return parts is not null && EngineObject.IsAlive(parts.Board) ? parts.Board.Skaters.Count : 0;
    }

    public static int RunLoad(string[] args)
    {
        string what = args.Length > 1 ? args[1] : "level01.json";
        int repeats = int.Parse(Option(args, "--repeats") ?? "3");
        // As the app from its second launch on: methods an earlier run compiled are compiled ahead on a background thread.
        if (Option(args, "--jit-profile") is { } jitProfile) JitProfile.Start(jitProfile);
        using var host = NewHost();
        string content = EngineHost.FindContentRoot();
        GameScenes.Compose(host, new GameRun { ContentRoot = content });
        LevelData level = LevelFor(content, what);
        var steps = args.Contains("--steps") ? new StepTimes() : null;
        host.Scenes.Register(ProbePath, scene => LevelScene.Build(scene, level, steps is null ? null : steps.Done));

        var times = new List<double>();
        double coldBuild = 0, coldJit = 0;
        long coldMethods = 0;
        for (int i = 0; i <= repeats; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            long m0 = JitInfo.GetCompiledMethodCount(); var j0 = JitInfo.GetCompilationTime();
            steps?.Begin();
            host.Scenes.LoadNow(ProbePath);
            if (i == 0) coldBuild = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            host.RunFrame();
            steps?.Done("first frame");
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (i == 0) { coldMethods = JitInfo.GetCompiledMethodCount() - m0; coldJit = (JitInfo.GetCompilationTime() - j0).TotalMilliseconds; }
            if (i < repeats)
            {
                host.Scenes.LoadNow(MainScene.Path); // single mode: drops the level
                host.RunFrame();
            }
        }
        var warm = times.GetRange(1, times.Count - 1);
        warm.Sort();
        steps?.Print();
        Console.WriteLine($"Load {what}: cold {times[0]:F1} ms (build {coldBuild:F1} + first frame {times[0] - coldBuild:F1}), warm median {(warm.Count > 0 ? warm[warm.Count / 2] : 0):F1} ms ({ObjectCount(level)} objects); cold: {coldMethods} methods compiled, {coldJit:F1} ms compiling on all threads");
        return 0;
    }

    private const string ProbePath = "Bench/ProbeLevel";

    /// <summary>Time and compiling per step of each build: the first build's, and the median of the later ones.</summary>
    private sealed class StepTimes
    {
        private readonly List<List<(string Name, double Ms, double JitMs, long Methods)>> _builds = new();
        private long _t, _methods;
        private TimeSpan _jit;

        public void Begin()
        {
            _builds.Add(new());
            _t = Stopwatch.GetTimestamp(); _methods = JitInfo.GetCompiledMethodCount(); _jit = JitInfo.GetCompilationTime();
        }

        public void Done(string name)
        {
            if (_builds.Count == 0) return;
            long methods = JitInfo.GetCompiledMethodCount(); var jit = JitInfo.GetCompilationTime();
            _builds[^1].Add((name, Stopwatch.GetElapsedTime(_t).TotalMilliseconds, (jit - _jit).TotalMilliseconds, methods - _methods));
            _t = Stopwatch.GetTimestamp(); _methods = methods; _jit = jit;
        }

        public void Print()
        {
            // The main scene loaded in between builds a level of its own: keep each build's steps up to its first frame.
            var builds = new List<List<(string Name, double Ms, double JitMs, long Methods)>>();
            foreach (var b in _builds)
            {
                int end = b.FindIndex(x => x.Name == "first frame");
                if (end >= 0) builds.Add(b.GetRange(0, end + 1));
            }
            if (builds.Count == 0) return;
            Console.WriteLine($"{"step",-28}{"cold ms",9}{"compiling ms",14}{"methods",9}{"warm ms",9}");
            for (int k = 0; k < builds[0].Count; k++)
            {
                var cold = builds[0][k];
                var later = new List<double>();
                for (int b = 1; b < builds.Count; b++) if (k < builds[b].Count) later.Add(builds[b][k].Ms);
                later.Sort();
                string warm = later.Count > 0 ? later[later.Count / 2].ToString("F1") : "-";
                Console.WriteLine($"{cold.Name,-28}{cold.Ms,9:F1}{cold.JitMs,14:F1}{cold.Methods,9}{warm,9}");
            }
        }
    }

    /// <summary>A shipped level file, a level file at a path, or level 1 with N extra slicers along the track.</summary>
    private static LevelData LevelFor(string content, string what)
    {
        if (what.StartsWith("slicers:", StringComparison.Ordinal))
        {
            int n = int.Parse(what["slicers:".Length..]);
            var level = LevelFile.Load(content, "level01.json");
            float start = 10f, end = level.FinishLineDistance - 2f;
            level.Slicers.Clear();
            for (int i = 0; i < n; i++)
                level.Slicers.Add(new SlicerPlacement { Distance = start + (end - start) * i / Math.Max(1, n), Offset = (i % 5 - 2) * 1.2f });
            return level;
        }
        if (File.Exists(what)) return LevelFile.Parse(File.ReadAllText(what), what);
        return LevelFile.Load(content, what);
    }

    private static int ObjectCount(LevelData l)
    {
        int coins = 0;
        foreach (var c in l.Coins) coins += c.Count;
        return l.Skaters.Count + coins + l.Barriers.Count + l.Slicers.Count;
    }

    private static EngineHost NewHost(bool record = false, bool profile = false)
    {
        Log.ConsoleEnabled = false;
        // A data folder of its own, so preferences and the log file are written as in the app.
        string data = Path.Combine(Path.GetTempPath(), "longboardrun-probe-" + Environment.ProcessId);
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(data, recursive: true); } catch (IOException) { } };
        return new EngineHost(new EngineHostOptions { Clock = new FakeClock(FrameTiming.FrameSeconds), FixedDeltaTime = FrameTiming.FixedStep, DataDirectory = data, Tape = record ? InputTape.Record() : null, Profile = profile });
    }

    /// <summary>The game started on a level file as <c>probe game</c> starts it, for probes that read its shapes.</summary>
    public static EngineHost StartForCapture(string levelFile) => StartGame(levelFile);

    private static EngineHost StartGame(string? levelFile, bool record = false, bool profile = false)
    {
        var host = NewHost(record, profile);
        string content = EngineHost.FindContentRoot();
        // A level file becomes the only level, so the automatic player reaches it through the splash as usual.
        var run = new GameRun { ContentRoot = content, Autoplay = Autoplayer.Style.Play, LevelFile = levelFile };
        int seed = record ? SessionRecording.Seed(null) : 0;
        GameScenes.Start(host, run);
        if (record) SessionRecording.Begin(host, run, "probe", null, SessionRecording.LevelFiles(content, levelFile), seed, () => true);
        return host;
    }

    private static bool IsPlaying(EngineHost host)
    {
        var parts = host.GetSystem<LevelSession>().Parts;
        return parts is not null && EngineObject.IsAlive(parts.Board) && parts.Board.Enabled && !parts.Board.Dead;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
