/*
 * Drives animators and a clip player through a host that steps frames of 1/60 s, then reads back
 * the state info and the local transforms of the animated parts. Skater() builds a figure with a
 * fresh three-state controller, and CulledFigure() puts that figure in front of a camera; the
 * remaining tests build small controllers of their own. A test sets parameters or calls Play, runs
 * a known number of frames, and compares the result with a time worked out by hand. The poses are
 * simple functions of the clip's time, so a transform reveals which time was posed.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public class AnimatorTests : HostTest
{
    /// <summary>
    /// Parameters and states are both addressed by the hash of their name, so these strings must
    /// match, case included, the names given in SkaterController().
    /// </summary>
    private static readonly int Moving = Animator.StringToHash("Moving");
    private static readonly int Celebrate = Animator.StringToHash("Celebrate");
    private static readonly int RideSpeed = Animator.StringToHash("RideSpeed");
    private static readonly int Idle = Animator.StringToHash("Idle");
    private static readonly int Ride = Animator.StringToHash("Ride");
    private static readonly int Cheer = Animator.StringToHash("Cheer");

    /// <summary>
    /// Builds a new controller on each call, which matters because one test adds transitions to the
    /// one it gets. The order of the states is relied on too: that test reaches Ride as States[1]
    /// and Cheer as States[2].
    /// </summary>
    private static AnimatorController SkaterController()
    {
        var c = new AnimatorController("Skater");
        c.AddParameter("Moving", AnimatorParameterType.Bool);
        c.AddParameter("Celebrate", AnimatorParameterType.Trigger);
        c.AddParameter("RideSpeed", AnimatorParameterType.Float);
        // Index 2 is RideSpeed, the third parameter added. Ride takes its speed from it, so a
        // default of 1 lets the tests that never set it count on normal speed: one frame is (1/60)
        // / 0.5 = 1/30 of the loop.
        c.Parameters[2].DefaultFloat = 1f;

        var idle = c.AddState("Idle", 1f, loop: true);
        var rideClip = new AnimationClip("Ride", 0.5f, loop: true);
        int arm = rideClip.AddPart("Body/Arm");
        // No object in Skater() has this path. The clip must still play, and the first test also
        // requires that it logs no warning.
        rideClip.AddPart("Missing/Part");
        // One full turn per loop makes the arm a readout of the pose time: 0.25 is 90°, and one
        // frame at normal speed is 12°.
        rideClip.Pose = (pose, t) => pose.SetLocalRotation(arm, Quat.Euler(0, 0, 360f * t));
        var ride = c.AddState("Ride", rideClip);
        ride.SpeedParameter = RideSpeed;
        var cheer = c.AddState("Cheer", 1f, loop: false);

        idle.AddTransition(ride).When(Moving, AnimatorConditionMode.If);
        ride.AddTransition(idle).When(Moving, AnimatorConditionMode.IfNot);
        // Leaves from whichever state is current, so Celebrate needs no transition of its own on
        // Idle or Ride.
        c.AddAnyStateTransition(cheer).When(Celebrate, AnimatorConditionMode.If);
        // There is no condition here, only the exit time: Cheer goes back to Idle once its 1 s has
        // played through, which takes 60 frames.
        cheer.AddTransition(idle).WithExitTime(1f);
        return c;
    }

    /// <summary>
    /// The object names form the path "Body/Arm" below the animator's object, which is how the Ride
    /// clip finds the arm. Renaming or reparenting them would leave the clip with nothing to move.
    /// </summary>
    private (Animator animator, SceneObject arm) Skater()
    {
        var root = new SceneObject("skater");
        var body = new SceneObject("Body", root);
        var arm = new SceneObject("Arm", body);
        var animator = root.AddComponent<Animator>();
        animator.Controller = SkaterController();
        return (animator, arm);
    }

    [Fact]
    public void Transitions_on_bool_and_trigger_trigger_is_used_up()
    {
        var (a, _) = Skater();
        // No frame has run yet: assigning the controller is enough to enter its first state.
        Assert.Equal(Idle, a.GetCurrentStateInfo(0).ShortNameHash);

        a.SetBool(Moving, true);
        Host.RunFrame();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Ride"));

        a.SetTrigger(Celebrate);
        Host.RunFrame();
        var info = a.GetCurrentStateInfo(0);
        Assert.Equal(Cheer, info.ShortNameHash);
        Assert.False(a.IsTriggerSet(Celebrate));
        Assert.False(info.Loop);

        // With Moving off, Idle has no transition to take, so the last check finds Idle and not
        // Ride.
        a.SetBool(Moving, false);
        // 59 frames add 59/60 of the 1 s clip, just short of the exit time. The two frames after
        // that pass it with one to spare.
        Host.RunFrames(59);
        Assert.Equal(Cheer, a.GetCurrentStateInfo(0).ShortNameHash); // the any-state move does not repeat
        Host.RunFrames(2); // exit time reached
        Assert.Equal(Idle, a.GetCurrentStateInfo(0).ShortNameHash);
        Assert.Empty(Logs.OfLevel(LogLevel.Warning));
    }

    /// <summary>
    /// An animator may stop checking transitions while nothing changes, but it has to look again
    /// both when the controller is edited and when a parameter is written. The two halves of the
    /// test cover one trigger each.
    /// </summary>
    [Fact]
    public void A_quiet_state_still_leaves_when_a_parameter_or_the_controller_changes()
    {
        var (a, _) = Skater();
        a.SetBool(Moving, true);
        Host.RunFrames(10); // riding, nothing left to fire
        Assert.True(a.GetCurrentStateInfo(0).IsName("Ride"));

        // A transition added later whose condition already holds: no parameter is written.
        var c = a.Controller!;
        var ride = c.States[1];
        ride.AddTransition(c.States[2]).When(Moving, AnimatorConditionMode.If);
        Host.RunFrame();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Cheer"));

        a.Play(Ride);
        // The index ^1 is the transition to Cheer added above. Conditions add up, so it now needs
        // Moving and a RideSpeed over 5, and the speed is still 1. No frame may run between Play
        // and this line, or the old single condition would send Ride straight back to Cheer.
        c.States[1].Transitions[^1].When(RideSpeed, AnimatorConditionMode.Greater, 5f); // now needs a fast ride
        Host.RunFrames(5);
        Assert.True(a.GetCurrentStateInfo(0).IsName("Ride"));
        a.SetFloat(RideSpeed, 6f);
        Host.RunFrame();
        Assert.True(a.GetCurrentStateInfo(0).IsName("Cheer"));
    }

    [Fact]
    public void Play_at_normalised_time_drives_the_pose_of_named_parts()
    {
        var (a, arm) = Skater();
        // Enters Ride on layer 0 a quarter of the way through. The state info shows this at once,
        // without a frame.
        a.Play(Ride, 0, 0.25f);
        var info = a.GetCurrentStateInfo(0);
        Assert.Equal(Ride, info.ShortNameHash);
        Assert.Equal(0.25f, info.NormalizedTime);
        Assert.Equal(0.5f, info.Length);

        a.SetBool(Moving, true); // stay in Ride
        a.SetFloat(RideSpeed, 2f);
        Host.RunFrames(3); // 3/60 s at double speed over a 0.5 s loop = +0.2
        info = a.GetCurrentStateInfo(0);
        // 0.25 + (3/60 × 2) / 0.5 = 0.45. The pose below is then 0.45 of a turn, or 162°.
        Assert.Equal(0.45f, info.NormalizedTime, 4);
        Assert.Equal(2f, info.Speed);
        Assert.True(Quat.Angle(Quat.Euler(0, 0, 360f * 0.45f), arm.LocalRotation) < 0.01f);

        Host.RunFrames(9); // +0.6: the loop wraps, the pose sees the fraction
        // The reported time keeps the finished loops, 0.45 + 0.6 = 1.05, while the arm stands at
        // 0.05 of a turn, which is 18°.
        Assert.Equal(1.05f, a.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.True(Quat.Angle(Quat.Euler(0, 0, 360f * 0.05f), arm.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Offsets are added to a part's rest, so the rest must be the position from before any clip
    /// moved the part. Wave is first played when Raise has already lifted the arm to (1, 1, 0);
    /// taking the rest at that moment would carry the lift over into Wave.
    /// </summary>
    [Fact]
    public void Every_state_sees_the_parts_rest_even_when_first_played_after_another_moved_them()
    {
        var c = new AnimatorController("Figure");
        var raise = new AnimationClip("Raise", 1f, loop: false);
        int arm = raise.AddPart("Arm");
        raise.Pose = (pose, t) => pose.SetOffset(arm, new Vec3(0, 1, 0), Vec3.Zero);
        var wave = new AnimationClip("Wave", 1f, loop: false);
        int arm2 = wave.AddPart("Arm");
        wave.Pose = (pose, t) => pose.SetOffset(arm2, new Vec3(0, 0, 0.5f), Vec3.Zero);
        c.AddState("Raise", raise);
        c.AddState("Wave", wave);

        var root = new SceneObject("figure");
        // The rest is off zero on x, so a pose that replaced the position and did not add to it
        // would lose the 1 and fail.
        var armObject = new SceneObject("Arm", root) { LocalPosition = new Vec3(1, 0, 0) };
        var a = root.AddComponent<Animator>();
        a.Controller = c;
        Host.RunFrame();
        Assert.Equal(new Vec3(1, 1, 0), armObject.LocalPosition);

        a.Play("Wave");
        Host.RunFrame();
        Assert.Equal(new Vec3(1, 0, 0.5f), armObject.LocalPosition); // not (1, 1, 0.5): the raise is not the rest
    }

    /// <summary>
    /// Counts calls to the pose function to show that figures at the same time share one
    /// evaluation. The offsets are rounded to steps so that figures with slightly different offsets
    /// land on the same time.
    /// </summary>
    [Fact]
    public void A_shared_clip_is_worked_out_once_per_pose_time_and_copied_to_every_figure_at_it()
    {
        var c = new AnimatorController("Crowd");
        int offset = c.AddParameter("Offset", AnimatorParameterType.Float);
        int evaluations = 0;
        var clip = new AnimationClip("Sway", 1f, loop: true) { SharedPose = true };
        int arm = clip.AddPart("Arm");
        clip.Pose = (pose, t) =>
        {
            evaluations++;
            pose.SetLocalPositionAndRotation(arm, new Vec3(0, t, 0), Quat.Euler(0, 0, 360f * t));
        };
        var sway = c.AddState("Sway", clip);
        sway.CycleOffsetParameter = offset;
        // Four steps round the offset to quarters: 0.1 × 4 = 0.4 goes to 0, and 0.3 × 4 = 1.2 goes
        // to 1, an offset of 0.25.
        sway.CycleOffsetSteps = 4;

        // Sets the offset before the figure's first frame and returns the arm, since the tests
        // below compare only transforms.
        SceneObject Figure(float cycleOffset)
        {
            var root = new SceneObject("figure");
            var armObject = new SceneObject("Arm", root);
            var a = root.AddComponent<Animator>();
            a.Controller = c;
            a.SetFloat(offset, cycleOffset);
            return armObject;
        }
        // 0.05 and 0.1 both round to 0 quarters, 0.3 to one quarter.
        var a1 = Figure(0.05f);
        var a2 = Figure(0.1f);
        var a3 = Figure(0.3f);
        Host.RunFrame();
        // The first frame is left out of the count, so that only the ten steady frames after it
        // are measured. Without sharing they would cost 30 evaluations.
        evaluations = 0;
        Host.RunFrames(10);

        Assert.Equal(20, evaluations); // two pose times a frame for three figures
        // One frame before the count and ten in it make 11. The third figure is at 11/60 + 0.25 ≈
        // 0.433, still inside the first loop, so no wrapping enters the expected values.
        float t = 11f / 60f;
        Assert.Equal(new Vec3(0, t, 0), a1.LocalPosition);
        Assert.Equal(a1.LocalPosition, a2.LocalPosition);
        Assert.Equal(a1.LocalRotation, a2.LocalRotation);
        Assert.Equal(Quat.Euler(0, 0, 360f * t), a1.LocalRotation);
        Assert.Equal(new Vec3(0, t + 0.25f, 0), a3.LocalPosition);
        Assert.Equal(Quat.Euler(0, 0, 360f * (t + 0.25f)), a3.LocalRotation);
    }

    [Fact]
    public void Cycle_offsets_are_kept_exact_without_steps_and_rounded_to_steps_with_them()
    {
        // With 0 steps the offset passes unchanged. Otherwise it is rounded to the nearest step:
        // 0.3 × 16 = 4.8 gives 5/16 = 0.3125, and 0.9 × 4 = 3.6 gives 4/4 = 1. The clip does not
        // loop, so that 1 shows as the end and does not wrap to 0.
        foreach (var (steps, cycleOffset, seen) in new[] { (0, 0.3f, 0.3f), (4, 0.3f, 0.25f), (16, 0.3f, 0.3125f), (4, 0.9f, 1f) })
        {
            var c = new AnimatorController("Phase");
            int offset = c.AddParameter("Offset", AnimatorParameterType.Float);
            var clip = new AnimationClip("Rise", 1f, loop: false);
            int part = clip.AddPart("");
            clip.Pose = (pose, t) => pose.SetLocalPosition(part, new Vec3(0, t, 0));
            var rise = c.AddState("Rise", clip);
            rise.CycleOffsetParameter = offset;
            rise.CycleOffsetSteps = steps;
            var root = new SceneObject("figure");
            var a = root.AddComponent<Animator>();
            a.Controller = c;
            a.SetFloat(offset, cycleOffset);
            // A step of no time writes the pose without advancing, so the height read back is the
            // offset alone.
            a.Step(0f);
            Assert.Equal(seen, root.LocalPosition.Y, 6);
        }
    }

    // A figure whose arm turns with the clip's time, and a camera at the origin looking along +z.
    private (Animator animator, SceneObject arm, SceneObject camera) CulledFigure(Vec3 at)
    {
        // Moving is set along with Play because Ride would otherwise leave for Idle on the first
        // frame. No frame is run here, so callers can still turn the camera or move things before
        // the first one.
        var (a, arm) = Skater();
        a.SceneObject.Position = at;
        a.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        a.Play(Ride);
        a.SetBool(Moving, true);
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        return (a, arm, camera);
    }

    [Fact]
    public void A_culled_animator_out_of_view_keeps_its_time_and_shows_the_pose_of_the_moment_once_seen()
    {
        var (a, arm, camera) = CulledFigure(new Vec3(0, 0, 10));
        camera.Rotation = Quat.Euler(0, 180, 0); // looking away
        Host.RunFrame();
        // Sampled after one frame, so the test says nothing about whether the very first frame is
        // written, only that the seven after it are not.
        var still = arm.LocalRotation;
        Host.RunFrames(7);
        Assert.Equal(still, arm.LocalRotation);
        Assert.Equal(8f / 30f, a.GetCurrentStateInfo(0).NormalizedTime, 4); // 8 frames of a 0.5 s loop

        camera.Rotation = Quat.Identity;
        Host.RunFrame();
        // The ninth frame is at 9/30 of the loop, or 108°. The arm must jump there on the first
        // frame in view and not carry on from where it stood still.
        Assert.True(Quat.Angle(Quat.Euler(0, 0, 360f * 9f / 30f), arm.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// The arm turns 12° a frame, so a write shows as a changed rotation and a skipped frame as an
    /// equal one. Any 16 frames in a row hold 16, 8 or 4 writes at these rates, wherever in the
    /// cycle the count starts.
    /// </summary>
    [Theory]
    [InlineData(10f, 1)]
    [InlineData(45f, 2)]
    [InlineData(90f, 4)]
    public void A_culled_animator_in_view_writes_every_frame_near_and_every_second_or_fourth_frame_far(float distance, int every)
    {
        var (_, arm, _) = CulledFigure(new Vec3(0, 0, distance));
        Host.RunFrame();
        int writes = 0;
        var last = arm.LocalRotation;
        for (int i = 0; i < 16; i++)
        {
            Host.RunFrame();
            if (arm.LocalRotation != last) writes++;
            last = arm.LocalRotation;
        }
        Assert.Equal(16 / every, writes);
    }

    /// <summary>
    /// Covers two ways out of culling: the mode AlwaysAnimate for a figure the camera cannot see,
    /// and the culling mode with no camera left to judge by.
    /// </summary>
    [Fact]
    public void Without_a_camera_or_with_culling_off_every_frame_is_written()
    {
        var (a, arm, camera) = CulledFigure(new Vec3(0, 0, -10)); // behind the camera
        Host.RunFrame();
        a.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        var before = arm.LocalRotation;
        Host.RunFrame();
        Assert.NotEqual(before, arm.LocalRotation);

        a.CullingMode = AnimatorCullingMode.CullUpdateTransforms;
        EngineObject.Destroy(camera);
        // One frame runs after the destruction before the rotation is sampled, so the comparison
        // covers a frame with the camera gone.
        Host.RunFrame();
        before = arm.LocalRotation;
        Host.RunFrame();
        Assert.NotEqual(before, arm.LocalRotation);
    }

    [Fact]
    public void Disabled_animator_holds_still_unknown_ids_warn()
    {
        var (a, arm) = Skater();
        a.Play("Ride");
        a.SetBool(Moving, true);
        Host.RunFrame();
        var rot = arm.LocalRotation;
        float t = a.GetCurrentStateInfo(0).NormalizedTime;
        a.Enabled = false;
        Host.RunFrames(5);
        Assert.Equal(rot, arm.LocalRotation);
        Assert.Equal(t, a.GetCurrentStateInfo(0).NormalizedTime);

        // Each of the next three calls must log exactly one warning and change nothing: an unknown
        // parameter, a float written to a bool, and an unknown state. Ride stays current.
        a.SetBool(Animator.StringToHash("Nope"), true);
        a.SetFloat(Moving, 1f); // wrong type
        a.Play("Nowhere");
        Assert.Equal(3, Logs.OfLevel(LogLevel.Warning).Count());
        Assert.True(a.GetCurrentStateInfo(0).IsName("Ride"));
    }

    [Fact]
    public void Clip_player_plays_once_and_holds_the_end()
    {
        var chest = new SceneObject("chest");
        var lid = new SceneObject("Lid", chest);
        var clip = new AnimationClip("Open", 1f, loop: false);
        int lidPart = clip.AddPart("Lid");
        // Turning on top of the rest makes t = 0 the lid's own closed position. The lid here rests
        // unrotated, so the expected angle is simply -100° × t.
        clip.Pose = (pose, t) => pose.SetLocalRotation(lidPart, pose.RestRotation(lidPart) * Quat.Euler(-100f * t, 0, 0));
        var player = chest.AddComponent<ClipPlayer>();
        player.Clip = clip;
        Assert.False(player.IsPlaying);

        Assert.True(player.Play());
        Host.RunFrames(30);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5f, player.NormalizedTime, 3);
        Assert.True(Quat.Angle(Quat.Euler(-50f, 0, 0), lid.LocalRotation) < 0.05f);
        // 30 + 31 = 61 frames, one past the clip's 60. The time must stop at exactly 1, with the
        // lid held at -100°.
        Host.RunFrames(31);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player.NormalizedTime);
        Assert.True(Quat.Angle(Quat.Euler(-100f, 0, 0), lid.LocalRotation) < 0.05f);
    }

    /// <summary>
    /// Parameters and states are looked up by these numbers, so equal text must give an equal
    /// number wherever it is hashed, and names that differ only in case must stay apart.
    /// </summary>
    [Fact]
    public void String_to_hash_is_stable_and_distinct()
    {
        Assert.Equal(Animator.StringToHash("Moving"), Animator.StringToHash("Moving"));
        Assert.NotEqual(Animator.StringToHash("Moving"), Animator.StringToHash("moving"));
        Assert.Equal(unchecked((int)2166136261u), Animator.StringToHash(""));
    }
}
