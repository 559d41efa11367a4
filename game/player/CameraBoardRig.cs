using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// Places the run camera behind a smoothed point at the board's head. The longer the board, the higher and
/// farther back the camera goes and the more it looks down along the board, so a long tail stays on screen;
/// a cut brings it back in. The camera's own virtual camera has no targets: this rig moves its object.
/// A hit can shake it for a moment.
/// </summary>
public sealed class CameraBoardRig : Component
{
    /// <summary>The smoothed point the camera keeps behind (a <see cref="CameraFocusPoint"/> on the player).</summary>
    public SceneObject? focus;
    public SkateBoard? board;
    /// <summary>What carries the board across the track (the motor's sideways parent): the camera slides after it.</summary>
    public SceneObject? sideways;
    /// <summary>Share of the board's sideways offset the camera follows: enough to keep a board at the rail in view, while the track still shows.</summary>
    public float sideFollow = 0.8f;
    /// <summary>The same for a long board: the far camera sees the whole width, and its tail still trails where the head was.</summary>
    public float farSideFollow = 0.3f;
    /// <summary>Roughly the seconds the camera takes to slide after the board, so a quick swerve is no jolt.</summary>
    public float sideDamping = 0.35f;

    /// <summary>Camera and aim point in the focus's frame for a board with no length behind the head.</summary>
    public Vec3 nearOffset = new(0f, 7f, -8.5f);
    public Vec3 nearAim = new(0f, 0.5f, 6f);
    /// <summary>The same for a board <see cref="farBoardLength"/> long (about 50 riders).</summary>
    public Vec3 farOffset = new(0f, 15f, -29f);
    public Vec3 farAim = new(0f, 0f, -8f);
    public float farBoardLength = 21f;

    /// <summary>Roughly the seconds to close 95% of a change in board length.</summary>
    public float pullDamping = 1.2f;
    /// <summary>Roughly the seconds the camera takes to follow the focus.</summary>
    public float followDamping = 0.2f;
    public float lookDamping = 0.15f;

    private float _reach, _side;
    private float _shakeStrength, _shakeTime, _shakeDuration;
    private Vec3 _position;
    private Quat _rotation = Quat.Identity;
    private bool _placed;

    /// <summary>0 with a short board, 1 at <see cref="farBoardLength"/> and beyond (smoothed).</summary>
    public float Reach => _reach;
    public bool Shaking => _shakeTime < _shakeDuration;

    /// <summary>Shakes the camera by up to <paramref name="strength"/> units, fading out over <paramref name="seconds"/>.</summary>
    public void Shake(float strength, float seconds)
    {
        _shakeStrength = MathF.Max(strength, Shaking ? _shakeStrength : 0f);
        _shakeDuration = MathF.Max(0.01f, seconds);
        _shakeTime = 0f;
    }

    /// <summary>How far the board reaches behind the focus, along its backward direction.</summary>
    public float BoardLengthBehind()
    {
        if (!IsAlive(focus) || board is null || !IsAlive(board) || board.Dead) return 0f;
        var points = board.spline.PointSpan;
        if (points.Length == 0) return 0f;
        Vec3 tail = Quat.Inverse(focus.Rotation) * (points[0].position - focus.Position);
        return MathF.Max(0f, -tail.Z);
    }

    /// <summary>Target reach for a board reaching <paramref name="lengthBehind"/> behind the head.</summary>
    public float ReachFor(float lengthBehind) => farBoardLength > 0f ? Mathf.Clamp01(lengthBehind / farBoardLength) : 0f;

    protected override void OnLateUpdate()
    {
        if (!IsAlive(focus)) return;
        float dt = Time.DeltaTime;
        float target = ReachFor(BoardLengthBehind());
        _reach = _placed ? Mathf.LerpUnclamped(_reach, target, VirtualCamera.DampFraction(pullDamping, dt)) : target;

        float sideTarget = IsAlive(sideways) ? sideways.LocalPosition.X * Mathf.LerpUnclamped(sideFollow, farSideFollow, _reach) : 0f;
        _side = _placed ? Mathf.LerpUnclamped(_side, sideTarget, VirtualCamera.DampFraction(sideDamping, dt)) : sideTarget;

        // Camera and aim slide together, so following the board sideways turns nothing.
        Vec3 slide = new(_side, 0f, 0f);
        Vec3 offset = Vec3.LerpUnclamped(nearOffset, farOffset, _reach) + slide;
        Vec3 aim = Vec3.LerpUnclamped(nearAim, farAim, _reach) + slide;
        Quat frame = focus.Rotation;
        Vec3 wantPosition = focus.Position + frame * offset;
        Vec3 look = focus.Position + frame * aim - wantPosition;
        Quat wantRotation = look.SqrMagnitude > 1e-8f ? Quat.LookRotation(look, Vec3.Up) : _rotation;

        if (!_placed) { _position = wantPosition; _rotation = wantRotation; _placed = true; }
        else
        {
            _position = Vec3.LerpUnclamped(_position, wantPosition, VirtualCamera.DampFraction(followDamping, dt));
            _rotation = Quat.Slerp(_rotation, wantRotation, VirtualCamera.DampFraction(lookDamping, dt));
        }

        Vec3 shake = Vec3.Zero;
        if (Shaking)
        {
            _shakeTime += Time.UnscaledDeltaTime;
            float fade = 1f - Mathf.Clamp01(_shakeTime / _shakeDuration);
            float s = _shakeStrength * fade * fade, t = _shakeTime * 40f;
            shake = _rotation * new Vec3(MathF.Sin(t * 1.3f) * s, MathF.Sin(t * 1.7f + 1f) * s * 0.7f, 0f);
        }
        SceneObject.SetPositionAndRotation(_position + shake, _rotation);
    }
}
