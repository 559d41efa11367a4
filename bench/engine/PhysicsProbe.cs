using System.Diagnostics;
using Morrowick.Engine;
using Morrowick.Game.Scenes;

namespace LongboardRun.Benchmarks.Engine;

/// <summary>
/// Console probe of the physics share of a headless game frame, and a trace of physics results to compare
/// two builds. The same source builds against an older engine, so both sides run the same measurement.
/// <list type="bullet">
/// <item><c>physics-probe level [levelFile] [from] [to]</c>: the shipped game under the automatic player,
/// fixed step 1/60 s; over frames from..to prints frame and physics-step medians and the physics share.
/// A level file given (such as bench/levels/riders50.json) stands in for level 1.</item>
/// <item><c>physics-probe board [rounds]</c>: the benchmark's long board on level 1's track, per-step median.</item>
/// <item><c>physics-probe trace [levelFile]</c>: a hash of the long board's contacts, of the physics benchmark
/// scene's bodies over its settling and drops, and of every collider's pose over 6 000 frames of play; equal hashes, equal results.</item>
/// </list>
/// </summary>
public static class PhysicsProbe
{
    public static int Run(string[] args)
    {
        string mode = args.Length > 1 ? args[1] : "level";
        string? levelFile = args.Length > 2 && args[2].EndsWith(".json", StringComparison.Ordinal) ? args[2] : null;
        int rest = levelFile is null ? 2 : 3;
        int from = args.Length > rest && int.TryParse(args[rest], out int f) ? f : 2400;
        int to = args.Length > rest + 1 && int.TryParse(args[rest + 1], out int t) ? t : 6000;
        switch (mode)
        {
            case "level": return Level(levelFile, from, to);
            case "trace": return Trace(levelFile);
            case "board": return Board(from);
            default:
                Console.Error.WriteLine($"physics-probe: unknown mode '{mode}' (level, board or trace).");
                return 2;
        }
    }

    private static int Level(string? levelFile, int from, int to)
    {
        using var game = ProbeGame.Start(levelFile);
        var frameTicks = new long[to - from];
        var stepTicks = new long[to - from];
        int steps = 0, allocatingSteps = 0;
        long bytes = 0;
        for (int i = 0; i < to; i++)
        {
            game.Marks.Reset();
            long t0 = Stopwatch.GetTimestamp();
            game.Host.RunFrame();
            long t1 = Stopwatch.GetTimestamp();
            if (i < from) continue;
            frameTicks[i - from] = t1 - t0;
            stepTicks[i - from] = game.Marks.Ticks;
            steps += game.Marks.Steps;
            bytes += game.Marks.Bytes;
            if (game.Marks.Bytes != 0) allocatingSteps++;
        }
        double toUs = 1_000_000.0 / Stopwatch.Frequency;
        double frameSum = 0, stepSum = 0;
        for (int i = 0; i < frameTicks.Length; i++) { frameSum += frameTicks[i]; stepSum += stepTicks[i]; }
        Array.Sort(frameTicks);
        Array.Sort(stepTicks);
        int n = frameTicks.Length;
        Console.WriteLine($"Level:           {levelFile ?? "level01.json"}, frames {from}..{to} ({steps} physics steps)");
        Console.WriteLine($"Frame:           p50 {frameTicks[n / 2] * toUs:F1} us, mean {frameSum / n * toUs:F1} us");
        Console.WriteLine($"Physics step:    p50 {stepTicks[n / 2] * toUs:F1} us, mean {stepSum / n * toUs:F1} us, share of frame time {stepSum / frameSum:P1}");
        Console.WriteLine($"Allocated:       {bytes} B in physics steps, in {allocatingSteps} of {steps} steps, the game's handlers of the step's events included");
        Console.WriteLine($"World:           {game.Describe()}");
        return 0;
    }

    /// <summary>The benchmark's long board: per-step median over rounds of 600 steps.</summary>
    private static int Board(int rounds)
    {
        var board = new PhysicsBoardScene();
        // Warm for long enough that the step runs on fully compiled code.
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 2) board.Step();
        var perStep = new double[Math.Clamp(rounds, 5, 200)];
        for (int r = 0; r < perStep.Length; r++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 600; i++) board.Step();
            perStep[r] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 600;
        }
        Array.Sort(perStep);
        Console.WriteLine($"Board step:      p50 {perStep[perStep.Length / 2]:F2} us over {perStep.Length} rounds of 600 ({board.Describe()})");
        board.Dispose();
        return 0;
    }

    private static int Trace(string? levelFile)
    {
        var board = new PhysicsBoardScene();
        for (int i = 0; i < 2 * PhysicsBoardScene.LoopSteps; i++) board.Step();
        Console.WriteLine($"Board scene:     {board.Trace:X16} ({board.Describe()})");
        board.Dispose();

        var bench = new EnginePhysicsBenchmarks();
        bench.Setup();
        var hash = new TraceHash();
        try
        {
            bench.HashBodies(ref hash);
            for (int i = 0; i < 3; i++) { bench.DropCycle(); bench.HashBodies(ref hash); }
            Console.WriteLine($"Bench scene:     {hash.Value:X16} ({bench.Describe()})");
        }
        finally { bench.Cleanup(); }

        using var game = ProbeGame.Start(levelFile);
        var play = new TraceHash();
        var colliders = new List<Collider>();
        for (int i = 0; i < 6000; i++)
        {
            game.Host.RunFrame();
            if (i % 20 != 0) continue;
            EngineObject.FindAll(colliders, includeInactive: true);
            play.Add(colliders.Count);
            foreach (var c in colliders)
            {
                play.Add(c.SceneObject.Position);
                play.Add(c.SceneObject.Rotation);
            }
            play.Add(game.World.TouchingPairCount);
        }
        Console.WriteLine($"Play:            {play.Value:X16} ({game.Describe()})");
        return 0;
    }
}

/// <summary>FNV-1a over the exact bits of the values added.</summary>
public struct TraceHash
{
    private ulong _h;
    public readonly ulong Value => _h;

    public void Add(int v)
    {
        if (_h == 0) _h = 14695981039346656037UL;
        _h = (_h ^ (uint)v) * 1099511628211UL;
    }

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(Vec3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Quat q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
}

/// <summary>
/// The shipped game on a headless host with the automatic player, the app's fixed step, and timing marks
/// around the physics step (a system used before the world runs just before it, one used after just after).
/// </summary>
public sealed class ProbeGame : IDisposable
{
    public EngineHost Host { get; }
    public PhysicsWorld World { get; }
    public StepMarks Marks { get; }
    private readonly string? _tempContent;

    private ProbeGame(EngineHost host, string? tempContent)
    {
        Host = host;
        _tempContent = tempContent;
        Marks = host.GetSystem<StepMarks>();
        World = host.GetSystem<PhysicsWorld>();
        host.GetSystem<StepEndMark>().Marks = Marks;
    }

    /// <summary>Starts at the splash; a level file given replaces level 1 in a copy of the content.</summary>
    public static ProbeGame Start(string? levelFile = null)
    {
        Log.ConsoleEnabled = false;
        string content = EngineHost.FindContentRoot();
        string? temp = null;
        if (levelFile is not null)
        {
            temp = Path.Combine(Path.GetTempPath(), "physics-probe-" + Environment.ProcessId);
            CopyDirectory(content, temp);
            File.Copy(levelFile, Path.Combine(temp, "levels", "level01.json"), overwrite: true);
            content = temp;
        }
        // The app's frame and step (FrameTiming), written out so this source also builds against the old engine.
        var host = new EngineHost(new EngineHostOptions
        {
            Clock = new FakeClock(1.0 / 60.0),
            ContentRoot = content,
            FixedDeltaTime = 1f / 60f,
        });
        var run = new ProbeGame(host, temp);
        GameScenes.Start(host, new GameRun { ContentRoot = content, Autoplay = Autoplayer.Style.Play });
        return run;
    }

    public string Describe()
    {
        var board = EngineObject.FindFirst<Morrowick.Game.SkateBoard>();
        return $"colliders {World.ColliderCount}, bodies {World.BodyCount}, touching pairs {World.TouchingPairCount}, board boxes {board?.BoxColliders.Count ?? 0}";
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_tempContent is not null) Directory.Delete(_tempContent, recursive: true);
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>Time spent in the physics steps of the current frame.</summary>
    public sealed class StepMarks : IFrameSystem
    {
        private long _start, _startBytes;
        public long Ticks, Bytes;
        public int Steps;
        public void Reset() { Ticks = 0; Steps = 0; Bytes = 0; }
        void IFrameSystem.OnFixedStep(float fixedDeltaTime)
        {
            _startBytes = GC.GetAllocatedBytesForCurrentThread();
            _start = Stopwatch.GetTimestamp();
        }
        internal void End()
        {
            Ticks += Stopwatch.GetTimestamp() - _start;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - _startBytes;
            Steps++;
        }
    }

    public sealed class StepEndMark : IFrameSystem
    {
        public StepMarks? Marks;
        void IFrameSystem.OnFixedStep(float fixedDeltaTime) => Marks?.End();
    }
}
