using System.Reflection;
using Morrowick.Engine;
using Morrowick.Game;
using Morrowick.Game.Scenes;

namespace LongboardRun;

/// <summary>
/// Every session records: the tape the host runs on, the seeds, the start options and the levels played.
/// --record writes the session at exit; --replay plays one back in place of the clock and the input, after
/// refusing a recording of another build or of changed levels. Both print the trace line at exit.
/// </summary>
public static class SessionTape
{
    /// <summary>The build a recording is made by; the commit is left out so a rebuilt tree still replays.</summary>
    public static string BuildVersion { get; } = GameVersion.Text.Split('+')[0];

    /// <summary>Reads and checks the recording --replay names; null with the message when it cannot be played.</summary>
    public static ReplayFile? Open(string path, out string? problem)
    {
        problem = null;
        ReplayFile file;
        try { file = ReplayFile.Read(path); }
        catch (ReplayFileException e) { problem = e.Message; return null; }
        if (file.BuildVersion != BuildVersion)
            problem = $"{path}: recorded by another build: this is build {BuildVersion}, the recording is of build {file.BuildVersion}";
        else if (file.FixedStep != FrameTiming.FixedStep || file.FrameRate != FrameTiming.FrameRate)
            problem = $"{path}: recorded with a fixed step of {file.FixedStep} s at {file.FrameRate} frames a second, this build steps {FrameTiming.FixedStep} s at {FrameTiming.FrameRate}";
        return problem is null ? file : null;
    }

    /// <summary>The tape of this session: the recording's frames when replaying, a new recording otherwise.</summary>
    public static InputTape TapeFor(ReplayFile? replay) =>
        replay is null ? InputTape.Record() : InputTape.Play(replay.Frames, replay.FrameCount, replay.InitialNow, replay.FramesOffset);

    /// <summary>The options the session runs with: a replay's come from its recording, and nobody plays.</summary>
    public static GameRun Effective(GameRun options, ReplayFile? replay) => replay is null ? options : options with
    {
        Autoplay = null,
        AutoplaySeed = null,
        Tries = null,
        Level = replay.StartLevelIndex + 1,
        LevelFile = replay.LevelFile,
        Scene = replay.Scene,
        ResetProgress = false,
    };

    /// <summary>Refuses a recording whose levels changed since: the file, the hash recorded and the hash found.</summary>
    public static string? CheckLevels(string path, ReplayFile replay, IReadOnlyDictionary<string, string> levelFiles)
    {
        foreach (var level in replay.Levels)
        {
            if (SessionRecording.SeedOf(level) is { } seed)
            {
                string made = LevelStamp.HashOf(System.Text.Encoding.UTF8.GetBytes(Morrowick.Game.Level.LevelGenerator.Generate(seed)));
                if (made != level.Hash)
                    return $"{path}: the generated level of seed {seed} ({level.FileName}) has changed since the recording: expected level hash {level.Hash}, found {made}";
                continue;
            }
            if (!levelFiles.TryGetValue(level.ScenePath, out var file))
                return $"{path}: the recording plays {level.FileName} ({level.ScenePath}), which this build does not have";
            string found;
            try { found = LevelStamp.HashOf(File.ReadAllBytes(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{path}: cannot read the level {file}: {e.Message}"; }
            if (found != level.Hash)
                return $"{path}: the level file {file} has changed since the recording: expected level hash {level.Hash}, found {found}";
        }
        return null;
    }

    /// <summary>
    /// Puts the stored progress and the rewards (records, bank, shop) the recording started with in place; the
    /// host keeps both in memory, so the player's own files are never written.
    /// </summary>
    public static void RestoreProgress(EngineHost host, ReplayFile replay)
    {
        var book = host.GetSystem<RewardsBook>();
        if (replay.Rewards.IsEmpty) book.Open(new PreferenceStore());
        else
        {
            string copy = Path.Combine(Path.GetTempPath(), $"longboardrun-replay-rewards-{Environment.ProcessId}.json");
            try
            {
                File.WriteAllBytes(copy, replay.Rewards.ToArray());
                book.Open(new PreferenceStore(copy, "Rewards", readOnly: true));
            }
            finally { File.Delete(copy); }
        }
        var keys = SessionRecording.ProgressKeys;
        for (int i = 0; i < keys.Length; i++)
        {
            if (replay.Progress[i] is { } v) host.Prefs.SetInt(keys[i], v);
            else host.Prefs.DeleteKey(keys[i]);
        }
    }

    /// <summary>Writes --record's file and prints the trace line (recorded and replayed sessions both do).</summary>
    public static void Finish(EngineHost host, GameRun options, ReplayFile? replay)
    {
        var trace = host.GetSystem<RunTrace>();
        if (options.RecordPath is { } path)
        {
            host.GetSystem<SessionRecorder>().Write(path);
            Log.Info($"Recording written to {path} ({new FileInfo(path).Length} bytes)");
        }
        if (options.RecordPath is not null || replay is not null) Console.WriteLine(trace.Line);
        if (replay is not null && (trace.Steps != replay.TraceSteps || trace.Hash != replay.TraceHash))
            Console.Error.WriteLine($"longboardrun: the replay parted from the recording ({RunTrace.FormatLine(replay.TraceSteps, replay.TraceHash)}){FirstDifference(trace.Digests, replay.TraceDigests)}");
    }

    /// <summary>Where two traces first differ, from their step digests.</summary>
    public static string FirstDifference(ReadOnlySpan<byte> got, ReadOnlySpan<byte> expected)
    {
        int n = Math.Min(got.Length, expected.Length);
        for (int i = 0; i < n; i++)
            if (got[i] != expected[i]) return $": first at step {i}";
        return got.Length == expected.Length ? "" : $": first at step {n} (one trace ends there)";
    }

    /// <summary>Keeps the session's recording beside the log after an error; returns its path, or null.</summary>
    public static string? KeepBesideLog(EngineHost? host)
    {
        if (host is null || host.DataReadOnly || host.LogFilePath is not { } log || !host.TryGetSystem<SessionRecorder>(out var recorder) || recorder is not { Recording: true }) return null;
        string path = Path.Combine(Path.GetDirectoryName(log)!, $"longboardrun-{DateTime.Now:yyyyMMdd-HHmmss}{SessionRecorder.Extension}");
        try
        {
            recorder.Write(path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Could not keep the recording of the failed run: {e.Message}");
            return null;
        }
    }
}
