using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game;

/// <summary>
/// Turns the host's tape into recordings: it notes each level the session loads (with its file's hash),
/// each run on it (from the scene's load to the result), a ghost of each run (the board's head, points and
/// riders a few times a second), and keeps the last and the best run of each level in the data folder.
/// Host-owned; does nothing until <see cref="Begin"/>.
/// </summary>
public sealed class SessionRecorder : IFrameSystem
{
    public const string Extension = ".lbr";
    /// <summary>Fixed steps between ghost samples: six a second at 60 steps a second.</summary>
    public const int GhostStepsPerSample = 10;

    private EngineHost? _host;
    private SessionSetup? _setup;
    private RunTrace? _trace;
    private readonly List<LevelStamp> _levels = new();
    private readonly List<RunEntry> _runs = new();
    private readonly Dictionary<string, float> _bestScores = new(StringComparer.Ordinal);
    private int _runLevel = -1, _runStart;
    private RunResult _result;
    private int _riders, _stars;
    private float _distance;
    private bool _sampling, _kept;
    private int _step;
    private GhostTrack? _ghost;
    private EventListener<GameplayStartEvent>? _onStart;
    private EventListener<LevelEndEvent>? _onEnd;
    private EventListener<LevelEndSequenceFinishedEvent>? _onSequence;

    /// <summary>The identity of a level that has no file of its own (a generated one), by its scene; null for other scenes.</summary>
    public Func<Scene, LevelStamp?>? GeneratedStamp { get; set; }

    /// <summary>The board of the level in play (set by the composition).</summary>
    public Func<SkateBoard?>? Board { get; set; }


    /// <summary>The ghost of the run that ended last, for watching it again.</summary>
    public GhostTrack? LastRunGhost { get; private set; }

    /// <summary>A level scene was loaded, with the best run's ghost when one is kept for it.</summary>
    public event Action<Scene, GhostTrack?>? LevelLoaded;

    public bool Recording => _setup is not null && _host?.Tape is { IsPlaying: false };

    public void Begin(EngineHost host, SessionSetup setup, RunTrace trace)
    {
        _host = host;
        _setup = setup;
        _trace = trace;
        host.Scenes.SceneLoaded += OnSceneLoaded;
        _onStart = (_, _) => { _sampling = true; _step = 0; _ghost = null; };
        _onEnd = (_, e) => EndRun(e.Success);
        _onSequence = (_, _) => FinishSuccess();
        EventBus<GameplayStartEvent>.AddListener(_onStart);
        EventBus<LevelEndEvent>.AddListener(_onEnd);
        EventBus<LevelEndSequenceFinishedEvent>.AddListener(_onSequence);
    }

    public void OnShutdown()
    {
        if (_host is null) return;
        _host.Scenes.SceneLoaded -= OnSceneLoaded;
        if (_onStart is not null) EventBus<GameplayStartEvent>.RemoveListener(_onStart);
        if (_onEnd is not null) EventBus<LevelEndEvent>.RemoveListener(_onEnd);
        if (_onSequence is not null) EventBus<LevelEndSequenceFinishedEvent>.RemoveListener(_onSequence);
        _host = null;
    }

    public void OnFixedStep(float fixedDeltaTime)
    {
        if (!_sampling) return;
        var board = Board?.Invoke();
        if (!EngineObject.IsAlive(board) || board.spline is null) return;
        if (_step++ % GhostStepsPerSample != 0) return;
        var points = board.spline.PointSpan;
        if (points.Length == 0) return;
        // Made at the first sample, when the board's spacing is known; sized for a long level.
        _ghost ??= new GhostTrack(GhostStepsPerSample, BoardSpacing(board), capacity: 1024);
        _ghost.Add(points[^1].position, points.Length, board.Skaters.Count);
    }

    private static float BoardSpacing(SkateBoard board)
    {
        var p = board.spline.PointSpan;
        return p.Length >= 2 ? Math.Max(0.05f, Vec3.Distance(p[^1].position, p[^2].position)) : board.stackLength;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (_setup is null) return;
        LevelStamp stamp;
        if (_setup.LevelFiles.TryGetValue(scene.Path, out var file))
        {
            int known = _levels.FindIndex(l => l.ScenePath == scene.Path);
            stamp = known >= 0 ? _levels[known] : new LevelStamp(scene.Path, Path.GetFileName(file), FileHash(file));
        }
        else if (GeneratedStamp?.Invoke(scene) is { } generated) stamp = generated;
        else return;
        CloseRun();
        int index = _levels.IndexOf(stamp);
        if (index < 0)
        {
            _levels.Add(stamp);
            index = _levels.Count - 1;
        }
        _runLevel = index;
        _runStart = _host?.Tape?.Frame ?? 0;
        _result = RunResult.Unfinished;
        _riders = _stars = 0;
        _distance = 0f;
        _sampling = _kept = false;
        LevelLoaded?.Invoke(scene, LoadBestGhost(_levels[index]));
    }

    private static string FileHash(string file)
    {
        try { return LevelStamp.HashOf(File.ReadAllBytes(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Recording: cannot read {file} for its hash: {e.Message}");
            return "unreadable";
        }
    }

    private void EndRun(bool success)
    {
        if (_runLevel < 0 || _result != RunResult.Unfinished) return;
        _sampling = false;
        var board = Board?.Invoke();
        _riders = EngineObject.IsAlive(board) ? board.Skaters.Count : 0;
        LastRunGhost = _ghost;
        if (success) { _result = RunResult.Success; return; } // kept once the jump has landed
        _result = RunResult.Failure;
        _distance = Stats?.TrackPercent ?? 0;
        KeepRun();
    }

    private void FinishSuccess()
    {
        if (_result != RunResult.Success || _runLevel < 0) return;
        // The run's stats counted the reward on this same announcement, before this listener (added earlier).
        var stats = Stats;
        _distance = stats?.Distance ?? 0;
        _stars = stats?.Reward?.Stars ?? 0;
        KeepRun();
    }

    /// <summary>Closes the open run (a new level, or the end of the session) into the run list.</summary>
    private void CloseRun()
    {
        if (_runLevel < 0) return;
        _runs.Add(CurrentRun());
        _runLevel = -1;
    }

    private RunEntry CurrentRun() => new(_runLevel, _runStart, _host?.Tape?.Frame ?? _runStart, _result, _riders, _distance, _stars);

    private LevelRunStats? Stats => _host?.GetSystem<LevelSession>().Stats;

    /// <summary>Writes this run as the level's last one, and as its best when it beats the kept best.</summary>
    private void KeepRun()
    {
        // The sequence's end is announced by the controller and by a landmark; the run is kept once.
        if (_kept || !Recording || _setup!.RunsFolder is not { } folder) return;
        _kept = true;
        var stamp = _levels[_runLevel];
        var run = CurrentRun();
        string name = Path.GetFileNameWithoutExtension(stamp.FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var file = Snapshot(run).ToBytes();
            WriteFile(Path.Combine(folder, name + "-last" + Extension), file);
            if (!_bestScores.TryGetValue(stamp.ScenePath, out float best) || run.Score >= best)
            {
                WriteFile(Path.Combine(folder, name + "-best" + Extension), file);
                _bestScores[stamp.ScenePath] = run.Score;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Recording: cannot keep the run of {stamp.FileName} in {folder}: {e.Message}");
        }
    }

    private GhostTrack? LoadBestGhost(LevelStamp stamp)
    {
        if (_setup?.RunsFolder is not { } folder) return null;
        string path = Path.Combine(folder, Path.GetFileNameWithoutExtension(stamp.FileName) + "-best" + Extension);
        if (!File.Exists(path)) return null;
        try
        {
            var file = ReplayFile.Read(path);
            // A best run of another build or of an older version of the level is no ghost of this one.
            bool same = file.BuildVersion == _setup.BuildVersion && file.FocusRun >= 0 && file.Levels[file.Runs[file.FocusRun].Level] == stamp;
            if (!same) return null;
            _bestScores.TryAdd(stamp.ScenePath, file.Runs[file.FocusRun].Score);
            return file.Ghost;
        }
        catch (ReplayFileException e)
        {
            Log.Warning($"Recording: the best run kept for {stamp.FileName} cannot be read ({e.Message}); it gives no ghost");
            return null;
        }
    }

    /// <summary>The session so far as a recording; with <paramref name="focus"/>, about that run.</summary>
    public ReplayFile Snapshot(RunEntry? focus = null)
    {
        if (_setup is null || _host?.Tape is not { IsPlaying: false } tape || _trace is null)
            throw new InvalidOperationException("The session is not being recorded.");
        var frames = new TapeWriter(1024);
        tape.CopyFramesTo(frames);
        var runs = new List<RunEntry>(_runs);
        if (_runLevel >= 0) runs.Add(focus ?? CurrentRun());
        return new ReplayFile
        {
            BuildVersion = _setup.BuildVersion,
            FixedStep = Time.FixedDeltaTime,
            FrameRate = FrameTiming.FrameRate,
            RandomSeed = _setup.RandomSeed,
            AutoplaySeed = _setup.AutoplaySeed,
            StartLevelIndex = _setup.StartLevelIndex,
            LevelFile = _setup.LevelFile,
            Scene = _setup.Scene,
            Progress = _setup.Progress,
            Rewards = _setup.Rewards,
            Levels = new List<LevelStamp>(_levels),
            Runs = runs,
            Ghost = focus is null ? null : _ghost,
            FocusRun = focus is null ? -1 : runs.Count - 1,
            TraceSteps = _trace.Steps,
            TraceHash = _trace.Hash,
            TraceDigests = _trace.Digests.ToArray(),
            FrameCount = tape.Frame,
            InitialNow = tape.InitialNow,
            Frames = frames.Written.ToArray(),
        };
    }

    private static void WriteFile(string path, byte[] bytes) => AtomicFile.Write(path, s => s.Write(bytes));

    /// <summary>Writes the session so far to <paramref name="path"/>.</summary>
    public void Write(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        WriteFile(path, Snapshot().ToBytes());
    }
}
