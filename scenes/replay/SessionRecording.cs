using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Game.Scenes;

/// <summary>
/// How a session is recorded, composed on a host: the process-wide random choices seeded, the trace and the
/// recorder pointed at the open level's board, the levels' files named, and the best run's ghost raced.
/// </summary>
public static class SessionRecording
{
    /// <summary>Seeds the process-wide random choices (a replay with the recorded seed); returns the seed.</summary>
    public static int Seed(ReplayFile? replay)
    {
        int seed = replay?.RandomSeed ?? Random.Shared.Next();
        UniformRandom.Seed(seed);
        return seed;
    }

    /// <summary>Each level's scene path and the file it is read from (a --level-file's too).</summary>
    public static Dictionary<string, string> LevelFiles(string contentRoot, string? levelFile)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in LevelFile.FilesIn(Path.Combine(contentRoot, LevelFile.Folder)))
            files[LevelScenes.PathFor(Path.GetFileName(file))] = Path.GetFullPath(file);
        if (levelFile is not null) files[LevelFilePlay.ScenePath] = Path.GetFullPath(levelFile);
        return files;
    }

    /// <summary>Starts noting the session's levels and runs (a replay only traces).</summary>
    public static SessionRecorder Begin(EngineHost host, GameRun options, string buildVersion, ReplayFile? replay, IReadOnlyDictionary<string, string> levelFiles, int seed, Func<bool> ghostOn)
    {
        var level = host.GetSystem<LevelSession>();
        Func<SkateBoard?> board = () => level.Parts?.Board;
        var trace = host.GetSystem<RunTrace>();
        trace.Board = board;
        var recorder = host.GetSystem<SessionRecorder>();
        recorder.Board = board;
        recorder.GeneratedStamp = scene => scene.Path == EndlessLevels.ScenePath && host.GetSystem<EndlessLevels>().Current is { } g ? GeneratedStamp(g.Number, g.Seed) : null;
        var keys = ProgressKeys;
        var progress = new int?[keys.Length];
        for (int i = 0; i < keys.Length; i++) progress[i] = host.Prefs.HasKey(keys[i]) ? host.Prefs.GetInt(keys[i]) : null;
        recorder.Begin(host, new SessionSetup
        {
            BuildVersion = buildVersion,
            RandomSeed = seed,
            AutoplaySeed = options.Autoplay is null ? null : options.AutoplaySeed ?? Autoplayer.DefaultSeed,
            StartLevelIndex = options.Level - 1,
            LevelFile = options.LevelFile,
            Scene = options.Scene,
            Progress = progress,
            Rewards = RewardsAtStart(host),
            LevelFiles = levelFiles,
            // A replay keeps no runs and races no ghost: the player's folder stays as it was; a folder that
            // cannot be written keeps nothing either (the host has said so once).
            RunsFolder = replay is null && !host.DataReadOnly && host.DataDirectory is { } dir ? Path.Combine(dir, "replays") : null,
        }, trace);
        // The best run of the level rides beside the player; it only draws, so a replay leaves it out.
        recorder.LevelLoaded += (scene, best) =>
        {
            if (best is not null && ghostOn()) GhostScene.Build(scene, GhostScene.GhostColor).Race(best);
        };
        return recorder;
    }

    /// <summary>A generated level's identity: its place and seed, and the hash of the level its seed makes.</summary>
    public static LevelStamp GeneratedStamp(int number, int seed) =>
        new(EndlessLevels.ScenePath, $"endless-{number}-seed-{seed}.json", LevelStamp.HashOf(System.Text.Encoding.UTF8.GetBytes(LevelGenerator.Generate(seed))));

    /// <summary>The seed a generated level's stamp names, or null for a level read from a file.</summary>
    public static int? SeedOf(LevelStamp stamp) =>
        stamp.ScenePath == EndlessLevels.ScenePath && System.Text.RegularExpressions.Regex.Match(stamp.FileName, @"^endless-(\d+)-seed-(\d+)\.json$") is { Success: true } m
        && int.TryParse(m.Groups[2].Value, out int seed) ? seed : null;

    /// <summary>The rewards file as the session found it (a replay starts from the recording's own).</summary>
    private static byte[] RewardsAtStart(EngineHost host)
    {
        if (host.DataDirectory is not { } dir) return Array.Empty<byte>();
        string file = Path.Combine(dir, RewardsBook.FileName);
        try { return File.Exists(file) && new FileInfo(file).Length <= ReplayFile.MaxRewards ? File.ReadAllBytes(file) : Array.Empty<byte>(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Array.Empty<byte>(); }
    }

    /// <summary>The stored progress entries a recording starts from, in the recording's order.</summary>
    public static string[] ProgressKeys =>
    [
        PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Key,
        PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Key,
        PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Key,
    ];
}
