namespace Morrowick.Engine;

public enum CameraBlendCurve { Cut, Linear, EaseInOut }

/// <summary>
/// Sits on the main camera and shows the best virtual camera: the highest priority, the most
/// recently activated among equals. When that changes it blends from what was on screen to the new
/// camera over <see cref="BlendTime"/> seconds. The first camera ever shown is cut to directly.
/// With no virtual camera active the camera stays where it was left, and the next one blends from there.
/// </summary>
public sealed class CameraBrain : Component
{
    private VirtualCamera? _active;
    private VirtualCamera? _from;
    private Vec3 _fromPosition;
    private Quat _fromRotation = Quat.Identity;
    private float _fromFov;
    private float _elapsed;
    private bool _blending;
    private bool _everShown;

    public float BlendTime { get; set; } = 0.5f;
    public CameraBlendCurve BlendCurve { get; set; } = CameraBlendCurve.EaseInOut;

    /// <summary>Blend in real time (for cameras that must move while the game is frozen).</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The camera shown, or being blended to.</summary>
    public VirtualCamera? ActiveVirtualCamera => _active;
    public bool IsBlending => _blending;

    /// <summary>0 to 1 through the running blend (1 when not blending).</summary>
    public float BlendProgress => _blending && BlendTime > 0f ? Mathf.Clamp01(_elapsed / BlendTime) : 1f;

    /// <summary>Raised with (previous, new) when the shown camera changes.</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? ActiveCameraChanged;

    /// <summary>Chooses and places; the camera system calls this every frame after the late update.</summary>
    public void ManualUpdate(float deltaTime)
    {
        var best = EngineHost.Current?.GetSystem<CameraSystem>().Best();
        if (!ReferenceEquals(best, _active)) Switch(best);
        if (_active is null) return;

        Vec3 pos = _active.StatePosition;
        Quat rot = _active.StateRotation;
        float fov = _active.FieldOfView;
        if (_blending)
        {
            _elapsed += deltaTime;
            if (_from is not null && _from.IsActiveAndEnabled)
            {
                // Blend from the old camera as it moves on; keep its last placement if it goes away.
                _fromPosition = _from.StatePosition; _fromRotation = _from.StateRotation; _fromFov = _from.FieldOfView;
            }
            float t = BlendTime > 0f ? Mathf.Clamp01(_elapsed / BlendTime) : 1f;
            if (t >= 1f) { _blending = false; _from = null; }
            else
            {
                float e = BlendCurve == CameraBlendCurve.EaseInOut ? t * t * (3f - 2f * t) : t;
                pos = Vec3.LerpUnclamped(_fromPosition, pos, e);
                rot = Quat.Slerp(_fromRotation, rot, e);
                fov = Mathf.LerpUnclamped(_fromFov, fov, e);
            }
        }
        Apply(pos, rot, fov);
    }

    private void Switch(VirtualCamera? next)
    {
        var previous = _active;
        if (previous is not null) previous.IsLive = false;
        if (next is null)
        {
            _active = null; _blending = false; _from = null;
        }
        else
        {
            bool blend = _everShown && BlendCurve != CameraBlendCurve.Cut && BlendTime > 0f;
            if (blend)
            {
                // Start from what is on screen now, which may itself be mid-blend.
                var self = SceneObject;
                _fromPosition = self.Position;
                _fromRotation = self.Rotation;
                _fromFov = GetComponent<Camera>()?.FieldOfView ?? next.FieldOfView;
                _from = _blending || previous is null || !previous.IsActiveAndEnabled ? null : previous;
                _elapsed = 0f;
            }
            _blending = blend;
            _everShown = true;
            _active = next;
            next.IsLive = true;
        }
        try { ActiveCameraChanged?.Invoke(previous, next); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    private void Apply(Vec3 pos, Quat rot, float fov)
    {
        SceneObject.SetPositionAndRotation(pos, rot);
        var cam = GetComponent<Camera>();
        if (cam is not null) cam.FieldOfView = fov;
    }

    protected internal override void OnEnable() => CameraSystem.Require().Register(this);

    protected internal override void OnDisable()
    {
        if (_active is not null) _active.IsLive = false;
        _active = null;
        _blending = false;
        EngineHost.Current?.GetSystem<CameraSystem>().Unregister(this);
    }
}
