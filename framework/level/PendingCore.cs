// Stand-ins until the framework core's event bus, preference entries and utilities land; removed on merge.
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.EventBus
{
    public delegate void EventListener<TEvent>(object? sender, TEvent e);

    /// <summary>
    /// Each event type gets its own closed class, and so its own listener list and its own reset,
    /// registered on the first use of that type.
    /// </summary>
    public static class EventBus<TEvent>
    {
        private static readonly List<EventListener<TEvent>> Listeners = new();
        static EventBus() => ProcessWideState.RegisterReset(static () => Listeners.Clear());
        public static void AddListener(EventListener<TEvent> l) => Listeners.Add(l);
        public static void RemoveListener(EventListener<TEvent> l) => Listeners.Remove(l);
        public static void Emit(object? sender, TEvent e)
        {
            // The count is taken once and the walk goes from last to first. A listener added
            // during the emit is not called this time, and one that removes itself does not shift
            // those still to come: if index 2 of 3 leaves, 1 and 0 still run.
            int n = Listeners.Count;
            for (int i = n - 1; i >= 0; i--) Listeners[i](sender, e);
        }
    }
}

namespace Morrowick.Orbelin.Common.PrefsUtils
{
    /// <summary>
    /// Keeps no copy of the value: reads and writes go to Prefs through the two delegates. HasValue
    /// tells a missing entry from a stored one.
    /// </summary>
    public abstract class PrefsEntryBase<T>
    {
        private readonly Func<string, T> _get; private readonly Action<string, T> _set;
        protected PrefsEntryBase(string key, Func<string, T> get, Action<string, T> set) { Key = key; _get = get; _set = set; }
        public string Key { get; }
        public bool HasValue => Prefs.HasKey(Key);
        public T Value { get => _get(Key); set => _set(Key, value); }
        public void Delete() => Prefs.DeleteKey(Key);
    }
    public sealed class PrefsEntryInt : PrefsEntryBase<int> { public PrefsEntryInt(string k) : base(k, key => Prefs.GetInt(key), Prefs.SetInt) { } }
    /// <summary>
    /// Stored as an int: true is written as 1 and false as 0, and any value but 0 reads as true.
    /// </summary>
    public sealed class PrefsEntryBool : PrefsEntryBase<bool> { public PrefsEntryBool(string k) : base(k, key => Prefs.GetInt(key) != 0, (key, v) => Prefs.SetInt(key, v ? 1 : 0)) { } }
}

namespace Morrowick.Orbelin.Common.Core
{
    using Morrowick.Orbelin.Common.PrefsUtils;
    public static class PrefsGateway
    {
        public static class LevelManagement
        {
            public static readonly PrefsEntryInt LastSuccessfulLevelIndex = new("Morrowick.Orbelin.Common__LastSuccessfulLevelIndex");
            public static readonly PrefsEntryBool DidCompleteAtLeastOnce = new("Morrowick.Orbelin.Common__DidCompleteAtLeastOnce");
            public static readonly PrefsEntryInt LastSuccessfulVirtualLevelIndex = new("Morrowick.Orbelin.Common__LastSuccessfulVirtualLevelIndex");
        }
    }
}

namespace Morrowick.Orbelin.Common.Utility
{
    public static partial class Utils
    {
        public static string GetLevelName(int levelIndex) => $"Level_{levelIndex}";
        /// <summary>
        /// Draws until the value differs from except. An except outside the range, such as -1,
        /// excludes nothing, but the range has to hold at least one other value or the loop does
        /// not end.
        /// </summary>
        public static int GetRandomIntExcept(int minInclusive, int maxExclusive, int except)
        {
            int v;
            do v = UniformRandom.Range(minInclusive, maxExclusive); while (v == except);
            return v;
        }
    }

    public enum ComponentInitEventType { AtCreation = 0, AtEnable = 1, AtFirstFrame = 2 }

    /// <summary>
    /// The hooks compare actionTime at the moment they are called, so it has to be set before then;
    /// LoadFirstLevelOnInit does so in its constructor.
    /// </summary>
    public abstract class InitActionComponent : Component
    {
        public ComponentInitEventType actionTime = ComponentInitEventType.AtFirstFrame;
        public abstract void PerformAction();
        protected override void OnCreate() { if (actionTime == ComponentInitEventType.AtCreation) PerformAction(); }
        protected override void OnEnable() { if (actionTime == ComponentInitEventType.AtEnable) PerformAction(); }
        protected override void OnStart() { if (actionTime == ComponentInitEventType.AtFirstFrame) PerformAction(); }
    }
}
