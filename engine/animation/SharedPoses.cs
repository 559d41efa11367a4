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
    }
}
