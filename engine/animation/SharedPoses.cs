namespace Morrowick.Engine;

/// <summary>
/// This frame's poses of shared clips, by clip and pose time: the first animator to need one evaluates it,
/// the others copy it. The recorders are kept and reused from frame to frame.
/// </summary>
internal sealed class SharedPoses
{
    private readonly Dictionary<(AnimationClip Clip, float Time), AnimationPose> _frame = new();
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
        if (_frame.TryGetValue((clip, poseTime), out var pose)) return pose;
        if (!_recorders.TryGetValue(clip, out var recorders)) _recorders[clip] = recorders = new Recorders();
        if (recorders.Used == recorders.List.Count) recorders.List.Add(AnimationPose.Recorder(clip, owner));
        pose = recorders.List[recorders.Used++];
        pose.Record(owner, poseTime);
        _frame[(clip, poseTime)] = pose;
        return pose;
    }

    public void Clear()
    {
        _frame.Clear();
        _recorders.Clear();
    }
}
