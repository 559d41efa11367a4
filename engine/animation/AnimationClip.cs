namespace Morrowick.Engine;

/// <summary>
/// A procedural clip: a length, looping, the named parts it moves (paths below the animated object, "" for the
/// object itself) and a pose function. Clips are shared data; each player binds its own parts.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<string> _parts = new();

    public AnimationClip(string name, float length, bool loop, PoseFunction? pose = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a finite length above 0.");
        Name = name;
        Length = length;
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public PoseFunction? Pose { get; set; }

    /// <summary>The pose function writes absolute values from the time alone (no rest placements, parameters
    /// or parts read), so animators showing this clip at the same time share one evaluation a frame.</summary>
    public bool SharedPose { get; set; }
    public IReadOnlyList<string> Parts => _parts;

    /// <summary>Declares a part by its path below the animated object; returns its index for the pose function.</summary>
    public int AddPart(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int i = _parts.IndexOf(path);
        if (i >= 0) return i;
        _parts.Add(path);
        return _parts.Count - 1;
    }

    /// <summary>The time a pose function sees: wrapped for a looping clip, held at the ends otherwise.</summary>
    public float PoseTime(float normalizedTime) =>
        Loop ? normalizedTime - MathF.Floor(normalizedTime) : Mathf.Clamp01(normalizedTime);
}
