namespace Morrowick.Engine;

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
    public bool HasExitTime { get => _hasExitTime; set { _hasExitTime = value; AnimatorController.StructureChanged(); } }
    private bool _hasExitTime;

    /// <summary>Normalised time of the source state at which the transition may fire (looping states: within each loop).</summary>
    public float ExitTime { get => _exitTime; set { _exitTime = value; AnimatorController.StructureChanged(); } }
    private float _exitTime = 1f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>Any-state transitions only: may fire while already in the destination.</summary>
    public bool CanTransitionToSelf { get => _canTransitionToSelf; set { _canTransitionToSelf = value; AnimatorController.StructureChanged(); } }
    private bool _canTransitionToSelf;

    public AnimatorTransition When(int parameterHash, AnimatorConditionMode mode, float threshold = 0f)
    {
        ConditionList.Add(new AnimatorCondition(parameterHash, mode, threshold));
        _slots = null;
        AnimatorController.StructureChanged();
        return this;
    }

    // Controllers are shared between hosts: the slots are replaced whole, never changed in place.
    private sealed record Slots(int For, int[] Of);
    private Slots? _slots;

    /// <summary>The parameter slot of condition <paramref name="i"/> in <paramref name="c"/>'s list, or -1,
    /// looked up once per parameter list.</summary>
    internal int Slot(AnimatorController c, int i)
    {
        var s = _slots;
        if (s is null || s.For != c.ParameterCount || s.Of.Length != ConditionList.Count)
        {
            var of = new int[ConditionList.Count];
            for (int k = 0; k < of.Length; k++) of[k] = c.SlotOf(ConditionList[k].ParameterHash);
            _slots = s = new Slots(c.ParameterCount, of);
        }
        return s.Of[i];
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
