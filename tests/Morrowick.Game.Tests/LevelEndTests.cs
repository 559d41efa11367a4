/*
 * Tests the level-end sequence stage by stage on a prepared rig: positioning at the ramp, waiting
 * for a tap, running up, jumping, and then either falling or braking on the final stage before the
 * chest opens. Each test enters through the finish line or a shortcut of the rig, then runs frames
 * until the controller reports the wanted state. The motor is handed from one path to the next, so
 * the checks compare its current path, distance and target after every change. Wanted speeds run
 * from 50 to 300, and that scale decides the tap bar and the jump length.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using State = Morrowick.Game.PlayerLevelEndController.State;

namespace Morrowick.Game.Tests;

public sealed class LevelEndTests : LevelEndTest
{
    private static readonly int Moving = SkaterAnimation.MovingHash, OnAir = SkaterAnimation.OnAirHash;

    /// <summary>
    /// The frame lets the new components start before a test acts on them. With collectedSkaters at
    /// 0 the main rider is alone on the board.
    /// </summary>
    private LevelEndRig Build(float trackSpeed = 40f, int collectedSkaters = 0)
    {
        var rig = LevelEndRig.Build(trackSpeed, collectedSkaters);
        Host.RunFrame();
        return rig;
    }

    [Fact]
    public void Finish_line_positions_the_player_at_the_ramp_start_then_freezes_it_there()
    {
        var rig = Build();
        rig.ReachFinishLine();
        Assert.Equal(State.Positioning, rig.Controller.CurrentState);
        Assert.False(rig.Motor.AdjustSpeedAccordingToThePlatform);
        // The target is a distance along the track; 50 is where the ramp begins, which matches the
        // position checked after the stop.
        Assert.Equal(50f, rig.Motor.TargetForwardDistance, 3);

        rig.AssertRiders(a => a.GetBool(Moving), "rides down the track");
        rig.RunUntil(Host, State.Positioned);
        Close(new Vec3(0, 0, 50), rig.Motor.SceneObject.Position);
        Assert.Same(rig.Ramp, rig.Motor.PlatformSampler);
        // Distances are measured along the current path, so the change to the ramp starts again at
        // 0 with the whole ramp as target.
        Assert.Equal(0f, rig.Motor.ForwardDistance);
        Assert.Equal(rig.Ramp.GetSplineLength(), rig.Motor.TargetForwardDistance);
        Assert.False(rig.Motor.Enabled);
        Assert.False(rig.Board.Enabled);
        Assert.True(rig.TapPrompt.SceneObject.ActiveSelf);
        Assert.True(rig.Buildings.ActiveSelf);
        rig.AssertRiders(a => !a.GetBool(Moving), "stopped at the ramp");

        // Frozen: nothing moves until the first tap, the board's trail included.
        var tail = rig.Board.spline.Points[0].position;
        Host.RunFrames(30);
        Assert.Equal(0f, rig.Motor.ForwardDistance);
        Assert.Equal(tail, rig.Board.spline.Points[0].position);
        rig.AssertRiders(a => LevelEndRig.InState(a, SkaterAnimation.IdleState), "idles at the ramp");
        Assert.Equal(State.Positioned, rig.Controller.CurrentState);
    }

    [Fact]
    public void A_tap_while_positioning_does_nothing_and_the_first_tap_at_the_ramp_only_starts_the_run()
    {
        // The slow track leaves time for a tap to arrive while the board is still on its way to
        // the ramp.
        var rig = Build(trackSpeed: 5f, collectedSkaters: 1);
        rig.ReachFinishLine();
        rig.Tap(Host);
        Assert.Equal(State.Positioning, rig.Controller.CurrentState);
        Assert.Equal(5f, rig.Motor.ForwardSpeed);

        rig.RunUntil(Host, State.Positioned);
        rig.Tap(Host);
        Assert.Equal(State.Running, rig.Controller.CurrentState);
        Assert.Equal(50f, rig.Motor.ForwardSpeed);
        Assert.True(rig.Motor.Enabled);
        Assert.True(rig.Board.Enabled);
        // The tap that starts the run sets the speed to 50 and gives neither extra speed nor a
        // buzz; those begin with the next tap.
        Assert.Equal(0, Haptics.PlayCount(HapticPattern.SoftImpact));
        rig.AssertRiders(a => a.GetBool(Moving), "moves again");
        // The flag changes at once, but the animator needs a frame to move to the new state.
        Host.RunFrame();
        rig.AssertRiders(a => LevelEndRig.InState(a, SkaterAnimation.SkatingState), "skates up the ramp");
    }

    /// <summary>
    /// The gain per tap is 5 / 60 for each rider, the main one included. Nine collected skaters
    /// make ten riders and 0.833 a tap, so two taps lift 50 to about 51.67.
    /// </summary>
    [Theory]
    [InlineData(0, 1f / 60f * 5f)]
    [InlineData(9, 1f / 60f * 5f * 10f)]
    public void Each_tap_while_running_adds_speed_per_rider_and_buzzes(int collectedSkaters, float expectedGain)
    {
        var rig = Build(collectedSkaters: collectedSkaters);
        Assert.Equal(collectedSkaters, rig.Board.Skaters.Count);
        rig.ReachFinishLine();
        rig.RunUntil(Host, State.Positioned);
        rig.Tap(Host);

        rig.Tap(Host);
        rig.Tap(Host);
        Assert.Equal(50f + 2 * expectedGain, rig.Motor.ForwardSpeed, 4);
        Assert.Equal(2, Haptics.PlayCount(HapticPattern.SoftImpact));
        Assert.Equal(Mathf.InverseLerp(50f, 300f, rig.Motor.ForwardSpeed), rig.TapBar.TargetValue, 5);
    }

    [Fact]
    public void Taps_never_raise_the_wanted_speed_above_the_top_of_the_scale()
    {
        var rig = Build();
        // One tap would now add 30000 / 60 = 500 and bring the speed to 550, so a single tap is
        // enough to meet the limit of 300.
        rig.Controller.tuning.SpeedUpPerSkater = 30000f;
        rig.ReachFinishLine();
        rig.RunUntil(Host, State.Positioned);
        rig.Tap(Host);
        rig.Tap(Host);
        Assert.Equal(300f, rig.Motor.ForwardSpeed);
        Assert.Equal(1f, rig.TapBar.TargetValue);
    }

    [Fact]
    public void Taps_reach_the_controller_only_while_it_is_enabled()
    {
        var rig = Build();
        rig.ReachFinishLine();
        rig.RunUntil(Host, State.Positioned);
        // Disabling the controller must cut off the input but keep the state, so that the sequence
        // goes on from the same place once it is enabled again.
        rig.Controller.Enabled = false;
        rig.Tap(Host);
        Assert.Equal(State.Positioned, rig.Controller.CurrentState);
        rig.Controller.Enabled = true;
        rig.Tap(Host);
        Assert.Equal(State.Running, rig.Controller.CurrentState);
    }

    [Fact]
    public void The_run_speeds_the_riders_up_and_turns_the_jump_camera_on_after_eighty_percent_of_the_ramp()
    {
        var rig = Build();
        rig.ReachFinishLine();
        rig.RunUntil(Host, State.Positioned);
        rig.Tap(Host);
        float rampLength = rig.Ramp.GetSplineLength();
        Assert.True(Host.RunUntil(() => rig.Motor.ForwardDistance > 0.5f * rampLength, 2000));
        Host.RunFrame();
        Assert.False(rig.JumpCamera.SceneObject.ActiveSelf);
        // The fraction is taken from the motor's real position. Halfway up, the riding speed
        // should be near 3, midway between 1 and 5; the tolerance allows for the step between
        // motor and riders.
        float f = rig.Ramp.Project(rig.Motor.SceneObject.Position) / rampLength;
        rig.AssertRiders(a => MathF.Abs(a.GetFloat(SkaterAnimation.MovingSpeedHash) - Mathf.Lerp(1f, 5f, f)) < 0.05f, "riding speed follows the ramp");
        Assert.True(f > 0.4f);

        // The ramp frames (controller, motor, board, riders, bar) stay off the heap once warm.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(5);
        // The count is for this thread alone, and the frames before it have already done the
        // one-time allocations, so any byte here comes from the regular work of a frame.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(State.Running, rig.Controller.CurrentState);

        // The two camera checks, past 50 and past 85 percent, lie on either side of the switch at
        // 80.
        Assert.True(Host.RunUntil(() => rig.Motor.ForwardDistance > 0.85f * rampLength, 2000));
        Host.RunFrame();
        Assert.True(rig.JumpCamera.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_half_speed_run_flies_sixty_percent_of_the_jump_then_falls_from_where_it_stopped()
    {
        var rig = Build();
        rig.RunUpTheRampAt(Host, 175f);

        Assert.Same(rig.Jump, rig.Motor.PlatformSampler);
        // Speed 175 is halfway between 50 and 300. The jump share runs from 0.2 to 1 over that
        // scale, so half gives 0.2 + 0.5 * 0.8 = 0.6.
        Assert.Equal(0.6f * LevelEndRig.JumpLength, rig.Motor.TargetForwardDistance, 3);
        Assert.False(rig.TapPrompt.SceneObject.ActiveSelf);
        Assert.True(rig.Meter.SceneObject.ActiveSelf);
        Assert.True(rig.LandMarks.SceneObject.ActiveSelf);
        Assert.Equal(rig.Meter.risingColor, rig.MeterText.Color);
        rig.AssertRiders(a => a.GetBool(OnAir), "in the air");

        rig.RunUntil(Host, State.Inactive);
        Assert.Equal("300", rig.MeterText.Text);
        Assert.Equal(0.6f, rig.LandMarks.slider!.Value, 3);
        Assert.Equal(rig.Meter.otherColor, rig.MeterText.Color);
        Assert.Same(rig.Fall, rig.Motor.PlatformSampler);
        // The jump starts at z 100 and ends 60 units on, so the fall path must be moved to z 160;
        // left in place, it would make the player leap to another spot.
        Close(new Vec3(0, 10, 160), rig.Fall.SceneObject.Position);
        Assert.Equal(rig.Fall.GetSplineLength(), rig.Motor.TargetForwardDistance);

        // Down the fall path; only a landmark ends this sequence.
        Host.RunSeconds(3);
        Assert.True(rig.Motor.TargetPositionReached);
        Close(new Vec3(0, -10, 180), rig.Motor.SceneObject.Position);
        Assert.Empty(Finished);
        Assert.False(rig.ChestLid.IsPlaying);
    }

    /// <summary>
    /// A speed of 10 lies below the scale and gets the same 20 units as 50, so even the weakest run
    /// makes a short jump.
    /// </summary>
    [Theory]
    [InlineData(50f, 20f)]
    [InlineData(10f, 20f)]
    [InlineData(300f, 100f)]
    public void The_wanted_speed_at_the_top_fixes_the_jump_length(float wantedSpeed, float expectedTarget)
    {
        var rig = Build();
        rig.RunUpTheRampAt(Host, wantedSpeed);
        Assert.Equal(expectedTarget, rig.Motor.TargetForwardDistance, 3);
    }

    [Fact]
    public void A_full_speed_run_lands_on_the_final_stage_brakes_and_opens_the_chest_once()
    {
        var rig = Build();
        rig.RunUpTheRampAt(Host, 300f);
        rig.RunUntil(Host, State.MovingToFinalStage);
        Assert.Equal("500", rig.MeterText.Text);
        Assert.Same(rig.FinalPath, rig.Motor.PlatformSampler);

        rig.RunUntil(Host, State.SlowingDownAtFinalStage);
        Assert.Same(rig.Slowdown, rig.Motor.PlatformSampler);
        Assert.Equal(float.MaxValue, rig.Motor.SpeedDamp);
        Assert.True(rig.FinalStageCamera.SceneObject.ActiveSelf);

        // Braking from 300 to 15 at 30 per second takes 9.5 seconds, so the limit is raised to 20
        // seconds of frames.
        rig.RunUntil(Host, State.Inactive, maxFrames: 60 * 20);
        Assert.Equal(PlayerLevelEndController.FinalStageEndSpeed, rig.Motor.ForwardSpeed, 3);
        Assert.False(rig.Motor.Enabled);
        Assert.False(rig.Board.Enabled);
        Host.RunFrame();
        rig.AssertRiders(a => LevelEndRig.InState(a, SkaterAnimation.CelebrateState), "celebrates");
        Assert.Empty(Finished);

        // The two waits place the chest between about 0.4 and 0.6 seconds after the stop, which
        // leaves the riders time to celebrate first.
        Host.RunSeconds(0.4f);
        Assert.Empty(Finished);
        Host.RunSeconds(0.2f);
        Assert.True(rig.ChestLid.IsPlaying);
        Assert.Equal([rig.Controller], Finished);

        // Extra time for a second finish record to turn up, should the end be reported more than
        // once.
        Host.RunSeconds(2);
        Assert.Single(Finished);
    }

    [Fact]
    public void Braking_from_200_at_30_per_second_takes_about_six_seconds_even_when_the_stretch_ends_first()
    {
        var rig = Build();
        rig.Keeper.FinalStageSlowdownSampler = rig.FinalPath; // 20 units: ends long before the tween
        rig.ReachFinishLine();
        rig.Motor.Enabled = true;
        rig.Motor.ForwardSpeed = 200f;
        // Called directly to start from exactly 200; crossing the finish line beforehand gives the
        // controller its keeper.
        rig.Controller.SlowDownAtFinalStage();
        double start = Time.GameTime;

        rig.RunUntil(Host, State.Inactive, maxFrames: 60 * 10);
        double took = Time.GameTime - start;
        // The speed falls from 200 to 15, so 185 / 30 is about 6.17 seconds. The motor reaches the
        // end of the short path much earlier and waits there, as the end of braking is set by time
        // and not by distance.
        Assert.InRange(took, 185.0 / 30.0 - 0.05, 185.0 / 30.0 + 0.05);
        Close(new Vec3(0, 10, 220), rig.Motor.SceneObject.Position);
    }

    [Fact]
    public void A_wanted_speed_of_zero_stops_the_ramp_logic()
    {
        var rig = Build();
        rig.ReachFinishLine();
        rig.RunUntil(Host, State.Positioned);
        rig.Tap(Host);
        rig.Motor.ForwardSpeed = 0f;
        // Puts the motor at the end of the ramp, where a run would turn into a jump; with a wanted
        // speed of 0 the state must stay Running.
        rig.Motor.MoveForwardImmediateToDistance(rig.Ramp.GetSplineLength());
        Host.RunFrames(10);
        Assert.Equal(State.Running, rig.Controller.CurrentState);
    }

    [Fact]
    public void Missing_level_scenery_names_the_keeper_and_the_field()
    {
        var rig = Build();
        rig.Keeper.RampPlatformSampler = null;
        rig.Controller.Enabled = true;
        // The sequence is started by a direct call, so the exception comes straight to the
        // assertion. Its message must name the scene object and the empty field, so that the
        // faulty level can be found.
        var e = Assert.Throws<InvalidOperationException>(() => rig.Controller.StartLevelEndSequence(rig.Keeper));
        Assert.Contains("'LevelEnd'", e.Message);
        Assert.Contains("RampPlatformSampler", e.Message);
    }
}
