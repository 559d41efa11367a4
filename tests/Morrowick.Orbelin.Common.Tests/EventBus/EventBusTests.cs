/*
 * Checks the typed event bus, where each event record type has its own static channel of
 * listeners. Configure must come first, because adding, removing and emitting all need the
 * registered configuration module, which also decides what is logged. Receivers write their names
 * into a journal when called, so its order is the delivery order: the newest listener first.
 * Several tests change the list or emit again in the middle of a delivery.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Orbelin.Common.Tests.EventBus;

public readonly record struct PingEvent;
public readonly record struct CountEvent(int Count);
/// <summary>
/// Has both positional properties and a plain field, so that the order in which argument logging
/// lists them can be seen.
/// </summary>
public sealed record ValuesEvent(int Level, bool IsReload)
{
    public string Note = "n";
}

/// <summary>A receiver whose handler identity decides removal, as a component's would.</summary>
public sealed class Receiver
{
    private readonly List<string> _journal;
    public Receiver(string name, List<string> journal) { Name = name; _journal = journal; }
    public string Name { get; }
    /// <summary>
    /// Runs inside the handler, after the name is recorded, so whatever it triggers appears later
    /// in the journal than the receiver itself.
    /// </summary>
    public Action? During;
    public void OnPing(object? sender, PingEvent e) { _journal.Add(Name); During?.Invoke(); }
}

public sealed class EventBusTests : FrameworkTest
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// Bootstrapping writes log lines of its own, so the log is cleared afterwards and tests see
    /// only what the bus writes.
    /// </summary>
    private void Configure(bool logEmit = false, bool logArguments = false, bool logAdd = false, bool logRemove = false)
    {
        Bootstrap(EventBusConfigModule.Create(logEmit, logArguments, logAdd, logRemove));
        Logs.Clear();
    }

    private Receiver Add(string name)
    {
        var r = new Receiver(name, _journal);
        // Each use of r.OnPing makes a new delegate, but delegates with the same target and method
        // are equal, so a test can later remove the listener by writing r.OnPing again.
        EventBus<PingEvent>.AddListener(r.OnPing);
        return r;
    }

    [Fact]
    public void Listeners_are_called_newest_first_with_sender_and_record()
    {
        Configure();
        Add("A"); Add("B"); Add("C");
        var seen = new List<(object?, int)>();
        EventBus<CountEvent>.AddListener((s, e) => seen.Add((s, e.Count)));

        EventBus<PingEvent>.Emit(this, default);
        EventBus<CountEvent>.Emit(this, new CountEvent(7));

        Assert.Equal(new[] { "C", "B", "A" }, _journal);
        Assert.Equal(new[] { ((object?)this, 7) }, seen);
    }

    [Fact]
    public void A_listener_removing_itself_during_delivery_leaves_the_others_called_once()
    {
        Configure();
        Add("A");
        var b = Add("B");
        // B leaves the list while it is being called. A, next in turn, must be neither skipped nor
        // called twice; B is missing from the second emission only.
        b.During = () => EventBus<PingEvent>.RemoveListener(b.OnPing);
        Add("C");

        EventBus<PingEvent>.Emit(null, default);
        EventBus<PingEvent>.Emit(null, default);

        Assert.Equal(new[] { "C", "B", "A", "C", "A" }, _journal);
    }

    [Fact]
    public void A_listener_added_during_delivery_is_first_called_by_the_next_emission()
    {
        Configure();
        var a = Add("A");
        var late = new Receiver("late", _journal);
        // The action runs in both emissions, so the check keeps the late listener from being added
        // again in the second one.
        a.During = () => { if (!EventBus<PingEvent>.Listeners.Contains(late.OnPing)) EventBus<PingEvent>.AddListener(late.OnPing); };

        EventBus<PingEvent>.Emit(null, default);
        Assert.Equal(new[] { "A" }, _journal);

        EventBus<PingEvent>.Emit(null, default);
        Assert.Equal(new[] { "A", "late", "A" }, _journal);
    }

    [Fact]
    public void The_same_listener_added_twice_is_called_twice_and_one_removal_leaves_one()
    {
        Configure();
        var a = Add("A");
        EventBus<PingEvent>.AddListener(a.OnPing);
        EventBus<PingEvent>.Emit(null, default);
        Assert.Equal(2, _journal.Count);

        EventBus<PingEvent>.RemoveListener(a.OnPing);
        // Same method but another target, so it matches nothing: the call must neither throw nor
        // take away A's remaining entry.
        EventBus<PingEvent>.RemoveListener(new Receiver("never added", _journal).OnPing);
        _journal.Clear();
        EventBus<PingEvent>.Emit(null, default);

        Assert.Equal(new[] { "A" }, _journal);
        Assert.Single(EventBus<PingEvent>.Listeners);
    }

    [Fact]
    public void Nested_emissions_complete_before_the_outer_delivery_goes_on()
    {
        Configure();
        Add("outer-first");
        var trigger = Add("outer-last");
        EventBus<CountEvent>.AddListener((_, e) => _journal.Add("count " + e.Count));
        // The listener added last is called first, so its nested emission happens with
        // "outer-first" still waiting. "count 1" must therefore land between the two.
        trigger.During = () => EventBus<CountEvent>.Emit(null, new CountEvent(1));

        EventBus<PingEvent>.Emit(null, default);

        Assert.Equal(new[] { "outer-last", "count 1", "outer-first" }, _journal);
    }

    [Fact]
    public void A_failing_listener_ends_the_emission_and_earlier_added_ones_are_not_called()
    {
        Configure();
        Add("A");
        // Sits between A and C. C, the newest, is called before the throw and A never is; the
        // exception reaches the emitter unwrapped.
        EventBus<PingEvent>.AddListener((_, _) => throw new InvalidOperationException("boom"));
        Add("C");

        Assert.Throws<InvalidOperationException>(() => EventBus<PingEvent>.Emit(null, default));

        Assert.Equal(new[] { "C" }, _journal);
    }

    [Fact]
    public void Without_the_configuration_module_every_operation_fails_before_touching_the_list()
    {
        // Configure is left out on purpose here. Reading Listeners at the end still works, as only
        // the three operations need the module.
        var r = new Receiver("A", _journal);

        var add = Assert.Throws<OrbelinCommonException>(() => EventBus<PingEvent>.AddListener(r.OnPing));
        Assert.Throws<OrbelinCommonException>(() => EventBus<PingEvent>.RemoveListener(r.OnPing));
        Assert.Throws<OrbelinCommonException>(() => EventBus<PingEvent>.Emit(null, default));

        Assert.Equal(EventBusConfigModule.NoInstanceExceptionMessage, add.Message);
        Assert.Empty(EventBus<PingEvent>.Listeners);
    }

    [Fact]
    public void Emitting_to_no_listeners_only_logs_the_count_line()
    {
        Configure(logEmit: true);

        EventBus<PingEvent>.Emit(null, default);

        var entry = Assert.Single(Logs.Entries);
        Assert.Equal((LogLevel.Info, "EventBus<PingEvent>: Emitting to 0 listeners\n"), (entry.Level, entry.Message));
    }

    /// <summary>
    /// Argument logging has no effect unless emit logging is on. With both on, PingEvent has no
    /// values to list and just gains a second newline. The removal line is written even though C
    /// was never added.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, string[]> LoggingCases => new()
    {
        // logEmit, logArguments, logAdd, logRemove: lines for add A, add B, emit, remove C (never added)
        { false, false, false, false, new string[0] },
        { true, false, false, false, new[] { "EventBus<PingEvent>: Emitting to 2 listeners\n" } },
        { true, true, false, false, new[] { "EventBus<PingEvent>: Emitting to 2 listeners\n\n" } },
        { false, true, false, false, new string[0] },
        { false, false, true, true, new[] { "EventBus<PingEvent>: Adding listener", "EventBus<PingEvent>: Adding listener", "EventBus<PingEvent>: Removing listener" } },
    };

    [Theory]
    [MemberData(nameof(LoggingCases))]
    public void Logging_follows_the_configuration_flags(bool logEmit, bool logArguments, bool logAdd, bool logRemove, string[] expected)
    {
        Configure(logEmit, logArguments, logAdd, logRemove);

        Add("A"); Add("B");
        EventBus<PingEvent>.Emit(null, default);
        EventBus<PingEvent>.RemoveListener(new Receiver("C", _journal).OnPing);

        Assert.Equal(expected, Logs.Messages);
        Assert.All(Logs.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
    }

    [Fact]
    public void Argument_logging_lists_properties_then_fields()
    {
        Configure(logEmit: true, logArguments: true);

        EventBus<ValuesEvent>.Emit(null, new ValuesEvent(3, true));

        // The count line comes first, then one line per value, and an empty line closes the block.
        Assert.Equal("EventBus<ValuesEvent>: Emitting to 0 listeners\nLevel: 3\nIsReload: True\nNote: n\n\n", Assert.Single(Logs.Messages));
    }

    [Fact]
    public void Channels_are_per_record_type_and_survive_scene_loads()
    {
        Configure();
        Add("A");
        Host.Scenes.Register("Next", _ => new SceneObject("x"));
        Host.Scenes.LoadNow("Next");
        Host.RunFrames(2);

        EventBus<PingEvent>.Emit(null, default);

        Assert.Equal(new[] { "A" }, _journal);
        // Adding to one record type's channel leaves the others empty.
        Assert.Empty(EventBus<CountEvent>.Listeners);
        Assert.Equal("EventBus<CountEvent>", EventBus<CountEvent>.TypeName);
    }
}
