using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Morrowick.Engine;

/// <summary>
/// Times the phases of each frame and what runs inside them (opt-in through
/// <see cref="EngineHostOptions.Profile"/>; a host without it pays one null test per timed place).
/// Sections nest: one begun while another is open is its child, and the same name under another
/// parent is another section. Component and system calls are kept per type, so the board's mesh
/// builder or the skaters' animators show under their own names. The times are read after each frame.
/// </summary>
public sealed class FrameProfiler
{
    // The host's phases, in frame order.
    public const string Input = "input";
    public const string InputHandlers = "UI and input handlers";
    public const string FixedSteps = "fixed steps";
    public const string FixedComponents = "fixed-step components";
    public const string FixedSystems = "fixed-step systems";
    public const string PhysicsStep = "physics step";
    public const string ContactEvents = "contact events";
    public const string JobHandOut = "jobs handed out";
    public const string JobCompletion = "job completion";
    public const string Updates = "first frames and updates";
    public const string Routines = "routines";
    public const string Tweens = "tweens";
    public const string Animation = "animation";
    public const string LateUpdates = "late updates";
    public const string Cameras = "cameras and after late update";
    public const string Render = "render";
    public const string EndOfFrame = "end of frame";

    /// <summary>One timed place: its name, the section it sits in (-1 for a phase) and how deep.</summary>
    public readonly record struct Section(string Name, int Parent, int Depth);

    private readonly List<Section> _sections = new();
    // Keys are names or types, compared as references: a name is a constant.
    private readonly Dictionary<(int Parent, object Key), int> _index = new(new KeyComparer());
    // The last sections looked up, by key and parent: a walk over a few component types mostly hits here.
    private readonly (object? Key, int Parent, int Id)[] _recent = new (object?, int, int)[64];
    private readonly Dictionary<Type, string> _typeNames = new();
    private long[] _ticks = new long[64];
    private readonly int[] _open = new int[32];
    private readonly long[] _openedAt = new long[32];
    private int _depth;
    private long _frameStart;

    /// <summary>Every section seen so far, in the order first seen.</summary>
    public IReadOnlyList<Section> Sections => _sections;

    /// <summary>The last frame's time per section (indexed as <see cref="Sections"/>; a method, so no serializer takes it for data), in stopwatch ticks.</summary>
    public ReadOnlySpan<long> FrameTicks() => _ticks.AsSpan(0, _sections.Count);

    /// <summary>The last frame's time from its start to its end, in stopwatch ticks.</summary>
    public long FrameTotal { get; private set; }

    internal void BeginFrame()
    {
        Array.Clear(_ticks, 0, _sections.Count);
        _depth = 0;
        _frameStart = Stopwatch.GetTimestamp();
    }

    internal void EndFrame()
    {
        long now = Stopwatch.GetTimestamp();
        while (_depth > 0) End(now); // a section left open by an exception ends with the frame
        FrameTotal = now - _frameStart;
    }

    /// <summary>Opens a section inside the open one.</summary>
    public void Begin(string name)
    {
        if (_depth == _open.Length) return;
        _open[_depth] = SectionOf(name);
        _openedAt[_depth++] = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes the innermost open section.</summary>
    public void End() => End(Stopwatch.GetTimestamp());

    private void End(long now)
    {
        if (_depth == 0) return;
        _depth--;
        _ticks[_open[_depth]] += now - _openedAt[_depth];
    }

    /// <summary>The time now, for <see cref="BeginCall"/>.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>
    /// Opens a section named after <paramref name="callee"/>'s type as if begun at <paramref name="start"/>;
    /// <see cref="EndCall"/> closes it and gives the time for the next call's start, so calls in a row
    /// cost one clock read each.
    /// </summary>
    public void BeginCall(object callee, long start)
    {
        if (_depth == _open.Length) return;
        _open[_depth] = SectionOf(callee.GetType());
        _openedAt[_depth++] = start;
    }

    public long EndCall()
    {
        long now = Stopwatch.GetTimestamp();
        End(now);
        return now;
    }

    private int SectionOf(object key)
    {
        int parent = _depth > 0 ? _open[_depth - 1] : -1;
        int slot = (RuntimeHelpers.GetHashCode(key) ^ parent * 31) & (_recent.Length - 1);
        ref var recent = ref _recent[slot];
        if (ReferenceEquals(recent.Key, key) && recent.Parent == parent) return recent.Id;
        if (!_index.TryGetValue((parent, key), out int id)) id = Add(parent, key);
        recent = (key, parent, id);
        return id;
    }

    private int Add(int parent, object key)
    {
        string name = key as string ?? TypeName((Type)key);
        int id = _sections.Count;
        _sections.Add(new Section(name, parent, parent < 0 ? 0 : _sections[parent].Depth + 1));
        _index.Add((parent, key), id);
        if (id >= _ticks.Length) Array.Resize(ref _ticks, _ticks.Length * 2);
        return id;
    }

    private sealed class KeyComparer : IEqualityComparer<(int Parent, object Key)>
    {
        public bool Equals((int Parent, object Key) a, (int Parent, object Key) b) => a.Parent == b.Parent && ReferenceEquals(a.Key, b.Key);
        public int GetHashCode((int Parent, object Key) k) => RuntimeHelpers.GetHashCode(k.Key) ^ k.Parent * 31;
    }

    private string TypeName(Type t)
    {
        if (!_typeNames.TryGetValue(t, out var name)) _typeNames.Add(t, name = t.Name);
        return name;
    }
}
