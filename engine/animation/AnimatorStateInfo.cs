namespace Morrowick.Engine;

/// <summary>What an animator is playing on a layer.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed)
    {
        ShortNameHash = state.ShortNameHash;
        FullPathHash = state.FullPathHash;
        NormalizedTime = normalizedTime;
        Length = state.Length;
        Loop = state.Loop;
        Speed = speed;
    }

    public int ShortNameHash { get; }
    public int FullPathHash { get; }

    /// <summary>Whole part = completed loops, fraction = progress in the current loop (grows past 1 when not looping, the pose holding the end).</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one loop.</summary>
    public float Length { get; }
    public bool Loop { get; }

    /// <summary>Effective speed (animator, state and speed parameter).</summary>
    public float Speed { get; }

    /// <summary>True for the state's short name or its "Base Layer.Name" path.</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return h == ShortNameHash || h == FullPathHash;
    }
}
