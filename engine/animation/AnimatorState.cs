namespace Morrowick.Engine;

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
    public int SpeedParameter { get => _speedParameter; set { _speedParameter = value; _slots = null; } }

    /// <summary>A float parameter added to the normalised time the pose sees (looping phase), or 0 for none.</summary>
    public int CycleOffsetParameter { get => _cycleOffsetParameter; set { _cycleOffsetParameter = value; _slots = null; } }

    /// <summary>When above 0, the cycle offset is rounded to a whole number of 1/N loops: animators in this
    /// state at the same time then show at most N poses, which a shared clip evaluates once each.</summary>
    public int CycleOffsetSteps { get; set; }

    private int _speedParameter, _cycleOffsetParameter;

    // Controllers are shared between hosts: the slots are replaced whole, never changed in place.
    private sealed record Slots(int For, int Speed, int CycleOffset);
    private Slots? _slots;

    /// <summary>Slots of the speed and cycle-offset parameters in <paramref name="c"/>'s list (-1: none), looked up
    /// once per parameter list instead of every frame.</summary>
    internal int SpeedSlot(AnimatorController c) => SlotsIn(c).Speed;
    internal int CycleOffsetSlot(AnimatorController c) => SlotsIn(c).CycleOffset;

    private Slots SlotsIn(AnimatorController c)
    {
        var s = _slots;
        if (s is not null && s.For == c.ParameterCount) return s;
        return _slots = new Slots(c.ParameterCount,
            _speedParameter == 0 ? -1 : c.SlotOf(_speedParameter),
            _cycleOffsetParameter == 0 ? -1 : c.SlotOf(_cycleOffsetParameter));
    }

    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorTransition(this, destination);
        TransitionList.Add(t);
        AnimatorController.StructureChanged();
        return t;
    }
}
