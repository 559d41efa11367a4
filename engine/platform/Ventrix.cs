namespace Morrowick.Engine;

/// <summary>
/// The publisher's analytics SDK, as an offline stand-in: every call is kept in memory and appended
/// as one JSON line to analytics.jsonl in the data folder. Nothing is ever sent anywhere. Without a
/// data folder (headless tests) the calls are only kept in memory.
/// </summary>
public static class Ventrix
{
    public const string FileName = "analytics.jsonl";

    private static VentrixService? S => EngineHost.Current?.GetSystem<VentrixService>();

    public static void LevelStarted(string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        S?.Record(nameof(LevelStarted), level);
    }

    public static void GameplayStarted() => S?.Record(nameof(GameplayStarted), null);
    public static void LevelCompleted() => S?.Record(nameof(LevelCompleted), null);
    public static void LevelFailed() => S?.Record(nameof(LevelFailed), null);

    /// <summary>Every call made on the running host, oldest first.</summary>
    public static IReadOnlyList<VentrixCall> Calls => S?.Calls ?? Array.Empty<VentrixCall>();

    /// <summary>True once the SDK's main component has been created.</summary>
    public static bool IsInitialized => S?.Sdk is { IsDestroyed: false };
}
