/*
 * Drives a PlayerMotor along short test tracks and checks its distances, speed and heading. All
 * tests but the first-frame one begin with BuildPlayer, before they use Motor, Horizontal or
 * Profile; GoForward then sets the wanted speed and Step advances the time, while the immediate
 * moves act without a step. Forward distance runs along the track. Sideways distance runs across
 * the profile, from 0 at local x −3 through 3 in the middle to 6 at local x 3.
 */
using Morrowick.Engine;
using static Morrowick.Game.Tests.TrackTestSupport;

namespace Morrowick.Game.Tests;

/// <summary>The motor's forward speed, sideways motion, heading and immediate moves.</summary>
public sealed class PlayerMotorTests : PlayerTest
{
    [Fact]
    public void On_the_flat_the_speed_climbs_by_0_16_per_step_and_reaches_10_after_63_steps()
    {
        BuildPlayer(Vec3.Zero, new Vec3(0, 0, 500));
        Assert.Equal(0.02f, Time.FixedDeltaTime); // the worked example is stated per 0.02 s step
        GoForward(10f);

        float distance = 0f;
        // 62 steps of 0.16 give 9.92, still short of 10. The 63rd would give 10.08 and is held at
        // 10 exactly.
        for (int step = 1; step <= 62; step++)
        {
            Step();
            Assert.Equal(0.16f * step, Motor.ActualSpeed, 3);
            distance += Motor.ActualSpeed * 0.02f; // one 0.02 s step
        }
        Assert.True(Motor.ActualSpeed < 10f);
        Step();
        Assert.Equal(10f, Motor.ActualSpeed);
        Step(20);
        Assert.Equal(10f, Motor.ActualSpeed);

        // The 21 steps are the one that reached 10 and the 20 after it, each 10 × 0.02 = 0.2 long.
        // With about 6.25 from the climb the player stands near 10.45.
        Assert.Equal(distance + 21 * 0.2f, Motor.ForwardDistance, 2);
        Close(new Vec3(0, 0, Motor.ForwardDistance), Motor.SceneObject.Position);
    }

    [Theory]
    [InlineData(30f, true, 14f)]
    [InlineData(30f, false, 10f)]
    [InlineData(-30f, true, 6f)]
    public void Slopes_change_the_wanted_speed_unless_turned_off(float downhillDegrees, bool adjust, float expected)
    {
        // Positive degrees run downhill. The slope adds 8 × sin of the angle to the wanted speed:
        // 10 + 4 = 14 at 30° down, 10 − 4 = 6 at 30° up, and plain 10 when the adjustment is off.
        BuildPlayer(Vec3.Zero, Pitched(downhillDegrees) * 400f);
        Motor.AdjustSpeedAccordingToThePlatform = adjust;
        GoForward(10f);
        // 150 steps are 3 seconds, enough for the speed to settle at its new value.
        Step(150);
        Assert.Equal(expected, Motor.ActualSpeed, 3);
    }

    [Fact]
    public void On_an_uphill_too_steep_for_the_speed_the_player_stops_and_never_rolls_back()
    {
        // 20 flat, then 60° uphill: 10 − 8 × sin 60° leaves 3.07, so drop the wanted speed to 5 (5 − 6.93 < 0).
        BuildPlayer(Vec3.Zero, new Vec3(0, 0, 20), new Vec3(0, 0, 20) + Pitched(-60f) * 100f);
        GoForward(5f);

        float last = 0f;
        bool stopped = false;
        for (int i = 0; i < 600; i++)
        {
            Step();
            Assert.True(Motor.ActualSpeed >= 0f);
            Assert.True(Motor.ForwardDistance >= last, "the player rolled back");
            last = Motor.ForwardDistance;
            // The climb starts at 20, so a stop counts only once the player is really on it. last
            // is set before this check and so holds the stopping place when the loop ends.
            if (Motor.ForwardDistance > 20.5f && Motor.ActualSpeed == 0f) { stopped = true; break; }
        }
        Assert.True(stopped, "the player never stopped on the climb");
        // The wanted speed is still negative here (5 − 6.93), so these steps would show a player
        // creeping back.
        Step(30);
        Assert.Equal(0f, Motor.ActualSpeed);
        Assert.Equal(last, Motor.ForwardDistance);
    }

    [Fact]
    public void The_first_frame_takes_the_sideways_distance_from_where_the_player_was_placed()
    {
        // Built by hand because the sideways offset has to be in place before the motor's first
        // frame.
        Platform = TrackTestSupport.Platform(StraightSpline("Platform", Vec3.Zero, new Vec3(0, 0, 50)));
        var root = new SceneObject("Player");
        var horizontal = new SceneObject("Horizontal", root) { LocalPosition = new Vec3(1.2f, 0, 0) };
        var motor = root.AddComponent<PlayerMotor>();
        motor.platformSampler = Platform;
        motor.curvedMeshSampler = FlatProfile();
        motor.horizontalMovementParent = horizontal;
        motor.horizontalSpeed = 10f;
        Host.RunFrame();

        // Local x 1.2 lies 1.2 past the middle at 3. The target must start at the same 4.2, or the
        // board would drift away from its place during the next frames.
        Assert.Equal(4.2f, motor.HorizontalDistance, 4);
        Assert.Equal(4.2f, motor.TargetHorizontalDistance, 4);
        Host.RunFrames(10);
        Assert.Equal(1.2f, horizontal.LocalPosition.X, 4);
        Assert.True(motor.TargetPositionReached);
    }

    [Fact]
    public void Sideways_motion_eases_towards_the_target_and_the_board_faces_its_travel()
    {
        BuildPlayer(Vec3.Zero, new Vec3(0, 0, 500));
        Assert.Equal(3f, Motor.HorizontalDistance);
        GoForward(10f);
        // Cruise speed takes 63 steps, so from here a step is 0.2 long.
        Step(70);

        Motor.TargetHorizontalDistance = 5f;
        Vec3 before = Horizontal.Position;
        Step();
        Assert.Equal(3.4f, Motor.HorizontalDistance, 4); // 20 % of the way at 10 per second over 0.02 s
        Assert.Equal(0.4f, Horizontal.LocalPosition.X, 4);

        // The heading is compared with the way really travelled in that step, 0.4 across for 0.2
        // along, measured in world positions.
        Vec3 travel = (Horizontal.Position - before).Normalized;
        Close(travel, Horizontal.Forward);
        Assert.True(Horizontal.Forward.X > 0.1f, "the board should turn towards its sideways drift");
        Close(Vec3.Up, Horizontal.Up, 0.05f);

        // Each step leaves four fifths of the gap, so after 100 steps nothing measurable remains
        // of it.
        Step(100);
        Assert.Equal(5f, Motor.HorizontalDistance, 3);
        Close(Vec3.Forward, Horizontal.Forward); // straight ahead again once the drift is over
    }

    public static TheoryData<float, float> FastDrags() => new()
    {
        // forward speed, sideways target: a whip across the whole track at a slow and a fast cruise
        { 6f, 6f }, { 10f, 6f }, { 13f, 0f },
    };

    /// <summary>
    /// The player starts at 3, so each drag covers 3 to one edge. At speed 6 a step is 0.12 long,
    /// while easing a fifth of the gap would go 0.6 across, a slope of 5 before any cap.
    /// </summary>
    [Theory]
    [MemberData(nameof(FastDrags))]
    public void A_fast_drag_moves_the_board_sideways_no_steeper_than_the_cap_so_it_cannot_fold_across_itself(float speed, float target)
    {
        BuildPlayer(Vec3.Zero, new Vec3(0, 0, 500));
        GoForward(speed);
        Step(80);
        Motor.TargetHorizontalDistance = target;
        for (int i = 0; i < 60; i++)
        {
            float forward = Motor.ForwardDistance, sideways = Motor.HorizontalDistance;
            Step();
            float along = Motor.ForwardDistance - forward, across = MathF.Abs(Motor.HorizontalDistance - sideways);
            // The small margin absorbs the rounding from subtracting two nearly equal distances.
            Assert.True(across <= Motor.maxSteerSlope * along + 1e-4f, $"step {i}: {across} across for {along} along");
            // The head always moves on along the track, so the path the board replays never turns back over itself.
            Assert.True(along > 0f);
        }
        // The cap may only delay the move: within the 60 steps the target is still reached.
        Assert.Equal(target, Motor.HorizontalDistance, 3);
    }

    [Fact]
    public void Standing_still_the_board_still_finishes_its_sideways_move()
    {
        BuildPlayer(Vec3.Zero, new Vec3(0, 0, 500));
        // Without forward travel a cap on the slope alone would allow no sideways motion, so
        // standing still has to be exempt from it.
        Motor.TargetHorizontalDistance = 5f;
        Step(100);
        Assert.Equal(5f, Motor.HorizontalDistance, 3);
        Assert.True(Motor.TargetPositionReached);
    }

    [Fact]
    public void A_sideways_step_too_short_to_give_a_direction_keeps_the_heading_along_the_track()
    {
        // Standing still on a track heading along world +x, with only the last millionths of an easing left.
        BuildPlayer(Vec3.Zero, new Vec3(100, 0, 0));
        Motor.MoveForwardImmediateToDistance(10f);
        Motor.MoveHorizontalImmediateToDistance(4f);
        // Clears what the immediate moves left between position and target, so the tiny offset set
        // next is the only motion.
        Motor.ResetTargets();
        // A fifth of 2e-5 is 4e-6, small for a direction but still several float steps at 4, so
        // the distance does change.
        Motor.TargetHorizontalDistance = 4f + 2e-5f;
        Step();
        Assert.True(Motor.HorizontalDistance > 4f, "the easing should still move the player");
        Close(Vec3.Right, Horizontal.Forward);
    }

    [Fact]
    public void The_surface_tilt_follows_the_profile_normal_in_the_players_own_frame()
    {
        // A track heading along world +x; the profile's normal leans towards its local −x.
        BuildPlayer(Vec3.Zero, new Vec3(100, 0, 0));
        // Replaces the flat profile with seven samples at the same kind of spacing, local x −3 to
        // 3 at distances 0 to 6, all with the leaning normal. The normal has length 1 (0.36 +
        // 0.64).
        Profile.samples.Clear();
        Vec3 lean = new Vec3(-0.6f, 0.8f, 0f);
        for (int i = 0; i <= 6; i++) Profile.samples.Add(new CurvedMeshSampler.Sample(new Vec3(i - 3f, 0, 0), lean, i));

        Motor.MoveForwardImmediateToDistance(10f);
        Motor.MoveHorizontalImmediateToDistance(4f);
        Close(Vec3.Right, Horizontal.Forward);
        // The normal is given in the player's frame and must be turned with it: local −x is world
        // +z here, so the expected up is (0, 0.8, 0.6).
        Close(Motor.SceneObject.Rotation * lean, Horizontal.Up);
        Close(new Vec3(10, 0, -1), Horizontal.Position); // local x 1 is world −z here
    }

    [Fact]
    public void Moving_to_a_position_sets_targets_while_the_immediate_move_places_the_player()
    {
        BuildPlayer(Vec3.Zero, new Vec3(0, 0, 100));
        Vec3 goal = new(1.5f, 0.4f, 42f);

        // The goal is split into 42 along the track and 3 + 1.5 = 4.5 across. Its height of 0.4
        // has no part in either, and the immediate move below ends at height 0.
        Motor.MoveToPosition(goal);
        Assert.Equal(42f, Motor.TargetForwardDistance, 2);
        Assert.Equal(4.5f, Motor.TargetHorizontalDistance, 3);
        Assert.Equal(0f, Motor.ForwardDistance);
        Assert.False(Motor.TargetPositionReached);

        Motor.MoveToPositionImmediate(goal);
        Assert.Equal(42f, Motor.ForwardDistance, 2);
        Assert.Equal(4.5f, Motor.HorizontalDistance, 3);
        Close(new Vec3(1.5f, 0f, 42f), Horizontal.Position, 1e-2f);
        Assert.True(Motor.TargetPositionReached);

        // Moves the player but leaves the target at 42, so the two differ until ResetTargets
        // brings the targets to where the player stands.
        Motor.MoveByDistance(0.4f);
        Assert.Equal(42.4f, Motor.ForwardDistance, 2);
        Assert.Equal(42f, Motor.TargetForwardDistance, 2);

        Motor.ResetTargets();
        Assert.Equal(Motor.ForwardDistance, Motor.TargetForwardDistance);
        Assert.Equal(Motor.HorizontalDistance, Motor.TargetHorizontalDistance);
        Assert.True(Motor.TargetPositionReached);
    }

    [Fact]
    public void Running_past_the_end_of_the_platform_fails_with_the_distance_error()
    {
        BuildPlayer(Vec3.Zero, new Vec3(0, 0, 4));
        var e = Assert.ThrowsAny<ArgumentException>(() => Motor.MoveForwardImmediateToDistance(5f));
        // The whole message is compared. An ArgumentException created with a parameter name would
        // append that name and fail here.
        Assert.Equal("Distance must be between 0 and spline length (4). Given distance was 5.", e.Message);
    }

    [Fact]
    public void The_motor_step_path_allocates_nothing_once_warm()
    {
        BuildPlayer(Vec3.Zero, new Vec3(0, 0, 500));
        GoForward(10f);
        // Runs the ordinary step path before measuring, so its first-time allocations stay out of
        // the count.
        Step(5);
        Motor.MoveToPosition(new Vec3(1f, 0f, 30f));
        float sink = 0f;
        // The count is for this thread only, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Motor.MoveByDistance(0.01f);
            // Goes through the distances 0 to 5, all inside the profile's width. The forward moves
            // add up to only 2 units, far from the end of the track.
            Motor.MoveHorizontalImmediateToDistance(i % 6);
            Motor.MoveToPosition(new Vec3(1f, 0f, 30f));
            // The sum is checked at the end so that the results are used and the calls cannot be
            // optimised away.
            sink += Profile.GetDistance(i * 0.01f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(float.IsFinite(sink));
    }
}
