namespace Morrowick.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool is true, or trigger is set.</summary>
    If,
    /// <summary>Bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, int index)
    {
        Name = name; Type = type; Index = index; NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorParameterType Type { get; }
    internal int Index { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

public readonly record struct AnimatorCondition(int ParameterHash, AnimatorConditionMode Mode, float Threshold);

/// <summary>A move from one state (or from any state) to another when all its conditions hold and, with an exit
/// time, once the source state's normalised time has reached it. Transitions are immediate (no blending).</summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> ConditionList = new();

    internal AnimatorTransition(AnimatorState? source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
    }

    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => ConditionList;
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which the transition may fire (looping states: within each loop).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>Any-state transitions only: may fire while already in the destination.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(int parameterHash, AnimatorConditionMode mode, float threshold = 0f)
    {
        ConditionList.Add(new AnimatorCondition(parameterHash, mode, threshold));
        return this;
    }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f) =>
        When(Animator.StringToHash(parameter), mode, threshold);

    public AnimatorTransition WithExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}

public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> TransitionList = new();

    internal AnimatorState(string name, AnimationClip clip, int index)
    {
        Name = name;
        Clip = clip;
        Index = index;
        ShortNameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(AnimatorController.BaseLayerName + "." + name);
    }

    public string Name { get; }
    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    public AnimationClip Clip { get; }
    internal int Index { get; }
    public float Length => Clip.Length;
    public bool Loop => Clip.Loop;

    /// <summary>Speed multiplier of this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter multiplying the speed, or 0 for none.</summary>
    public int SpeedParameter { get; set; }

    /// <summary>A float parameter added to the normalised time the pose sees (looping phase), or 0 for none.</summary>
    public int CycleOffsetParameter { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorTransition(this, destination);
        TransitionList.Add(t);
        return t;
    }
}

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
        return hash;
    }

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
        return t;
    }
}
