/*
 * Drives the player's controllers with simulated pointer input and event-bus events, and reads the
 * outcome from the motor's targets and distances. BuildRig makes a straight track 500 long and
 * passes AddControllers to BuildPlayer, which wires the controllers, the drag surface and the
 * synchroniser to that player. Steering works only after GameplayStartEvent has been emitted, so
 * the steering tests send it first. The last test needs no controllers and checks the camera
 * follower and the focus point.
 */
using Morrowick.Common.Input;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using static Morrowick.Game.Tests.TrackTestSupport;

namespace Morrowick.Game.Tests;

/// <summary>Steering by drag, the hand-over between controllers, and the smoothing followers.</summary>
public sealed class PlayerControlTests : PlayerTest
{
    /// <summary>
    /// These stay null until BuildRig has run AddControllers, so a test that calls BuildPlayer
    /// directly must not use them.
    /// </summary>
    private PlayerController _controller = null!;
    private PlayerLevelEndController _levelEnd = null!;
    private SinglePointerDragHandlerView _view = null!;

    /// <summary>Player at profile distance 3 of 6, steering at 2 profile units per inch on a 100 dpi screen.</summary>
    private void BuildRig()
    {
        Host.Input.Dpi = 100f;
        BuildPlayer(new[] { Vec3.Zero, new Vec3(0, 0, 500) }, AddControllers);
    }

    /// <summary>
    /// Runs as a callback of BuildPlayer and reads Motor and Profile, so both must exist by the
    /// time it is called.
    /// </summary>
    private void AddControllers()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var surface = new SceneObject("InputSurface", canvas);
        surface.AddComponent<UiRect>().Stretch();
        surface.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        _view = surface.AddComponent<SinglePointerDragHandlerView>();

        var player = Motor.SceneObject;
        _controller = player.AddComponent<PlayerController>();
        _controller.singlePointerDragHandlerView = _view;
        _controller.playerMotor = Motor;
        _controller.curvedMeshSampler = Profile;
        _controller.inputSensitivity = 2f;
        _controller.forwardSpeed = 9f;
        // This controller gets no motor here. The finish-line test assigns one before it sends its
        // event.
        _levelEnd = player.AddComponent<PlayerLevelEndController>();
        var sync = player.AddComponent<PlayerControllerSynchronizer>();
        sync.playerController = _controller;
        sync.playerLevelEndController = _levelEnd;
    }

    /// <summary>
    /// Each gesture step ends with one frame, so the controller has handled the pointer before the
    /// test reads a target. With 100 dpi and a sensitivity of 2, 50 pixels sideways are 1 profile
    /// unit.
    /// </summary>
    private void Press(float x) { Host.Input.PointerDown(0, new Vec2(x, 300)); Host.RunFrame(); }
    private void DragTo(float x) { Host.Input.PointerMove(0, new Vec2(x, 300)); Host.RunFrame(); }
    private void Release(float x) { Host.Input.PointerUp(0, new Vec2(x, 300)); Host.RunFrame(); }

    [Fact]
    public void Both_controllers_wait_disabled_until_gameplay_starts_and_the_start_sends_the_player_forward()
    {
        BuildRig();
        Assert.False(_controller.Enabled);
        Assert.False(_levelEnd.Enabled);
        // Steps run before the start event prove that the motor stays put on its own.
        Step(5);
        Assert.Equal(0f, Motor.ForwardDistance);

        EventBus<GameplayStartEvent>.Emit(null, default);
        Assert.True(_controller.Enabled);
        // The largest float means the run has no goal of its own, and the player keeps going until
        // another target replaces it.
        Assert.Equal(float.MaxValue, Motor.TargetForwardDistance);
        Assert.Equal(9f, Motor.ForwardSpeed);
        Step(10);
        Assert.True(Motor.ForwardDistance > 0f);
    }

    [Fact]
    public void A_drag_past_the_right_edge_clamps_and_moves_the_pivot_so_a_reversal_acts_at_once()
    {
        BuildRig();
        EventBus<GameplayStartEvent>.Emit(null, default);

        Press(300);
        DragTo(500); // 2 inches right: 3 + 4 = 7, clamped to 6
        Assert.Equal(6f, Motor.TargetHorizontalDistance);
        // With the pivot still at 300, this position would give 3 + 3 = 6, and the reversal would
        // have no effect.
        DragTo(450); // back to 1.5 inches: the pivot sits at 2 inches, so 6 − 1
        Assert.Equal(5f, Motor.TargetHorizontalDistance, 4);
        Release(450);
        Assert.Equal(5f, Motor.TargetHorizontalDistance, 4); // the target stays where the finger left it
    }

    [Fact]
    public void A_drag_past_the_left_edge_clamps_at_0_in_the_same_way()
    {
        BuildRig();
        EventBus<GameplayStartEvent>.Emit(null, default);

        Press(300);
        DragTo(100); // 3 − 4 < 0
        Assert.Equal(0f, Motor.TargetHorizontalDistance);
        // Measured from the first press this would still be 3 − 3 = 0, so the 1 shows that the
        // pivot moved to the pointer at 100.
        DragTo(150); // 0.5 inch back to the right from the new pivot
        Assert.Equal(1f, Motor.TargetHorizontalDistance, 4);
    }

    [Fact]
    public void A_new_press_starts_from_where_the_player_is_now()
    {
        BuildRig();
        EventBus<GameplayStartEvent>.Emit(null, default);
        Press(300);
        DragTo(350); // + 1
        Release(350);
        // Gives the sideways easing time to bring the player from 3 to 4, because the next press
        // starts from the actual distance.
        Step(200);
        Assert.Equal(4f, Motor.HorizontalDistance, 3);

        Press(500);
        // A pivot kept from the first press at 300 would give 3 + 3 = 6 instead.
        DragTo(450); // − 1 from 4
        Assert.Equal(3f, Motor.TargetHorizontalDistance, 3);
    }

    [Fact]
    public void After_a_death_the_player_stops_at_once_and_drags_no_longer_steer()
    {
        BuildRig();
        EventBus<GameplayStartEvent>.Emit(null, default);
        // The player has to be moving before the death, or the stop would prove nothing.
        Step(40);

        EventBus<PlayerDiedEvent>.Emit(null, default);
        Assert.False(_controller.Enabled);
        Assert.False(_levelEnd.Enabled);
        float stoppedAt = Motor.ForwardDistance;
        // The stop works by pulling the forward target back to the distance already reached.
        Assert.Equal(stoppedAt, Motor.TargetForwardDistance);

        Press(300);
        // One inch would move the target from 3 to 5 if the controller still listened.
        DragTo(400);
        Step(30);
        Assert.Equal(stoppedAt, Motor.ForwardDistance);
        Assert.Equal(3f, Motor.TargetHorizontalDistance);
    }

    [Fact]
    public void At_the_finish_line_the_level_end_controller_takes_over()
    {
        BuildRig();
        EventBus<GameplayStartEvent>.Emit(null, default);
        Step(40);

        var ramp = new SceneObject("Ramp");
        var rampSpline = ramp.AddComponent<TrackSpline>();
        // The ramp begins at z 100 on the line of the player's track, so its foot is at forward
        // distance 100.
        rampSpline.SetStraightPath(new[] { new Vec3(0, 0, 100), new Vec3(0, 5, 150) });
        var rampSampler = ramp.AddComponent<PlatformSampler>();
        rampSampler.platformSpline = rampSpline;
        var keeper = new SceneObject("LevelEnd").AddComponent<LevelEndDataKeeper>();
        keeper.RampPlatformSampler = rampSampler;
        _levelEnd.playerMotor = Motor;
        // The event carries the keeper, through which the level-end controller reaches the ramp.
        EventBus<PlayerReachedFinishLineEvent>.Emit(null, new PlayerReachedFinishLineEvent(keeper));
        Assert.False(_controller.Enabled);
        Assert.True(_levelEnd.Enabled);
        // The steering stops first, then the level end aims at the foot of the ramp.
        Assert.Equal(PlayerLevelEndController.State.Positioning, _levelEnd.CurrentState);
        Assert.Equal(100f, Motor.TargetForwardDistance, 3);
    }

    [Fact]
    public void A_destroyed_synchroniser_no_longer_reacts()
    {
        BuildRig();
        // The component is destroyed at once, so its subscription must be gone by the next line. A
        // handler left behind would enable the controller.
        EngineObject.DestroyImmediate(Motor.SceneObject.GetComponent<PlayerControllerSynchronizer>()!);
        EventBus<GameplayStartEvent>.Emit(null, default);
        Assert.False(_controller.Enabled);
    }

    [Fact]
    public void The_followers_close_a_share_of_the_gap_each_step()
    {
        BuildPlayer(Vec3.Zero, new Vec3(0, 0, 50));
        var target = new SceneObject("Target") { Position = new Vec3(0, 0, 10), Rotation = Quat.Euler(0, 90, 0) };
        var follower = new SceneObject("Camera").AddComponent<CameraFollower>();
        follower.target = target;
        follower.lerpSpeed = 10f;
        follower.offset = new Vec3(0, 5, -10);
        var focus = new SceneObject("Focus").AddComponent<CameraFocusPoint>();
        focus.target = target;
        Host.RunFrame();

        Step();
        Close(new Vec3(0, 1, 0), follower.SceneObject.Position); // 20 % of the way to (0, 5, 0)
        // Only the position is eased. The camera faces the target fully, seen from the place it
        // has just moved to.
        Close((target.Position - follower.SceneObject.Position).Normalized, follower.SceneObject.Forward);
        Close(new Vec3(0, 0, 1.6f), focus.SceneObject.Position); // 8 × 0.02 = 16 %
        // 30 × 0.02 = 60 % by normalised interpolation, which turns a little further than 60 % of 90°.
        Assert.Equal(54.47f, Quat.Angle(Quat.Identity, focus.SceneObject.Rotation), 1);

        // CalculateOffset takes the camera's place minus the target's: (3, 3, 3) − (0, 0, 10). The
        // target is turned by 90°, so an offset in its own frame would come out differently.
        follower.SceneObject.Position = new Vec3(3, 3, 3);
        follower.CalculateOffset();
        Close(new Vec3(3, 3, -7), follower.offset);
    }
}
