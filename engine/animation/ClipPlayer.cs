namespace Morrowick.Engine;

/// <summary>Plays one clip on its object (a chest lid): play from the start, stop, is-playing, normalised time.
/// A clip that does not loop stops at its end with the end pose held.</summary>
public sealed class ClipPlayer : Component, IAnimated
{
    private AnimationClip? _clip;
    private AnimationPose? _pose;
    private bool _registered;

    public AnimationClip? Clip
    {
        get => _clip;
        set { _clip = value; _pose = null; IsPlaying = false; Time = 0f; }
    }

    /// <summary>Starts the clip whenever the player is enabled.</summary>
    public bool PlayAutomatically { get; set; }
    public float Speed { get; set; } = 1f;
    public bool UseRealTime { get; set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }
    public float NormalizedTime => _clip is null ? 0f : Time / _clip.Length;

    protected internal override void OnEnable()
    {
        if (!_registered) { EngineHost.Require().GetSystem<AnimationSystem>().Add(this); _registered = true; }
        if (PlayAutomatically) Play();
    }

    protected internal override void OnDisable() => Unregister();
    protected internal override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (!_registered) return;
        EngineHost.Current?.GetSystem<AnimationSystem>().Remove(this);
        _registered = false;
    }

    /// <summary>Plays the clip from its start; false without a clip.</summary>
    public bool Play()
    {
        if (_clip is null) return false;
        Time = 0f;
        IsPlaying = true;
        return true;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Writes the pose at the current time now.</summary>
    public void Sample()
    {
        if (_clip is null) return;
        (_pose ??= new AnimationPose(_clip, SceneObject, this)).Evaluate(NormalizedTime);
    }

    void IAnimated.Animate(float gameDelta, float realDelta)
    {
        if (!IsPlaying || _clip is null) return;
        Time += (UseRealTime ? realDelta : gameDelta) * Speed;
        if (!_clip.Loop && Time >= _clip.Length)
        {
            Time = _clip.Length;
            IsPlaying = false;
        }
        Sample();
    }
}
