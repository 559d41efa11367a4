/*
 * Turns the section bodies of a recording into the values of one ReplayFile, checking ranges as it
 * goes. Parse hands over each body once its checksum holds; the read methods take fields in the
 * order ToBytes wrote them and keep them in private state until Build copies that into the result.
 * Runs are checked against the levels and focus index already held, so head and levels must be
 * read before runs. A value out of range throws instead of yielding a partial recording.
 */
using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>Collects the sections of a recording as <see cref="ReplayFile.Parse"/> reads them.</summary>
internal sealed class ReplayFileBuilder
{
    private string _build = "", _levelFile = "", _scene = "";
    private float _fixedStep;
    private int _frameRate, _seed, _focus = -1, _frameCount;
    private int? _autoplaySeed, _startLevel;
    private readonly int?[] _progress = new int?[3];
    private readonly List<LevelStamp> _levels = new();
    private readonly List<RunEntry> _runs = new();
    private long _steps;
    private ulong _hash;
    private byte[] _digests = Array.Empty<byte>();
    private double _initialNow;
    private ReadOnlyMemory<byte> _frames;
    private long _framesOffset;

    public GhostTrack? Ghost { get; set; }
    public ReadOnlyMemory<byte> Rewards { get; set; }

    public void ReadHead(TapeReader s)
    {
        _build = s.Text("the build version", 256);
        long at = s.Offset;
        _fixedStep = s.Float();
        // Written as a negated range so that NaN, which fails both comparisons, is rejected too.
        if (!(_fixedStep > 0f && _fixedStep <= 1f)) throw s.Corrupt(at, $"a fixed step of {_fixedStep} s");
        _frameRate = s.Count("the frame rate", 10_000, 1);
        // Clamped before the cast, so an oversized value saturates instead of wrapping:
        // 3,000,000,000 becomes 2,147,483,647.
        _seed = (int)Math.Clamp(s.VarInt(), int.MinValue, int.MaxValue);
        _autoplaySeed = OptionalInt(s);
        _startLevel = OptionalInt(s);
        if (_startLevel is < 0) throw s.Corrupt("a negative start level");
        _levelFile = s.Text("the level file's name");
        _scene = s.Text("the scene's name", 256);
        for (int i = 0; i < 3; i++) _progress[i] = OptionalInt(s);
        // Anything below -1 becomes -1, a whole session; the upper bound stays one past the last
        // possible index, so ReadRuns still rejects it.
        _focus = (int)Math.Clamp(s.VarInt(), -1, ReplayFile.MaxRuns);
    }

    public void ReadLevels(TapeReader s)
    {
        int n = s.Count("the level count", ReplayFile.MaxLevels);
        for (int i = 0; i < n; i++) _levels.Add(new LevelStamp(s.Text("a level's scene", 512), s.Text("a level's file name", 1024), s.Text("a level's hash", 128)));
    }

    public void ReadRuns(TapeReader s)
    {
        int n = s.Count("the run count", ReplayFile.MaxRuns);
        for (int i = 0; i < n; i++)
        {
            long at = s.Offset;
            // With no levels the limit is 0, so index 0 gets through here and the level count test
            // below rejects the run.
            int level = s.Count("a run's level", Math.Max(0, _levels.Count - 1));
            int start = s.Count("a run's first frame", ReplayFile.MaxFrames);
            // Stored as a length; start plus length is at most 200,000,000, which fits an int.
            int length = s.Count("a run's length", ReplayFile.MaxFrames);
            byte result = s.Byte();
            if (result > (byte)RunResult.Failure) throw s.Corrupt(at, $"run {i} has an unknown result {result}");
            int riders = s.Count("a run's riders", GhostTrack.MaxPoints);
            float distance = s.Float();
            int stars = s.Byte();
            if (_levels.Count == 0 || !float.IsFinite(distance)) throw s.Corrupt(at, $"run {i} names no level or no distance");
            _runs.Add(new RunEntry(level, start, start + length, (RunResult)result, riders, distance, stars));
        }
        if (_focus >= _runs.Count) throw s.Corrupt($"the file is about run {_focus} of {_runs.Count}");
    }

    public void ReadTrace(TapeReader s)
    {
        _steps = s.Count("the traced step count", int.MaxValue);
        // Low half first: words 1 and 2 give 0x0000000200000001.
        _hash = s.UInt32() | (ulong)s.UInt32() << 32;
        // At most one digest per traced step, so 10 steps allow no more than 10 bytes.
        int n = s.Count("the step digest count", (int)Math.Min(_steps, ReplayFile.MaxSection));
        _digests = s.Bytes(n, "the step digests").ToArray();
    }

    public void ReadFrames(TapeReader s, ReadOnlyMemory<byte> body)
    {
        _frameCount = s.Count("the frame count", ReplayFile.MaxFrames);
        _initialNow = s.Double();
        if (!double.IsFinite(_initialNow) || _initialNow < 0) throw s.Corrupt("the clock's first reading is not a time");
        // Taken before the frames are read, because reading moves the offset on.
        _framesOffset = s.Offset;
        _frames = s.Bytes(s.Remaining, "the frames");
    }

    /// <summary>
    /// Empty names turn back into null, since ToBytes writes null as empty text. The lists are
    /// handed over uncopied, so the builder serves one recording.
    /// </summary>
    public ReplayFile Build() => new()
    {
        BuildVersion = _build,
        FixedStep = _fixedStep,
        FrameRate = _frameRate,
        RandomSeed = _seed,
        AutoplaySeed = _autoplaySeed,
        StartLevelIndex = _startLevel,
        LevelFile = _levelFile.Length == 0 ? null : _levelFile,
        Scene = _scene.Length == 0 ? null : _scene,
        Progress = (int?[])_progress.Clone(),
        Levels = _levels,
        Runs = _runs,
        Ghost = Ghost,
        Rewards = Rewards,
        FocusRun = _focus,
        TraceSteps = _steps,
        TraceHash = _hash,
        TraceDigests = _digests,
        FrameCount = _frameCount,
        InitialNow = _initialNow,
        Frames = _frames,
        FramesOffset = _framesOffset,
    };

    /// <summary>
    /// A 0 byte means null with nothing after it; 1 means a value follows.
    /// </summary>
    private static int? OptionalInt(TapeReader s)
    {
        long at = s.Offset;
        byte flag = s.Byte();
        if (flag > 1) throw s.Corrupt(at, $"a presence flag of {flag}");
        return flag == 0 ? null : (int)Math.Clamp(s.VarInt(), int.MinValue, int.MaxValue);
    }
}
