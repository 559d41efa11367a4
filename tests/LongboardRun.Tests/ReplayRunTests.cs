/*
 * Runs the whole app to record sessions, then replays the files and compares the two runs by trace
 * line, analytics and log. Recordings are made in data folder D and replayed into E, so nothing
 * left on disk by the first run can help the second. Analytics and log lines are stripped of times
 * before they are compared, since those differ between runs. The later tests keep a recording
 * after a logged error, and feed in damaged, foreign or outdated files that must be refused before
 * any trace is printed.
 */
using System.Text.RegularExpressions;
using Morrowick.Engine;
using Morrowick.Game;
using Morrowick.Game.Scenes;

namespace LongboardRun.Tests;

/// <summary>Recording a session with the app and playing it back: the same game, or a clear refusal.</summary>
public sealed class ReplayRunTests : AppRunTest
{
    private string Data(string name) => Path.Combine(DataDir, name);

    /// <summary>
    /// Single makes this a check as well: a run that prints no trace line, or two, throws here.
    /// </summary>
    private static string TraceLine(AppRun.Result run) =>
        run.Out.Split('\n').Select(l => l.Trim()).Single(l => l.StartsWith("trace: ", StringComparison.Ordinal));

    /// <summary>The analytics calls without their times, in order.</summary>
    private static string[] Analytics(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, Morrowick.Engine.Ventrix.FileName))
            .Select(l => Regex.Replace(l, "\"(utc|realtime)\":[^,}]*,?", "")).ToArray();

    /// <summary>What the log says happened in the game, without times, the player's own lines or listener counts.</summary>
    private static string[] Outcomes(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "longboardrun.log"))
            .Where(l => l.Contains("Level", StringComparison.Ordinal) || l.Contains("Slicer:", StringComparison.Ordinal) || l.Contains("Barrier:", StringComparison.Ordinal))
            .Where(l => !l.Contains("Autoplay", StringComparison.Ordinal) && !l.Contains("Emitting to", StringComparison.Ordinal) && !l.Contains("starting", StringComparison.Ordinal))
            .Select(l => Regex.Replace(l, "^.*?#", "#")).ToArray();

    /// <summary>
    /// Each call plays in folder D, so a second call in the same test starts from the progress the
    /// first one left. Returns the trace line that a replay has to match.
    /// </summary>
    private string Record(int frames, string path)
    {
        var run = AppRun.Run(new GameRun { Headless = true, Autoplay = Autoplayer.Style.Human, Frames = frames, RecordPath = path, DataDirectory = Data("D") });
        Assert.True(run.ExitCode == GameApp.ExitOk, run.Error);
        return TraceLine(run);
    }

    [Fact]
    public void A_replayed_session_gives_the_same_analytics_outcomes_and_trace_as_the_recorded_one()
    {
        string file = Data("run.lbr");
        // A first session leaves progress and a rewards book (records, a bank) behind, which the second starts from.
        Record(3000, Data("first.lbr"));
        // Removes the first session's analytics and log, which would otherwise add lines the
        // replay cannot have. Progress and rewards stay, as the second session is meant to start
        // from them.
        File.Delete(Path.Combine(Data("D"), Morrowick.Engine.Ventrix.FileName));
        File.Delete(Path.Combine(Data("D"), "longboardrun.log"));
        // Level 2 won, level 3 played into: a win, a result screen closed and another level's start.
        string recorded = Record(3000, file);

        // E holds no saved progress, so the replay can reach level 2 only through the state stored
        // in the recording.
        var replay = AppRun.Run(new GameRun { Headless = true, ReplayPath = file, DataDirectory = Data("E") });

        Assert.True(replay.ExitCode == GameApp.ExitOk, replay.Error);
        Assert.Equal(recorded, TraceLine(replay));
        // The step count must not start with 0: two runs that simulated nothing would also have
        // equal traces.
        Assert.Matches(@"^trace: [1-9]\d* steps, hash [0-9a-f]{16}$", recorded);
        Assert.Equal(Analytics(Data("D")), Analytics(Data("E")));
        // Guards the comparison above, which two sessions without a finished level could pass as
        // well.
        Assert.Contains(Analytics(Data("D")), l => l.Contains("LevelCompleted", StringComparison.Ordinal));
        Assert.Equal(Outcomes(Data("D")), Outcomes(Data("E")));
        Assert.Empty(replay.Error);
        // The replay started from the recorded progress and rewards, and kept both in memory.
        Assert.Contains(Outcomes(Data("E")), l => l.Contains("Levels/Level02", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Data("E"), "prefs.json")));
        Assert.False(File.Exists(Path.Combine(Data("E"), RewardsBook.FileName)));
        Assert.False(ReplayFile.Read(file).Rewards.IsEmpty);
        // A recording made while playing keeps the level's last and best run in the data folder.
        Assert.True(File.Exists(Path.Combine(Data("D"), "replays", "level02-last.lbr")));
        Assert.True(File.Exists(Path.Combine(Data("D"), "replays", "level02-best.lbr")));
        Assert.InRange(new FileInfo(file).Length, 100, 8 * 1024);
    }

    [WindowFact]
    public void A_session_recorded_in_the_window_on_the_real_clock_replays_headless_to_the_same_trace()
    {
        string file = Data("window.lbr");
        // Without Headless the app opens its window, where frame times vary with the real clock.
        // The headless replay matches only if it takes its timing from the recording.
        var made = AppRun.Run(new GameRun { Autoplay = Autoplayer.Style.Human, Frames = 600, RecordPath = file, DataDirectory = Data("D") });
        Assert.True(made.ExitCode == GameApp.ExitOk, made.Error);

        var replay = AppRun.Run(new GameRun { Headless = true, ReplayPath = file, DataDirectory = Data("E") });

        Assert.True(replay.ExitCode == GameApp.ExitOk, replay.Error);
        Assert.Equal(TraceLine(made), TraceLine(replay));
        Assert.Equal(Analytics(Data("D")), Analytics(Data("E")));
    }

    [Fact]
    public void The_data_folder_keeps_each_level_s_run_as_a_recording_that_replays_to_its_own_trace()
    {
        Record(3000, Data("run.lbr"));
        string last = Path.Combine(Data("D"), "replays", "level01-last.lbr");
        // This file covers one run of the level rather than the whole 3000-frame session, so the
        // replay is held to the trace stored in the file, not to the line Record returned.
        var kept = ReplayFile.Read(last);

        var replay = AppRun.Run(new GameRun { Headless = true, ReplayPath = last, DataDirectory = Data("E") });

        Assert.True(replay.ExitCode == GameApp.ExitOk, replay.Error);
        Assert.Equal(RunTrace.FormatLine(kept.TraceSteps, kept.TraceHash), TraceLine(replay));
        // The file is about its run, and carries the ghost a later run of the level races.
        var run = kept.Runs[kept.FocusRun];
        Assert.Equal("level01.json", kept.Levels[run.Level].FileName);
        Assert.Equal(RunResult.Success, run.Result);
        Assert.NotNull(kept.Ghost);
        Assert.InRange(kept.Ghost!.Samples.Count, 100, 1000);
        // The recording stops at the frame where its run ended.
        Assert.Equal(run.EndFrame, kept.FrameCount);
    }

    /// <summary>Breaks the played level file the moment the run starts, so the watcher logs an error.</summary>
    private sealed class BreakOnStart(string file) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            // The message marks the moment play begins, when the level has already been loaded
            // from the file. Breaking the file earlier would stop the level from loading at all.
            if (entry.Message.StartsWith("Autoplay: tap to start", StringComparison.Ordinal)) File.WriteAllText(file, "{ not a level");
        }
    }

    [Fact]
    public void A_run_that_logs_an_error_keeps_its_recording_beside_the_log_and_the_log_names_it()
    {
        Directory.CreateDirectory(DataDir);
        string level = Path.Combine(DataDir, "mine.json");
        // Works on a copy, because the sink overwrites the file and the shipped level must stay
        // intact.
        File.Copy(Path.Combine(Morrowick.Engine.EngineHost.FindContentRoot(), "levels", "level01.json"), level);
        var breaker = new BreakOnStart(level);
        // Sinks are shared by the whole process, so this one is removed in a finally block; left
        // behind, it would go on rewriting the file during other tests.
        Log.AddSink(breaker);
        AppRun.Result run;
        try { run = AppRun.Run(new GameRun { Headless = true, Autoplay = Autoplayer.Style.Play, Frames = 600, LevelFile = level, DataDirectory = Data("D") }); }
        finally { Log.RemoveSink(breaker); }
        // The logged error does not fail the run: it still exits normally and keeps its recording.
        Assert.True(run.ExitCode == GameApp.ExitOk, run.Error);

        string log = File.ReadAllText(Path.Combine(Data("D"), "level-file", "longboardrun.log"));
        Assert.Contains("Level file changed but cannot be used", log);
        // The \1 requires the replay command to repeat the very path named before it, so a reader
        // can copy the command as it stands. \S+ ends at the first space, so the path must not
        // contain one.
        var named = Regex.Match(log, @"The recording of this run is kept in (\S+\.lbr): replay it with --replay \1");
        Assert.True(named.Success, "no log line names the recording");
        string kept = named.Groups[1].Value;
        Assert.Equal(Path.Combine(Data("D"), "level-file"), Path.GetDirectoryName(kept));
        var file = ReplayFile.Read(kept);
        Assert.Equal(Path.GetFullPath(level), file.LevelFile);
        // All 600 frames are there, so this is the whole session and not just one run of a level.
        Assert.InRange(file.FrameCount, 600, 600);
    }

    /// <summary>
    /// The first value picks the case in the switch below and the second is text the refusal must
    /// contain. A new kind of damage needs both: a name without a case leaves the file intact, so
    /// it would replay and fail the test.
    /// </summary>
    public static TheoryData<string, string> Damage() => new()
    {
        { "one byte changed", "fails its checksum" },
        { "cut short", "truncated at byte offset" },
        { "another build", "recorded by another build: this is build" },
        { "not a recording", "corrupt at byte offset 0: this is not a Longboard Run recording" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_recording_is_refused_with_the_file_and_what_is_wrong(string damage, string message)
    {
        string file = Data("run.lbr");
        Record(400, file);
        byte[] bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            // Flips the lowest bit of the middle byte, which changes the byte whatever its value,
            // for example 0x41 to 0x40.
            case "one byte changed": bytes[bytes.Length / 2] ^= 0x01; break;
            // Keeps the first two thirds, rounded down: 1000 bytes become 666.
            case "cut short": bytes = bytes[..(bytes.Length * 2 / 3)]; break;
            case "another build":
                var parsed = ReplayFile.Parse(bytes);
                // Written anew through ToBytes rather than patched, so the file is well formed and
                // the build version, not the checksum, is what gets it refused.
                bytes = new ReplayFile
                {
                    BuildVersion = "0.9.0", FixedStep = parsed.FixedStep, FrameRate = parsed.FrameRate, RandomSeed = parsed.RandomSeed,
                    Levels = parsed.Levels, Runs = parsed.Runs, FrameCount = parsed.FrameCount, InitialNow = parsed.InitialNow, Frames = parsed.Frames,
                }.ToBytes();
                break;
            case "not a recording": bytes = "{\"level\": 1}"u8.ToArray(); break;
        }
        File.WriteAllBytes(file, bytes);

        var replay = AppRun.Run(new GameRun { Headless = true, ReplayPath = file, DataDirectory = Data("E") });

        Assert.Equal(GameApp.ExitError, replay.ExitCode);
        Assert.Contains(file, replay.Error);
        Assert.Contains(message, replay.Error);
        // The refusal comes before any play, so no trace is printed that could be taken for a
        // result.
        Assert.DoesNotContain("trace:", replay.Out);
    }

    [Fact]
    public void A_recording_of_a_level_file_that_changed_since_is_refused_with_both_hashes()
    {
        // A private copy of the content, so that changing a level file does not touch the shipped
        // one.
        using var content = new ContentCopy();
        string file = Data("run.lbr");
        var made = AppRun.Run(new GameRun { Headless = true, Autoplay = Autoplayer.Style.Play, Frames = 400, RecordPath = file, ContentRoot = content.Root, DataDirectory = Data("D") });
        Assert.Equal(GameApp.ExitOk, made.ExitCode);
        // Single also states that 400 frames stay within one level, so there is just one hash to
        // compare.
        string hash = ReplayFile.Read(file).Levels.Single().Hash;
        // One added line break leaves the JSON's meaning as it was. The replay is still refused,
        // so the hash follows the file's text and not the level parsed from it.
        content.Write("levels/level01.json", content.Read("levels/level01.json") + "\n");

        var replay = AppRun.Run(new GameRun { Headless = true, ReplayPath = file, ContentRoot = content.Root, DataDirectory = Data("E") });

        Assert.Equal(GameApp.ExitError, replay.ExitCode);
        Assert.Contains(file, replay.Error);
        Assert.Contains("level01.json has changed since the recording", replay.Error);
        // Checks the recorded hash in full and stops at "found ", since the test does not work out
        // the hash of the changed file.
        Assert.Contains($"expected level hash {hash}, found ", replay.Error);
    }
}
