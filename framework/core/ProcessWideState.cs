namespace Morrowick.Orbelin.Common.Core;

/// <summary>
/// Static registrations that live for the whole process (singleton modules, event-bus channels, ...).
/// Each registers how to clear itself so tests can start from a clean process; the game never resets.
/// </summary>
internal static class ProcessWideState
{
    private static readonly List<Action> Resets = new();

    internal static void RegisterReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
