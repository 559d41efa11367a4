namespace Morrowick.Orbelin.Common.EventBus;

/// <summary>
/// Every channel used so far in this process with its listener count, so a long run can check that
/// scenes remove what they added: counts that keep growing are components that never unsubscribe.
/// </summary>
public static class EventBusChannels
{
    private static readonly List<(string name, Func<int> count)> Channels = new();

    internal static void Register(string name, Func<int> count)
    {
        lock (Channels) Channels.Add((name, count));
    }

    /// <summary>Listener counts by channel name, for the channels used so far.</summary>
    public static SortedDictionary<string, int> ListenerCounts()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        lock (Channels)
            foreach (var (name, count) in Channels) counts[name] = count();
        return counts;
    }
}
