using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// A recording on disk: what decides a session (build, fixed step, seeds, start options, stored progress,
/// the levels and their file hashes), its runs, a ghost of one run, the trace it printed, and the frames.
/// Sections carry their own length and checksum, so damage is found and named by byte offset; every count
/// read from a file is bounded before anything is allocated. The layout is in docs/replays.md.
/// </summary>
public sealed class ReplayFile
{
    public static ReadOnlySpan<byte> Magic => "LBRUN"u8;
    public const byte FormatVersion = 1;
    public const int MaxLevels = 4096, MaxRuns = 1 << 16;
    public const int MaxFrames = 100_000_000;
    public const int MaxSection = 1 << 28;

    private const byte EndTag = 0, HeadTag = 1, LevelsTag = 2, RunsTag = 3, GhostTag = 4, TraceTag = 5, FramesTag = 6, RewardsTag = 7;
    public const int MaxRewards = 1 << 20;

    public string BuildVersion { get; init; } = "";
    public float FixedStep { get; init; }
    public int FrameRate { get; init; }
    /// <summary>Seed of the process-wide random choices.</summary>
    public int RandomSeed { get; init; }
    /// <summary>Seed the automatic player used, when it played (it is not needed to replay).</summary>
    public int? AutoplaySeed { get; init; }
    /// <summary>The database index the session started at (--level), or null.</summary>
    public int? StartLevelIndex { get; init; }
    /// <summary>The level file the session played (--level-file), or null.</summary>
    public string? LevelFile { get; init; }
    /// <summary>The scene the session opened instead of the splash (--scene), or null.</summary>
    public string? Scene { get; init; }
    /// <summary>The three stored progress entries at the start (absent ones null).</summary>
    public int?[] Progress { get; init; } = new int?[3];

    /// <summary>The rewards file (records, bank, shop) as it was at the start; empty when there was none.</summary>
    public ReadOnlyMemory<byte> Rewards { get; init; }

    public List<LevelStamp> Levels { get; init; } = new();
    public List<RunEntry> Runs { get; init; } = new();
    /// <summary>The ghost of one run (the data folder's files keep the run they are named after).</summary>
    public GhostTrack? Ghost { get; init; }
    /// <summary>Index into <see cref="Runs"/> of the run the file is about, or -1 for a whole session.</summary>
    public int FocusRun { get; init; } = -1;

    public long TraceSteps { get; init; }
    public ulong TraceHash { get; init; }
    public byte[] TraceDigests { get; init; } = Array.Empty<byte>();

    public int FrameCount { get; init; }
    public double InitialNow { get; init; }
    public ReadOnlyMemory<byte> Frames { get; init; }
    /// <summary>Offset of the frames' first byte in the file, for messages about them.</summary>
    public long FramesOffset { get; init; }

    public byte[] ToBytes()
    {
        var o = new TapeWriter(1024 + Frames.Length + TraceDigests.Length);
        o.Bytes(Magic);
        o.Byte(FormatVersion);
        var s = new TapeWriter(256);

        s.Text(BuildVersion);
        s.Float(FixedStep);
        s.VarUInt((ulong)FrameRate);
        s.VarInt(RandomSeed);
        OptionalInt(s, AutoplaySeed);
        OptionalInt(s, StartLevelIndex);
        s.Text(LevelFile ?? "");
        s.Text(Scene ?? "");
        for (int i = 0; i < 3; i++) OptionalInt(s, Progress.Length > i ? Progress[i] : null);
        s.VarInt(FocusRun);
        Section(o, HeadTag, s);

        s.Clear();
        s.VarUInt((ulong)Levels.Count);
        foreach (var l in Levels) { s.Text(l.ScenePath); s.Text(l.FileName); s.Text(l.Hash); }
        Section(o, LevelsTag, s);

        s.Clear();
        s.VarUInt((ulong)Runs.Count);
        foreach (var r in Runs)
        {
            s.VarUInt((ulong)r.Level);
            s.VarUInt((ulong)r.StartFrame);
            s.VarUInt((ulong)(r.EndFrame - r.StartFrame));
            s.Byte((byte)r.Result);
            s.VarUInt((ulong)r.Riders);
            s.Float(r.Distance);
            s.Byte((byte)Math.Clamp(r.Stars, 0, 255));
        }
        Section(o, RunsTag, s);

        if (Ghost is not null)
        {
            s.Clear();
            Ghost.Write(s);
            Section(o, GhostTag, s);
        }

        if (!Rewards.IsEmpty)
        {
            s.Clear();
            s.Bytes(Rewards.Span);
            Section(o, RewardsTag, s);
        }

        s.Clear();
        s.VarUInt((ulong)TraceSteps);
        s.UInt32((uint)TraceHash);
        s.UInt32((uint)(TraceHash >> 32));
        s.VarUInt((ulong)TraceDigests.Length);
        s.Bytes(TraceDigests);
        Section(o, TraceTag, s);

        s.Clear();
        s.VarUInt((ulong)FrameCount);
        s.Double(InitialNow);
        s.Bytes(Frames.Span);
        Section(o, FramesTag, s);

        o.Byte(EndTag);
        return o.Written.ToArray();
    }

    /// <summary>Reads a recording; a damaged one fails with the file, the byte offset and what is wrong.</summary>
    public static ReplayFile Read(string path)
    {
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxSection) throw new ReplayFileException(path, $"is {length} bytes, more than a recording can hold ({MaxSection})");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ReplayFileException(path, $"cannot be read: {e.Message}", e); }
        try { return Parse(bytes); }
        catch (TapeFormatException e) { throw new ReplayFileException(path, e.Message, e); }
    }

    public static ReplayFile Parse(byte[] bytes)
    {
        var r = new TapeReader(bytes);
        var magic = r.Bytes(Math.Min(Magic.Length, r.Remaining), "the file's signature").Span;
        if (!magic.SequenceEqual(Magic))
        {
            if (magic.Length < Magic.Length && Magic.StartsWith(magic)) throw new TapeFormatException(bytes.Length, true, "the file ends inside its signature");
            throw r.Corrupt(0, "this is not a Longboard Run recording (no LBRUN signature)");
        }
        long versionAt = r.Offset;
        byte version = r.Byte();
        if (version != FormatVersion) throw r.Corrupt(versionAt, $"recording format {version}, this build reads format {FormatVersion}");

        ReplayFileBuilder b = new();
        var seen = new HashSet<byte>();
        while (true)
        {
            long tagAt = r.Offset;
            byte tag = r.Byte();
            if (tag == EndTag) break;
            if (tag > RewardsTag) throw r.Corrupt(tagAt, $"unknown section {tag}");
            if (!seen.Add(tag)) throw r.Corrupt(tagAt, $"section {SectionName(tag)} appears twice");
            int length = r.Count($"the length of section {SectionName(tag)}", MaxSection);
            long bodyAt = r.Offset;
            var body = r.Bytes(length, $"section {SectionName(tag)}");
            uint stored = r.UInt32();
            if (Crc32.Of(body.Span) != stored)
                throw r.Corrupt(bodyAt, $"section {SectionName(tag)} (bytes {bodyAt}..{bodyAt + length - 1}) fails its checksum");
            var s = new TapeReader(body, bodyAt);
            switch (tag)
            {
                case HeadTag: b.ReadHead(s); break;
                case LevelsTag: b.ReadLevels(s); break;
                case RunsTag: b.ReadRuns(s); break;
                case GhostTag: b.Ghost = GhostTrack.Read(s); break;
                case TraceTag: b.ReadTrace(s); break;
                case FramesTag: b.ReadFrames(s, body); break;
                case RewardsTag:
                    if (length > MaxRewards) throw s.Corrupt($"a rewards file of {length} bytes");
                    b.Rewards = s.Bytes(length, "the rewards file");
                    break;
            }
            if (!s.AtEnd) throw s.Corrupt($"section {SectionName(tag)} has {s.Remaining} byte(s) left over");
        }
        if (!r.AtEnd) throw r.Corrupt($"{r.Remaining} byte(s) after the end of the recording");
        foreach (byte needed in new[] { HeadTag, LevelsTag, RunsTag, TraceTag, FramesTag })
            if (!seen.Contains(needed)) throw new TapeFormatException(bytes.Length, true, $"the recording has no {SectionName(needed)} section");
        return b.Build();
    }

    internal static string SectionName(byte tag) => tag switch
    {
        HeadTag => "head", LevelsTag => "levels", RunsTag => "runs", GhostTag => "ghost", TraceTag => "trace", FramesTag => "frames", RewardsTag => "rewards", _ => tag.ToString(),
    };

    private static void Section(TapeWriter o, byte tag, TapeWriter body)
    {
        o.Byte(tag);
        o.VarUInt((ulong)body.Length);
        o.Bytes(body.Written);
        o.UInt32(Crc32.Of(body.Written));
    }

    private static void OptionalInt(TapeWriter o, int? v)
    {
        o.Byte(v is null ? (byte)0 : (byte)1);
        if (v is { } x) o.VarInt(x);
    }
}
