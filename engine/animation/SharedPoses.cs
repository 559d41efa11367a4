using System.Runtime.CompilerServices;

namespace Morrowick.Engine;

/// <summary>
/// This frame's poses of shared clips, by clip and pose time: the first animator to need one evaluates it,
/// the others copy it. The recorders are kept and reused from frame to frame.
/// </summary>
internal sealed class SharedPoses
{
    private readonly Dictionary<Key, AnimationPose> _frame = new();

    // By the clip's identity and the time's bits: cheaper to hash than a tuple through the default comparers.
    private readonly record struct Key(AnimationClip Clip, float Time) : IEquatable<Key>
    {
        public bool Equals(Key other) => ReferenceEquals(Clip, other.Clip) && BitConverter.SingleToInt32Bits(Time) == BitConverter.SingleToInt32Bits(other.Time);
        public override int GetHashCode() => RuntimeHelpers.GetHashCode(Clip) * -1521134295 + BitConverter.SingleToInt32Bits(Time);
    }
    private readonly Dictionary<AnimationClip, Recorders> _recorders = new();

    private sealed class Recorders
    {
        public readonly List<AnimationPose> List = new();
        public int Used;
        // Live figures that share the clip: at most this many poses of it in a frame.
        public int Figures;
    }

    private int _figures;

    /// <summary>A figure binds the clip: a recorder is kept for each live figure, made now, so a frame with
    /// every figure at its own time (a rider hopping on) makes none.</summary>
    public void Reserve(AnimationClip clip, Component owner)
    {
        if (!_recorders.TryGetValue(clip, out var recorders)) _recorders[clip] = recorders = new Recorders();
        recorders.Figures++;
        while (recorders.List.Count < recorders.Figures) recorders.List.Add(AnimationPose.Recorder(clip, owner));
        _frame.EnsureCapacity(++_figures);
    }

    /// <summary>A figure that reserved the clip is gone; its recorder stays for the next one.</summary>
    public void Release(AnimationClip clip)
    {
        if (_recorders.TryGetValue(clip, out var recorders) && recorders.Figures > 0) recorders.Figures--;
        if (_figures > 0) _figures--;
    }

    public void NewFrame()
    {
        if (_frame.Count == 0) return;
        _frame.Clear();
        foreach (var r in _recorders.Values) r.Used = 0;
    }

    public AnimationPose Get(AnimationClip clip, float poseTime, Component owner)
    {
        var key = new Key(clip, poseTime);
        if (_frame.TryGetValue(key, out var pose)) return pose;
        if (!_recorders.TryGetValue(clip, out var recorders)) _recorders[clip] = recorders = new Recorders();
        if (recorders.Used == recorders.List.Count) recorders.List.Add(AnimationPose.Recorder(clip, owner));
        pose = recorders.List[recorders.Used++];
        pose.Record(owner, poseTime);
        _frame[key] = pose;
        return pose;
    }

    public void Clear()
    {
        _frame.Clear();
        _recorders.Clear();
        _figures = 0;
    }
}
