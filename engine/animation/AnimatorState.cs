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
