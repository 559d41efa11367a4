/*
 * Checks that a recording survives being written and parsed again, and that a damaged one makes
 * the parser throw TapeFormatException instead of returning a result. Sample() builds one
 * recording in memory; the file tests turn it into bytes with ToBytes(), leave them whole, cut
 * them short or alter them, and hand them to ReplayFile.Parse, so nothing touches the disk. The
 * remaining tests need no bytes: they compare RunEntry scores and read a GhostTrack at steps
 * between and past its samples.
 */
using Morrowick.Engine;

namespace Morrowick.Game.Tests;

/// <summary>The recording file: what is written reads back, and no damage to it reads as a recording.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// Mixes in values that are easy to lose on the way through a file: a negative seed, a null
    /// LevelFile, a null inside Progress, ghost positions finer than a centimetre and a run without
    /// its last argument. A field added to the format needs a value here and a comparison in the
    /// read-back test, or its loss goes unnoticed.
    /// </summary>
    private static ReplayFile Sample()
    {
        var ghost = new GhostTrack(10, 0.4f);
        ghost.Add(new Vec3(0f, 0.5f, 2f), 5, 0);
        ghost.Add(new Vec3(0.333f, 0.5f, 3.7f), 6, 1);
        ghost.Add(new Vec3(-1.004f, 0.25f, 5.55f), 6, 1);
        return new ReplayFile
        {
            BuildVersion = "1.2.3",
            FixedStep = 1f / 60f,
            FrameRate = 60,
            RandomSeed = -123456,
            AutoplaySeed = 20261224,
            StartLevelIndex = 4,
            LevelFile = null,
            Scene = "Scenes/Showcase",
            Progress = [3, null, 7],
            Levels = [new LevelStamp("Levels/Level05", "level05.json", "00112233445566778899aabbccddeeff"), new LevelStamp("Levels/Level06", "level06.json", "ffeeddccbbaa99887766554433221100")],
            Runs = [new RunEntry(0, 180, 2400, RunResult.Success, 12, 33.5f, 3), new RunEntry(1, 2400, 2600, RunResult.Unfinished, 0, 0f)],
            Ghost = ghost,
            FocusRun = 0,
            TraceSteps = 4,
            TraceHash = 0x0123456789abcdefUL,
            TraceDigests = [1, 2, 3, 250],
            FrameCount = 3,
            InitialNow = 0.25,
            Frames = new byte[] { 0x80, 0x03 },
        };
    }

    [Fact]
    public void A_written_recording_reads_back_field_for_field()
    {
        var a = Sample();
        var b = ReplayFile.Parse(a.ToBytes());

        // The tuples compare floats exactly, so 1/60 has to come back bit for bit.
        Assert.Equal((a.BuildVersion, a.FixedStep, a.FrameRate, a.RandomSeed, a.AutoplaySeed, a.StartLevelIndex, a.LevelFile, a.Scene),
            (b.BuildVersion, b.FixedStep, b.FrameRate, b.RandomSeed, b.AutoplaySeed, b.StartLevelIndex, b.LevelFile, b.Scene));
        Assert.Equal(a.Progress, b.Progress);
        Assert.Equal(a.Levels, b.Levels);
        Assert.Equal(a.Runs, b.Runs);
        Assert.Equal((a.FocusRun, a.TraceSteps, a.TraceHash, a.FrameCount, a.InitialNow), (b.FocusRun, b.TraceSteps, b.TraceHash, b.FrameCount, b.InitialNow));
        Assert.Equal(a.TraceDigests, b.TraceDigests);
        Assert.Equal(a.Frames.ToArray(), b.Frames.ToArray());
        // The ghost keeps centimetres.
        Assert.Equal(a.Ghost!.Samples, b.Ghost!.Samples);
        // The sample went in as 0.333 and reads 0.33. As the tracks before and after writing are
        // equal, the rounding already shows in the track that was written.
        Assert.Equal(new Vec3(0.33f, 0.5f, 3.7f), b.Ghost.Samples[1].Head);
    }

    [Fact]
    public void A_recording_cut_short_anywhere_is_refused_as_truncated_or_corrupt_within_the_file()
    {
        byte[] whole = Sample().ToBytes();
        // Runs from an empty file to one byte short; the full length is left out because it
        // parses.
        for (int length = 0; length < whole.Length; length++)
        {
            var e = Assert.Throws<TapeFormatException>(() => ReplayFile.Parse(whole[..length]));
            // The range is inclusive, so an offset equal to the length, the very end of the cut
            // file, is accepted.
            Assert.InRange(e.Offset, 0, length);
        }
    }

    [Fact]
    public void No_single_changed_byte_reads_as_a_recording()
    {
        byte[] whole = Sample().ToBytes();
        for (int i = 0; i < whole.Length; i++)
            foreach (byte flip in new byte[] { 0x01, 0x80, 0xFF })
            {
                // A fresh copy per change keeps the damage to one byte. XOR with a non-zero mask
                // changes whatever value was there: the lowest bit, the highest bit, then all
                // eight.
                byte[] bytes = (byte[])whole.Clone();
                bytes[i] ^= flip;
                var e = Assert.Throws<TapeFormatException>(() => ReplayFile.Parse(bytes));
                Assert.InRange(e.Offset, 0, bytes.Length);
            }
    }

    [Fact]
    public void A_damaged_section_is_named_with_its_byte_range()
    {
        byte[] bytes = Sample().ToBytes();
        // Counted from the end, so a change to what is written after the frames payload moves this
        // index off its target.
        bytes[^8] ^= 0x10; // inside the frames section's payload

        var e = Assert.Throws<TapeFormatException>(() => ReplayFile.Parse(bytes));

        Assert.Matches(@"^corrupt at byte offset \d+: section frames \(bytes \d+\.\.\d+\) fails its checksum$", e.Message);
    }

    /// <summary>
    /// The rows give the order of the criteria: a win beats a loss even at 10 against 99, then
    /// stars decide, then the distance flown, and between two losses the percentage.
    /// </summary>
    public static TheoryData<RunEntry, RunEntry> BetterRuns() => new()
    {
        // better, worse
        { Win(stars: 1, flown: 10), Loss(percent: 99) },
        { Win(stars: 3, flown: 10), Win(stars: 2, flown: 90) },
        { Win(stars: 2, flown: 40), Win(stars: 2, flown: 30) },
        { Loss(percent: 80), Loss(percent: 50) },
    };

    private static RunEntry Win(int stars, float flown) => new(0, 0, 1, RunResult.Success, 5, flown, stars);
    /// <summary>
    /// The percentage goes in the argument that holds the flown distance for a win.
    /// </summary>
    private static RunEntry Loss(int percent) => new(0, 0, 1, RunResult.Failure, 0, percent);

    [Theory]
    [MemberData(nameof(BetterRuns))]
    public void The_best_run_is_ranked_as_the_records_rank_runs(RunEntry better, RunEntry worse) =>
        Assert.True(better.Score > worse.Score, $"{better} should rank above {worse}");

    [Fact]
    public void A_ghost_is_read_between_its_samples_and_stops_at_its_last()
    {
        var ghost = new GhostTrack(10, 0.4f);
        ghost.Add(new Vec3(0f, 0f, 0f), 3, 0);
        ghost.Add(new Vec3(0f, 0f, 10f), 4, 1);

        // Samples lie 10 steps apart, so step 5 is halfway and z is 5. Points and riders are not
        // blended: they stay at the earlier sample's 3 and 0.
        Assert.Equal(new Vec3(0f, 0f, 5f), ghost.HeadAt(5f, out int points, out int riders));
        Assert.Equal((3, 0), (points, riders));
        Assert.Equal(new Vec3(0f, 0f, 10f), ghost.HeadAt(15f, out points, out riders));
        Assert.Equal((4, 1), (points, riders));
        // Two samples of 10 steps each give 20, although the last position is reached at step 10.
        Assert.Equal(20, ghost.LengthInSteps);
    }
}
