namespace Morrowick.Engine;

/// <summary>A clip's parts bound to the objects of one player, with their rest placements; what a pose function writes to.</summary>
public sealed class AnimationPose
{
    private readonly SceneObject?[] _parts;
    private readonly Vec3[] _restPositions;
    private readonly Quat[] _restRotations;
    private readonly Vec3[] _restScales;

    /// <param name="restCache">Rest placements shared by every clip of one player, taken the first time any
    /// of its clips binds a part, so a clip first played after another one moved the parts still sees the
    /// figure's real rest.</param>
    internal AnimationPose(AnimationClip clip, SceneObject root, Component owner, Dictionary<SceneObject, PartRest>? restCache = null)
        : this(clip, owner, recorder: false)
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            string path = clip.Parts[i];
            var part = path.Length == 0 ? root : root.Find(path);
            _parts[i] = part;
            if (part is null) continue;
            var rest = new PartRest(part.LocalPosition, part.LocalRotation, part.LocalScale);
            if (restCache is not null && !restCache.TryAdd(part, rest)) rest = restCache[part];
            _restPositions[i] = rest.Position;
            _restRotations[i] = rest.Rotation;
            _restScales[i] = rest.Scale;
        }
    }

    /// <param name="recorder">Bound to no parts: the pose keeps what the pose function writes, for <see cref="CopyTo"/>.</param>
    private AnimationPose(AnimationClip clip, Component owner, bool recorder)
    {
        Clip = clip;
        Owner = owner;
        int n = clip.Parts.Count;
        _parts = new SceneObject?[n];
        _restPositions = new Vec3[n];
        _restRotations = new Quat[n];
        _restScales = new Vec3[n];
        if (recorder) _kept = new Kept[n];
    }

    internal static AnimationPose Recorder(AnimationClip clip, Component owner) => new(clip, owner, recorder: true);

    // What a recorder was given per part, and which of the three.
    private struct Kept { public Vec3 Position; public Quat Rotation; public Vec3 Scale; public byte Written; }
    private const byte WrotePosition = 1, WroteRotation = 2, WroteScale = 4;
    private readonly Kept[]? _kept;

    public AnimationClip Clip { get; }

    /// <summary>The animator or clip player playing the pose (an animator's parameters can steer it).</summary>
    public Component Owner { get; private set; }
    public Animator? Animator => Owner as Animator;

    public int PartCount => _parts.Length;

    /// <summary>The bound object, or null when the path found nothing (writes to it are ignored).</summary>
    public SceneObject? Part(int index) => _parts[index];

    public Vec3 RestPosition(int index) => _restPositions[index];
    public Quat RestRotation(int index) => _restRotations[index];
    public Vec3 RestScale(int index) => _restScales[index];

    public void SetLocalPosition(int index, Vec3 value)
    {
        if (_kept is not null) { _kept[index].Position = value; _kept[index].Written |= WrotePosition; return; }
        var p = _parts[index];
        if (p is not null && !p.IsDestroyed) p.LocalPosition = value;
    }

    public void SetLocalRotation(int index, Quat value)
    {
        if (_kept is not null) { _kept[index].Rotation = value; _kept[index].Written |= WroteRotation; return; }
        var p = _parts[index];
        if (p is not null && !p.IsDestroyed) p.LocalRotation = value;
    }

    /// <summary>Both at once; a part already there is left alone, so its children keep their world placement.</summary>
    public void SetLocalPositionAndRotation(int index, Vec3 position, Quat rotation)
    {
        if (_kept is not null)
        {
            ref var k = ref _kept[index];
            k.Position = position; k.Rotation = rotation; k.Written |= WrotePosition | WroteRotation;
            return;
        }
        var p = _parts[index];
        if (p is null || p.IsDestroyed || p.LocalPosition == position && p.LocalRotation == rotation) return;
        p.SetLocalPositionAndRotation(position, rotation);
    }

    public void SetLocalScale(int index, Vec3 value)
    {
        if (_kept is not null) { _kept[index].Scale = value; _kept[index].Written |= WroteScale; return; }
        var p = _parts[index];
        if (p is not null && !p.IsDestroyed) p.LocalScale = value;
    }

    /// <summary>Rest position plus an offset, and rest rotation followed by a local turn (Euler degrees).</summary>
    public void SetOffset(int index, Vec3 positionOffset, Vec3 eulerOffset)
    {
        SetLocalPosition(index, _restPositions[index] + positionOffset);
        SetLocalRotation(index, _restRotations[index] * Quat.Euler(eulerOffset));
    }

    internal void Evaluate(float normalizedTime)
    {
        var f = Clip.Pose;
        if (f is not null) f(this, Clip.PoseTime(normalizedTime));
    }

    /// <summary>A recorder: runs the pose function at the pose time, keeping what it writes.</summary>
    internal void Record(Component owner, float poseTime)
    {
        Owner = owner;
        Array.Clear(_kept!);
        Clip.Pose?.Invoke(this, poseTime);
    }

    /// <summary>A recorder: writes what it kept to the parts of <paramref name="target"/>, a pose of the same clip.</summary>
    internal void CopyTo(AnimationPose target)
    {
        var kept = _kept!;
        for (int i = 0; i < kept.Length; i++)
        {
            ref var k = ref kept[i];
            if ((k.Written & (WrotePosition | WroteRotation)) == (WrotePosition | WroteRotation))
                target.SetLocalPositionAndRotation(i, k.Position, k.Rotation);
            else if ((k.Written & WrotePosition) != 0) target.SetLocalPosition(i, k.Position);
            else if ((k.Written & WroteRotation) != 0) target.SetLocalRotation(i, k.Rotation);
            if ((k.Written & WroteScale) != 0) target.SetLocalScale(i, k.Scale);
        }
    }
}
