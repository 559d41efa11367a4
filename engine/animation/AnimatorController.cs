namespace Morrowick.Engine;

/// <summary>
/// Shared description of a state machine: parameters, states (each playing one clip) and transitions. Build it once
/// in code and give it to any number of animators. One layer ("Base Layer").
/// </summary>
public sealed class AnimatorController
{
    public const string BaseLayerName = "Base Layer";

    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    internal readonly Dictionary<int, int> ParameterIndexByHash = new();
    internal readonly Dictionary<int, int> StateIndexByHash = new();

    public AnimatorController(string name = "AnimatorController") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <summary>Adds a parameter; returns its id (<see cref="Animator.StringToHash"/> of the name).</summary>
    public int AddParameter(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int hash = Animator.StringToHash(name);
        if (ParameterIndexByHash.ContainsKey(hash))
            throw new ArgumentException($"Animator controller '{Name}' already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorParameter(name, type, _parameters.Count);
        _parameters.Add(p);
        ParameterIndexByHash[hash] = p.Index;
        StructureChanged();
        return hash;
    }

    /// <summary>The slot of a parameter id, or -1. Parameters are only ever added, so a slot found while the
    /// list had <see cref="ParameterCount"/> entries holds until it grows.</summary>
    internal int SlotOf(int hash) => ParameterIndexByHash.TryGetValue(hash, out int i) ? i : -1;

    internal int ParameterCount => _parameters.Count;

    /// <summary>Grows whenever any controller's parameters, states or transitions change, so an animator may keep
    /// "no transition can fire" for its state until a parameter or this changes.</summary>
    internal static int StructureVersion => _structureVersion;
    private static int _structureVersion;
    internal static void StructureChanged() => Interlocked.Increment(ref _structureVersion);
    internal int StateCount => _states.Count;

    // The lists themselves, for the animators' per-frame walks (no interface calls).
    internal List<AnimatorParameter> ParameterList => _parameters;
    internal List<AnimatorTransition> AnyStateList => _anyState;

    public AnimatorParameter? FindParameter(int hash) => ParameterIndexByHash.TryGetValue(hash, out int i) ? _parameters[i] : null;

    public AnimatorState AddState(string name, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        var s = new AnimatorState(name, clip, _states.Count);
        if (StateIndexByHash.ContainsKey(s.ShortNameHash))
            throw new ArgumentException($"Animator controller '{Name}' already has a state '{name}'.", nameof(name));
        _states.Add(s);
        StateIndexByHash[s.ShortNameHash] = s.Index;
        StateIndexByHash[s.FullPathHash] = s.Index;
        DefaultState ??= s;
        StructureChanged();
        return s;
    }

    /// <summary>A state whose clip is a fresh procedural clip of the same name.</summary>
    public AnimatorState AddState(string name, float length, bool loop, PoseFunction? pose = null) =>
        AddState(name, new AnimationClip(name, length, loop, pose));

    public AnimatorState? FindState(int hash) => StateIndexByHash.TryGetValue(hash, out int i) ? _states[i] : null;

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorTransition(null, destination);
        _anyState.Add(t);
        StructureChanged();
        return t;
    }
}
