/*
 * Exercises the skateboard on the rig from the base class, where a board of spline points lies
 * along the track with point 0 at the tail and the last point at the head. Each point has a queue
 * of past positions that makes it trail the one ahead. Tests build a board, collect skaters to
 * grow it, then shrink, kill or ride it and read back points, colliders, queues, riders and
 * emitted events. The board stays disabled until gameplay starts and the motor stays still until
 * Ride, so riding needs both calls.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using VantrySpline;

namespace Morrowick.Game.Tests;

public sealed class BoardTests : BoardTest
{
    [Fact]
    public void Creation_prewarms_the_trail_builds_segments_and_seats_the_main_rider()
    {
        var parts = BuildBoard(points: 3, spacing: 0.4f, speed: 10f);
        var board = parts.Board;

        Assert.False(board.Enabled);
        Assert.Equal(3, board.MemoryCount);
        // The tail's queue holds one entry. The others hold the steps needed to cover a gap: 0.4
        // spacing at 0.2 per step gives 2.
        Assert.Equal(1, board.GetMemoryLength(0));
        Assert.Equal(2, board.GetMemoryLength(1));
        Assert.Equal(2, board.GetMemoryLength(2));
        // A collider spans the gap between two neighbouring points, so three points need two.
        Assert.Equal(2, board.BoxColliders.Count);
        var first = board.BoxColliders[0];
        Assert.Same(parts.Body.SceneObject, first.SceneObject.Parent);
        Assert.Equal(0.4f, first.Size.Z, 4);
        // Half the gap: the box starts at its own point and reaches forward to the next.
        Assert.Equal(0.2f, first.Center.Z, 4);
        // Width comes unchanged from the segment template; its length of 1 was replaced by the
        // spacing.
        Assert.Equal(0.6f, first.Size.X, 4);
        Assert.True(parts.Main.skateFollower.Enabled);
        Assert.Equal(SkateBoardIdentifier.RetrieveType.Last, parts.Main.skateFollower.identifier.Type);
        Assert.False(parts.Main.collider!.Enabled);
    }

    [Fact]
    public void At_speed_ten_a_new_skaters_queue_holds_two_entries_and_each_point_trails_the_one_ahead_by_two_steps()
    {
        var parts = BuildBoard(points: 2, spacing: 0.4f, speed: 10f);
        StartGameplay();
        // The motor is still off, so the board steps here without travelling.
        Host.RunFrame();
        Collect(parts, 1);
        Assert.Equal(3, parts.Spline.Points.Length);
        Assert.Equal(2, parts.Board.GetMemoryLength(2));

        // 0.2 per step at speed 10.
        Ride(parts);
        var heads = new List<Vec3>();
        var seconds = new List<Vec3>();
        for (int step = 0; step < 8; step++)
        {
            Host.RunFrame();
            heads.Add(parts.Spline.Points[2].position);
            seconds.Add(parts.Spline.Points[1].position);
            // Queue lengths must hold steady while riding; a growing queue would make the point
            // lag further behind each step.
            Assert.Equal(2, parts.Board.GetMemoryLength(2));
            Assert.Equal(2, parts.Board.GetMemoryLength(1));
            Assert.Equal(1, parts.Board.GetMemoryLength(0));
        }
        // Starts at 2 because the point behind needs two steps to reach a recorded head position:
        // the head after step 0 is matched by the second point after step 2.
        for (int step = 2; step < 8; step++) Near(heads[step - 2], seconds[step]);
        // Colliders ride their points, and the job-readable copy matches.
        for (int k = 0; k < 2; k++)
        {
            Near(parts.Spline.Points[k].position, parts.Board.BoxColliders[k].SceneObject.Position);
            Near(parts.Spline.Points[k].position, parts.Spline.NativePoints[k].position);
        }
    }

    [Fact]
    public void A_motor_without_forward_speed_at_creation_is_reported_once_and_the_board_still_builds_and_grows()
    {
        // No travel per step: the trail cannot be cut into steps (and must not loop without end).
        var parts = BuildBoard(points: 3, speed: 0f);
        Assert.Equal(3, parts.Board.MemoryCount);
        // With no travel to divide by, a queue falls back to one entry instead of the two it gets
        // at speed 10.
        Assert.Equal(1, parts.Board.GetMemoryLength(1));
        Collect(parts, 1);
        Assert.Equal(1, parts.Board.GetMemoryLength(3));
        var errors = Logs.OfLevel(LogLevel.Error).ToList();
        // Both building and growing ran into the zero speed, yet it is logged once.
        Assert.Single(errors);
        Assert.Contains("forward speed", errors[0]);
    }

    [Fact]
    public void Collected_skaters_cycle_through_the_colours_even_after_losses()
    {
        var parts = BuildBoard();
        var skaters = Collect(parts, 4);
        Assert.Same(Colours[0], skaters[0].skaterRenderer!.Material);
        Assert.Same(Colours[1], skaters[1].skaterRenderer!.Material);
        Assert.Same(Colours[2], skaters[2].skaterRenderer!.Material);
        Assert.Same(Colours[0], skaters[3].skaterRenderer!.Material);

        parts.Board.Shrink();
        var fifth = Collect(parts, 1)[0];
        // The colour goes by how many were ever collected: 4 % 3 = 1. Going by the three still
        // riding would give colour 0 again.
        Assert.Same(Colours[1], fifth.skaterRenderer!.Material);
        // Four pickups, one loss, one pickup: the event carries the count after each change.
        Assert.Equal(new[] { 1, 2, 3, 4, 3, 4 }, SkaterCounts);
    }

    [Fact]
    public void Odd_collected_skaters_are_mirrored_and_thrown_to_the_left_others_to_the_right()
    {
        // A turned track, so the player's right is not a world axis.
        var parts = BuildBoard(trackYaw: 30f);
        var skaters = Collect(parts, 2);
        var right = parts.Motor.SceneObject.Right;
        var up = parts.Motor.SceneObject.Up;
        // A yaw of 30 degrees gives right.Z = -sin 30° = -0.5, so a throw along world X would fail
        // the checks below.
        Assert.True(right.Z < -0.4f);
        Assert.True(skaters[0].VisualTr.LocalScale.X < 0f);
        Assert.True(skaters[1].VisualTr.LocalScale.X > 0f);

        // The newest skater goes first, so skaters[1] is thrown before skaters[0]. Both go before
        // the frame runs, so each has had one step of force and gravity when its velocity is read.
        parts.Board.Shrink();
        parts.Board.Shrink();
        Host.RunFrame();
        var unmirrored = skaters[1].physicalObjectManager.forceBodies[0].Velocity;
        var mirrored = skaters[0].physicalObjectManager.forceBodies[0].Velocity;
        // One step of 1000 N on 1 kg: 20 units per second per unit of share, plus gravity.
        const float step = 0.02f; // the rig's step, which the 20 units above are worked out per
        // Shares of 0.7 sideways and 0.3 upward make 14 and 6 units per second; the mirrored
        // skater differs in the sign of the sideways part.
        Near(0.7f * 20f * right + 0.3f * 20f * up + Physics.Gravity * step, unmirrored, 0.01f);
        Near(-0.7f * 20f * right + 0.3f * 20f * up + Physics.Gravity * step, mirrored, 0.01f);
    }

    [Fact]
    public void Shrink_with_no_collected_skater_kills_even_with_several_points()
    {
        var parts = BuildBoard(points: 4);
        parts.Board.Shrink();

        // Survival depends on collected skaters, not on points: four points do not help when
        // nobody was picked up.
        Assert.True(parts.Board.Dead);
        Assert.Equal(1, Deaths);
        Assert.Equal(new[] { 0 }, SkaterCounts);
        Assert.Equal(4, parts.Spline.Points.Length);
        Assert.False(parts.Main.skateFollower.Enabled);
        // The main rider's body is handed over to physics, so it falls as a rag doll.
        Assert.False(parts.Main.physicalObjectManager.rigidbodies[0].IsKinematic);
        Assert.Same(parts.Main.deadMaterial, parts.Main.skaterRenderer!.Material);
        // The board's own death listener froze it.
        Assert.False(parts.Board.Enabled);
    }

    [Fact]
    public void Shrink_loses_the_head_point_its_collider_and_the_newest_skater_and_pulls_the_player_back()
    {
        var parts = BuildBoard(points: 2);
        var skaters = Collect(parts, 2);
        Assert.Equal(4, parts.Spline.Points.Length);
        // Read before the shrink, because this point becomes the new head and the player is moved
        // back to it.
        Vec3 secondLast = parts.Spline.Points[2].position;

        parts.Board.Shrink();

        Assert.Equal(3, parts.Spline.Points.Length);
        Assert.Equal(2, parts.Board.BoxColliders.Count);
        Assert.Equal(3, parts.Board.MemoryCount);
        Near(secondLast, parts.Motor.SceneObject.Position);
        Assert.Equal(new[] { skaters[0] }, parts.Board.Skaters);
        Assert.False(skaters[1].skateFollower.Enabled);
        Assert.Equal(1.4f, parts.Board.Length, 4);
        // The collider has already left the list; its scene object is counted under the body after
        // frames have passed, when its removal is complete.
        Host.RunFrames(2);
        Assert.Equal(2, parts.Body.SceneObject.Children.Count);
    }

    [Fact]
    public void Once_dead_growth_shrink_and_cuts_do_nothing()
    {
        var parts = BuildBoard(points: 3);
        parts.Board.Shrink();
        // Drops the 0 reported by the death itself, so the later check sees new events alone.
        SkaterCounts.Clear();

        var late = Collect(parts, 1)[0];
        parts.Board.Shrink();
        // Three points 0.4 apart reach from z = -0.8 to 0, so this plane does cross the board and
        // would cut a living one.
        parts.Board.Slice(new Plane(Vec3.Forward, new Vec3(0f, 0f, -0.5f)));

        Assert.Equal(3, parts.Spline.Points.Length);
        Assert.Empty(parts.Board.Skaters);
        // The pickup collider is still on, which shows the dead board did not take the skater.
        Assert.True(late.collider!.Enabled);
        Assert.Empty(SkaterCounts);
        Assert.Equal(1, Deaths);
    }

    [Fact]
    public void A_wobble_started_during_another_completes_the_old_one()
    {
        var parts = BuildBoard();
        Collect(parts, 1);
        // Five steps are 0.1 s, inside the 0.3 s wobble, so the head is still scaled when the next
        // skater arrives.
        Host.RunFrames(5);
        Assert.True(parts.Head.LocalScale.X > 1.01f);

        Collect(parts, 1);
        // Read without running a frame: the old wobble must be completed during the pickup, or the
        // new point would store a swollen scale.
        Assert.Equal(Vec3.One, parts.Head.LocalScale);
        // The new head point recorded the settled scale.
        Assert.Equal(Vec3.One, parts.Spline.Points[^1].scale);
        Host.RunFrames(3);
        Assert.True(parts.Head.LocalScale.X > 1.01f);
        // 0.6 s outlasts the second wobble, which must end at exactly the resting scale.
        Host.RunFrames(30);
        Assert.Equal(Vec3.One, parts.Head.LocalScale);
    }

    [Fact]
    public void Gameplay_start_enables_the_board_and_starts_the_main_rider_a_death_by_anyone_freezes_it()
    {
        var parts = BuildBoard(controller: SkaterController());
        var animator = parts.Main.animator!;
        StartGameplay();
        Assert.True(parts.Board.Enabled);
        Assert.True(animator.GetBool(SkaterAnimation.MovingHash));

        // Emitted directly and not through the board, which therefore stops without being marked
        // dead itself.
        EventBus<PlayerDiedEvent>.Emit(null, default);
        Assert.False(parts.Board.Enabled);
        Assert.False(parts.Board.Dead);
    }

    [Fact]
    public void Rider_notifications_reach_the_main_rider_and_every_collected_one()
    {
        var controller = SkaterController();
        var parts = BuildBoard(controller: controller);
        var skaters = new List<Skater>();
        for (int i = 0; i < 2; i++)
        {
            // Spawned by hand because Collect makes skaters without an animator controller.
            var s = SpawnSkater(new Vec3(0f, 0f, 5f), controller);
            s.Interact(parts.Board, Vec3.Zero);
            skaters.Add(s);
        }
        var all = new[] { parts.Main, skaters[0], skaters[1] };

        parts.Board.NotifySkatersOnAir();
        parts.Board.SkatersSetMovingSpeed(1.7f);
        parts.Board.NotifySkatersCelebration();
        parts.Board.NotifySkatersStoppedMoving();
        foreach (var s in all)
        {
            Assert.True(s.animator!.GetBool(SkaterAnimation.OnAirHash));
            Assert.Equal(1.7f, s.animator.GetFloat(SkaterAnimation.MovingSpeedHash));
            // No frame has run since the notification, so no animator update has come between
            // setting the trigger and reading it.
            Assert.True(s.animator.IsTriggerSet(SkaterAnimation.CelebrateHash));
            Assert.False(s.animator.GetBool(SkaterAnimation.MovingHash));
        }
    }

    [Fact]
    public void Fake_slice_throws_everybody_and_hides_the_board_without_a_death()
    {
        var parts = BuildBoard();
        var mesh = parts.Board.SceneObject.AddComponent<MeshRenderer>();
        // The rig leaves these visual parts unset, so the test supplies them to see them hidden.
        parts.Board.meshRenderer = mesh;
        parts.Board.headObject = new SceneObject("HeadPiece");
        parts.Board.tailObject = new SceneObject("TailPiece");
        var skaters = Collect(parts, 2);
        StartGameplay();
        Ride(parts);
        // Forgets the counts 1 and 2 from collecting, so the empty list at the end proves that the
        // slice reports none.
        SkaterCounts.Clear();

        parts.Board.FakeSlice();

        Assert.True(parts.Board.Dead);
        Assert.False(parts.Board.Enabled);
        Assert.False(mesh.Enabled);
        Assert.False(parts.Motor.Enabled);
        Assert.False(parts.Board.headObject.ActiveSelf);
        Assert.False(parts.Board.tailObject.ActiveSelf);
        Assert.Empty(parts.Board.Skaters);
        Assert.All(skaters.Append(parts.Main), s => Assert.False(s.skateFollower.Enabled));
        Assert.Equal(0, Deaths);
        Assert.Empty(SkaterCounts);
    }
    [Fact]
    public void The_fixed_step_allocates_nothing_once_warm()
    {
        var parts = BuildBoard(points: 6, spacing: 0.4f, speed: 10f);
        Collect(parts, 3);
        StartGameplay();
        Ride(parts);
        Host.RunFrames(40); // hops and the wobble are over; every queue has cycled

        // The step method is not public, so it is looked up by name; renaming it breaks this test
        // at run time, not at compile time. Binding it to a delegate keeps reflection out of the
        // measured calls.
        var step = (Action)Delegate.CreateDelegate(typeof(Action), parts.Board,
            typeof(SkateBoard).GetMethod("OnFixedStep", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!);
        // One unmeasured call takes any first-use cost before the counter is read.
        step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Many steps are measured so that a collection that slowly grows has time to reallocate
        // and show up.
        for (int i = 0; i < 200; i++) step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A whole frame of riding (motor, board, followers) stays off the heap as well.
        before = GC.GetAllocatedBytesForCurrentThread();
        // The counter was read afresh, since the assertion above may allocate on this thread too.
        Host.RunFrames(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
