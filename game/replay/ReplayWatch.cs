using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// "Watch replay" on a result screen: hides the screen, plays the run that just ended back as a board on
/// its sampled path, with a camera of its own following it on real time (the game behind stays frozen),
/// then shows the screen again.
/// </summary>
public sealed class ReplayWatch : Component
{
    public const string ButtonText = "Watch replay";

    /// <summary>What the screen shows; hidden while the run plays back.</summary>
    public SceneObject[] hide = Array.Empty<SceneObject>();
    /// <summary>Makes the board that plays the run back (set by the screen's builder).</summary>
    public Func<GhostBoard>? makeBoard;
    public Vec3 cameraOffset = new(0f, 6.5f, -9f);
    public Vec3 cameraAim = new(0f, 0.5f, 5f);
    public float cameraLerpSpeed = 4f;
    public int cameraPriority = 1000;

    private GhostBoard? _board;
    private SceneObject? _camera;
    private CameraBrain? _brain;
    private bool _brainIgnoredTimeScale;

    public bool Watching => _board is not null;

    public void Play()
    {
        if (Watching || makeBoard is null) return;
        var track = EngineHost.Current?.GetSystem<SessionRecorder>().LastRunGhost;
        if (track is null || track.Samples.Count == 0)
        {
            Log.Warning("Watch replay: this run has nothing recorded to play back");
            return;
        }
        _board = makeBoard();
        _board.Watch(track);
        _camera = new SceneObject("ReplayCamera", SceneObject);
        Vec3 head = track.Samples[0].Head;
        _camera.SetPositionAndRotation(head + cameraOffset, Quat.LookRotation(cameraAim - cameraOffset, Vec3.Up));
        var cam = _camera.AddComponent<VirtualCamera>();
        cam.Priority = cameraPriority;
        cam.FieldOfView = Camera.Main?.FieldOfView ?? 60f;
        // The screen froze the game's time; the blend to this camera runs on real time.
        _brain = Camera.Main?.SceneObject.GetComponent<CameraBrain>();
        if (_brain is not null)
        {
            _brainIgnoredTimeScale = _brain.IgnoreTimeScale;
            _brain.IgnoreTimeScale = true;
        }
        foreach (var o in hide) o.SetActive(false);
        Log.Info($"Watch replay: playing the run back ({track.Samples.Count} samples)");
    }

    protected override void OnLateUpdate()
    {
        if (_board is null || _camera is null) return;
        if (_board.Finished) { Stop(); return; }
        var head = _board.Head;
        Vec3 wanted = head.Position + head.Rotation * cameraOffset;
        float t = Mathf.Clamp01(cameraLerpSpeed * Time.UnscaledDeltaTime);
        _camera.Position = Vec3.Lerp(_camera.Position, wanted, t);
        Vec3 look = head.Position + head.Rotation * cameraAim - _camera.Position;
        if (look.SqrMagnitude > 1e-6f) _camera.Rotation = Quat.Slerp(_camera.Rotation, Quat.LookRotation(look, Vec3.Up), t);
    }

    /// <summary>Ends the playback and shows the screen again.</summary>
    public void Stop()
    {
        if (_board is not null) Destroy(_board.SceneObject);
        if (_camera is not null) Destroy(_camera);
        _board = null;
        _camera = null;
        if (_brain is not null) _brain.IgnoreTimeScale = _brainIgnoredTimeScale;
        foreach (var o in hide) o.SetActive(true);
        Log.Info("Watch replay: back to the result screen");
    }

    protected override void OnDestroy()
    {
        if (_brain is not null && Watching) _brain.IgnoreTimeScale = _brainIgnoredTimeScale;
    }
}
