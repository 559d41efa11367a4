namespace Morrowick.Game;

/// <summary>What the composition tells the recorder about the session it records.</summary>
public sealed record SessionSetup
{
    public required string BuildVersion { get; init; }
    public required int RandomSeed { get; init; }
    public int? AutoplaySeed { get; init; }
    public int? StartLevelIndex { get; init; }
    public string? LevelFile { get; init; }
    public string? Scene { get; init; }
    public int?[] Progress { get; init; } = new int?[3];

    /// <summary>The rewards file's bytes at the start (records, bank, shop); empty without one.</summary>
    public byte[] Rewards { get; init; } = Array.Empty<byte>();

    /// <summary>Scene path of each level to the file it was read from.</summary>
    public required IReadOnlyDictionary<string, string> LevelFiles { get; init; }

    /// <summary>Where the last and best run of each level are kept; null keeps none.</summary>
    public string? RunsFolder { get; init; }
}
