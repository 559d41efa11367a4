using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.EventBus;

/// <summary>
/// The channel of one record type: synchronous delivery, most recently added listener first.
/// Lives for the whole process; scene changes do not clear it.
/// </summary>
public static class EventBus<TEvent>
{
    public static readonly string TypeName;
    private static readonly List<EventListener<TEvent>> _listeners = new();

    static EventBus()
    {
        TypeName = typeof(EventBus<TEvent>).GetFormattedName();
        ProcessWideState.RegisterReset(static () => _listeners.Clear());
        EventBusChannels.Register(TypeName, static () => _listeners.Count);
    }

    public static IReadOnlyList<EventListener<TEvent>> Listeners => _listeners;

    public static EventBusConfigModule Config => SingletonModule<EventBusConfigModule>.Instance;

    /// <summary>Appends the listener; one added twice is called twice.</summary>
    public static void AddListener(EventListener<TEvent> listener)
    {
        var config = Config;
        if (config.LogAddListener) DebugLogger.Info(TypeName + ": Adding listener");
        _listeners.Add(listener);
        // Listeners are added while levels load; emissions then summarise their record without allocating.
        if (config.LogEmit && config.LogArguments && (typeof(TEvent).IsValueType || typeof(TEvent).IsSealed)) ObjectSummary<TEvent>.Prepare();
    }

    /// <summary>Removes the earliest-added equal entry, if any.</summary>
    public static void RemoveListener(EventListener<TEvent> listener)
    {
        if (Config.LogRemoveListener) DebugLogger.Info(TypeName + ": Removing listener");
        ListRemoval.RemoveFirst(_listeners, listener);
    }

    /// <summary>
    /// Delivers to the listeners present now, newest first, reading the live list: a listener may
    /// remove itself, and listeners added meanwhile wait for the next emission.
    /// </summary>
    public static void Emit(object? sender, TEvent e)
    {
        MaybeLogEmit(sender, e);
        int count = _listeners.Count;
        for (int i = count - 1; i >= 0; i--)
        {
            // A listener that wrongly removed others may have shortened the list below i.
            if (i >= _listeners.Count) continue;
            _listeners[i](sender, e);
        }
    }

    public static void MaybeLogEmit(object? sender, TEvent e)
    {
        var config = Config;
        if (!config.LogEmit) return;
        // Built in the reused log text: emitting during play writes its line without allocating.
        var text = LogText.Begin();
        text.Append(TypeName).Append(": Emitting to ").Append(_listeners.Count).Append(" listeners").Append('\n');
        if (config.LogArguments) text.AppendObjectSummary(e).Append('\n');
        DebugLogger.Info(text);
    }
}
