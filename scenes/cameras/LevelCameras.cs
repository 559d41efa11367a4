using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Every camera value of the scenes in one place: one field of view for all cameras, the run camera's rig
/// from a short board to a 50-rider one, and where the level-end cameras stand.
/// </summary>
public static class LevelCameras
{
    /// <summary>The vertical field of view of the main camera and of every virtual camera.</summary>
    public const float FieldOfView = 60f;
    public const float FarClip = 600f;
    /// <summary>Seconds the brain takes to blend from one camera to the next.</summary>
    public const float BlendTime = 0.9f;

    public const int RunPriority = 10;
    public const int JumpPriority = 20;
    public const int StagePriority = 30;

    // The smoothed point the run camera keeps behind.
    public const float FocusLerpSpeed = 10f;
    public const float FocusAngleLerpSpeed = 3f;

    // Run camera, in the focus's frame: a short board, and a board of about 50 riders (0.4 of board each).
    public static readonly Vec3 RunNearOffset = new(0f, 7f, -8.5f);
    public static readonly Vec3 RunNearAim = new(0f, 0.5f, 6f);
    public static readonly Vec3 RunFarOffset = new(0f, 15f, -29f);
    public static readonly Vec3 RunFarAim = new(0f, 0f, -8f);
    public const float RunFarBoardLength = 21f;
    public const float RunPullDamping = 1.2f;
    public const float RunFollowDamping = 0.2f;
    public const float RunLookDamping = 0.15f;

    // The jump camera rides beside and behind the flight, in the frame at the end of the track.
    public static readonly Vec3 JumpOffset = new(12f, 4f, -6f);
    public const float JumpLerpSpeed = 4f;

    // The final-stage camera, from the chest: up, to the side and back, over the stage rather than into the buildings.
    public static readonly Vec3 StageOffset = new(1.5f, 8f, -14f);
    public static readonly Vec3 StageLookOffset = new(0f, 0.6f, 0f);

    // The showcase scene's fixed camera.
    public static readonly Vec3 ShowcasePosition = new(0f, 6.5f, -6f);
    public static readonly Vec3 ShowcaseAim = new(0f, 0.5f, 7f);

    // Each landmark's camera, from its tile.
    public static readonly Vec3 LandmarkOffset = new(8f, 9f, -13f);

    /// <summary>The run camera: a virtual camera moved by a <see cref="CameraBoardRig"/> behind a smoothed point at the player.</summary>
    public static CameraBoardRig Run(SceneObject player, SkateBoard board, SceneObject? sideways = null)
    {
        var focus = new SceneObject("CameraFocus");
        focus.SetPositionAndRotation(player.Position, player.Rotation);
        var point = focus.AddComponent<CameraFocusPoint>();
        point.target = player;
        point.lerpSpeed = FocusLerpSpeed;
        point.angleLerpSpeed = FocusAngleLerpSpeed;

        var camObject = new SceneObject("RunCamera");
        var rig = camObject.AddComponent<CameraBoardRig>();
        rig.focus = focus;
        rig.board = board;
        rig.sideways = sideways;
        rig.nearOffset = RunNearOffset;
        rig.nearAim = RunNearAim;
        rig.farOffset = RunFarOffset;
        rig.farAim = RunFarAim;
        rig.farBoardLength = RunFarBoardLength;
        rig.pullDamping = RunPullDamping;
        rig.followDamping = RunFollowDamping;
        rig.lookDamping = RunLookDamping;
        // Placed at once, so the first frame already shows the start.
        camObject.SetPositionAndRotation(focus.Position + focus.Rotation * RunNearOffset,
            Quat.LookRotation(focus.Rotation * (RunNearAim - RunNearOffset), Vec3.Up));
        var cam = camObject.AddComponent<VirtualCamera>();
        cam.FieldOfView = FieldOfView;
        cam.Priority = RunPriority;
        return rig;
    }

    /// <summary>A virtual camera with the shared field of view, inactive until the sequence switches it on.</summary>
    public static VirtualCamera Inactive(SceneObject obj, int priority)
    {
        var cam = obj.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = FieldOfView;
        obj.SetActive(false);
        return cam;
    }
}
