/*
 * Checks what happens to a loose skater from pickup to removal: Interact or Collect puts it on a
 * board, it hops to a spline point, its follower then holds it there, and Shrink throws it off.
 * Hop and removal play out over time, so the tests act first, advance the host by frames or
 * seconds, and then look. Following can only be judged once the hop has landed, because the
 * follower stays disabled until then. The remaining tests cover the board's main rider, the
 * contact handler's enabled state and the values a skater gets at creation.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game.Tests;

public sealed class SkaterTests : BoardTest
{
    /// <summary>
    /// 0.5 / 0.02 gives 25 frames, so 26 carry a pickup past its landing. Tests that need a rider
    /// already following its point run this many first.
    /// </summary>
    private const int HopFrames = 26; // 0.5 s at 0.02 s a frame, and one more

    /// <summary>
    /// Two contacts can reach the same skater, so the second Interact must change nothing: one list
    /// entry, one point added for it, and a single reported count of 1.
    /// </summary>
    [Fact]
    public void A_skater_touched_twice_is_collected_once()
    {
        var parts = BuildBoard();
        var skater = SpawnSkater(new Vec3(0f, 0f, 1f));

        skater.Interact(parts.Board, Vec3.Zero);
        skater.Interact(parts.Board, Vec3.Zero);

        Assert.Single(parts.Board.Skaters);
        Assert.Equal(3, parts.Spline.Points.Length);
        Assert.Equal(new[] { 1 }, SkaterCounts);
    }

    /// <summary>
    /// Follows one hop through three moments: right after Interact, 10 frames in while airborne,
    /// and after 26 frames when it has landed.
    /// </summary>
    [Fact]
    public void A_hop_leaves_the_own_board_takes_a_colour_and_lands_on_its_point_in_step_with_the_main_rider()
    {
        var controller = SkaterController();
        var parts = BuildBoard(controller: controller);
        StartGameplay();
        // Lets the main rider get into its skating clip, so that the time compared below is one
        // reached by playing and not merely the start of the clip.
        Host.RunFrames(20);
        var main = parts.Main.GetStateInfo();
        Assert.Equal(Animator.StringToHash(SkaterAnimation.SkatingState), main.ShortNameHash);

        var skater = SpawnSkater(new Vec3(1f, 0f, 3f), controller);
        // Kept in a local because the pickup gets rid of this board, and the test still has to ask
        // whether it was destroyed.
        var ownBoard = skater.skate!;
        skater.Interact(parts.Board, Vec3.Zero);

        // No frame runs between reading the main rider and this read, so state and normalized time
        // must already agree; a clip started from its beginning would be out of step.
        var state = skater.GetStateInfo();
        Assert.Equal(main.ShortNameHash, state.ShortNameHash);
        Assert.Equal(main.NormalizedTime, state.NormalizedTime, 4);
        Assert.True(skater.animator!.GetBool(SkaterAnimation.MovingHash));
        Assert.False(skater.collider!.Enabled);
        Assert.False(skater.skateFollower.Enabled);
        Assert.Same(Colours[0], skater.skaterRenderer!.Material);
        Assert.Equal(new SkateBoardIdentifier(parts.Spline, SkateBoardIdentifier.RetrieveType.Index, 1), skater.skateFollower.identifier);

        // 10 frames are 0.2 s of the 0.5 s hop. The height is carried by the visual child, while
        // the follower must stay off or it would pin the skater to its point in mid-air.
        Host.RunFrames(10);
        Assert.True(ownBoard.IsDestroyed);
        Assert.True(skater.VisualTr.LocalPosition.Y > 0.5f);
        Assert.False(skater.skateFollower.Enabled);

        Host.RunFrames(HopFrames - 10);
        Assert.True(skater.skateFollower.Enabled);
        Near(parts.Spline.Points[1].position, skater.SceneObject.Position);
        Assert.Equal(0f, skater.VisualTr.LocalPosition.Y, 4);
    }

    /// <summary>
    /// The throw comes 5 frames, or 0.1 s, into the hop, so the hop's own ending is still pending
    /// when the skater leaves the board.
    /// </summary>
    [Fact]
    public void A_skater_thrown_during_its_hop_still_flies_off_turns_grey_and_is_gone_four_seconds_later()
    {
        var parts = BuildBoard();
        var skater = Collect(parts, 1)[0];
        Host.RunFrames(5);

        parts.Board.Shrink();
        // Runs past the moment the hop would have landed; if it were still active, it would switch
        // the follower back on and pull the flying skater to its point.
        Host.RunFrames(HopFrames);

        Assert.False(skater.skateFollower.Enabled);
        Assert.False(skater.physicalObjectManager.rigidbodies[0].IsKinematic);
        Assert.Same(skater.deadMaterial, skater.skaterRenderer!.Material);
        Assert.True(skater.SceneObject.Position.X < -1f); // the first skater is mirrored
        // The 26 frames above already used 0.52 s, so this checks at about 3.5 s, before the
        // removal, and the next second brings it to about 4.5 s, after it.
        Host.RunSeconds(3.0);
        Assert.False(skater.IsDestroyed);
        Host.RunSeconds(1.0);
        Assert.True(skater.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rider_takes_its_points_scale_unless_ignoring_scale(bool ignoreScale)
    {
        var parts = BuildBoard();
        var skater = Collect(parts, 1)[0];
        skater.skateFollower.ignoreScale = ignoreScale;
        // The scale is copied by the follower, which only works after landing. The object's own
        // scale is then set to 2, so that the untouched value and the point's 1.2 can be told
        // apart.
        Host.RunFrames(HopFrames);
        skater.SceneObject.LocalScale = new Vec3(2f, 2f, 2f);

        parts.Spline.Points[1].scale = new Vec3(1.2f, 1.2f, 1.2f);
        Host.RunFrame();

        Assert.Equal(ignoreScale ? new Vec3(2f, 2f, 2f) : new Vec3(1.2f, 1.2f, 1.2f), skater.SceneObject.LocalScale);
        Near(parts.Spline.Points[1].position, skater.SceneObject.Position);
    }

    [Fact]
    public void A_rider_whose_point_was_cut_away_stays_where_it_is()
    {
        var parts = BuildBoard();
        var skater = Collect(parts, 1)[0];
        Host.RunFrames(HopFrames);
        // With one skater collected the spline has 3 points, so index 9 finds none; the rider must
        // keep its position and not jump or throw.
        skater.UpdateSkateBoardIdentifier(new SkateBoardIdentifier(parts.Spline, SkateBoardIdentifier.RetrieveType.Index, 9));
        var before = skater.SceneObject.Position;

        Host.RunFrame();

        Assert.Equal(before, skater.SceneObject.Position);
    }

    [Fact]
    public void The_plus_one_effect_stays_at_the_pickup_place_and_outlives_the_skater()
    {
        var parts = BuildBoard();
        var skater = SpawnSkater(new Vec3(0f, 0f, 2f));
        var fxObject = new SceneObject("PlusOne", skater.SceneObject);
        var fx = fxObject.AddComponent<ParticleSystem>();
        // Without this the effect could start by itself, and IsPlaying below would not prove that
        // the pickup started it.
        fx.PlayOnAwake = false;
        skater.plusOneFX = fx;

        // The pickup has to detach the effect from the skater: as a child it would be carried
        // along by the hop and destroyed together with the skater.
        skater.Interact(parts.Board, Vec3.Zero);
        var pickup = fxObject.Position;

        Assert.Null(fxObject.Parent);
        Assert.True(fx.IsPlaying);
        Host.RunFrames(10);
        Assert.Equal(pickup, fxObject.Position);
        parts.Board.Shrink();
        Host.RunSeconds(4.2);
        Assert.True(skater.IsDestroyed);
        Assert.False(fxObject.IsDestroyed);
    }

    [Fact]
    public void A_main_rider_made_after_the_board_stays_on_it()
    {
        var parts = new BoardParts();
        var segment = new ObjectTemplate("Segment", r => r.AddComponent<BoxCollider>());
        new ObjectTemplate("Level", root =>
        {
            var player = new SceneObject("Player", root);
            parts.Motor = player.AddComponent<PlayerMotor>();
            parts.Motor.forwardSpeed = 10f;
            parts.Head = new SceneObject("Head", player);
            parts.Spline = new SceneObject("Spline", root).AddComponent<VantrySpline.Spline>();
            parts.Spline.Points = new[]
            {
                new VantrySpline.SplinePoint(new Vec3(0f, 0f, -0.4f), Quat.Identity, Vec3.One),
                new VantrySpline.SplinePoint(Vec3.Zero, Quat.Identity, Vec3.One),
            };
            parts.Body = new SceneObject("Body", player).AddComponent<Rigidbody>();
            parts.Body.IsKinematic = true;
            // The board is added before its main rider, so the rider's creation comes later.
            // Creation switches a skater's follower off, and that must not undo the board's having
            // put the rider on its point, the one at z = 0.
            var board = new SceneObject("Board", root).AddComponent<SkateBoard>();
            parts.Main = BuildSkater(new SceneObject("Main", root));
            board.playerMotor = parts.Motor;
            board.spline = parts.Spline;
            board.boxColliderTemplate = segment;
            board.mainSkater = parts.Main;
            board.followedObject = parts.Head;
            board.skateBoardBody = parts.Body;
        }).Instantiate();

        Assert.True(parts.Main.skateFollower.Enabled);
        Host.RunFrame();
        Near(Vec3.Zero, parts.Main.SceneObject.Position);
    }

    [Fact]
    public void The_contact_handler_hands_board_contacts_to_the_touched_object_even_while_disabled()
    {
        var parts = BuildBoard();
        Assert.False(parts.Handler.Enabled);
        var skater = SpawnSkater(new Vec3(0f, 0f, -0.2f));
        // The rock has a collider but nothing that can be collected, so touching it must leave
        // both the skater list and the counts alone.
        var scenery = new SceneObject("Rock") { Position = new Vec3(0f, 0f, -0.3f) };
        scenery.AddComponent<BoxCollider>();

        Host.RunFrames(2);

        Assert.Equal(new[] { skater }, parts.Board.Skaters);
        Assert.Equal(new[] { 1 }, SkaterCounts);

        // The enabled state follows the game's events, on at the start of play and off at level
        // end, whereas the pickup above worked before either.
        StartGameplay();
        Assert.True(parts.Handler.Enabled);
        EventBus<LevelEndEvent>.Emit(null, new LevelEndEvent(true));
        Assert.False(parts.Handler.Enabled);
    }

    [Fact]
    public void At_creation_the_follower_is_off_and_the_cycle_offset_is_random_in_unit_range()
    {
        var controller = SkaterController();
        // Both skaters share one controller, so a difference between their offsets can only come
        // from their own creation.
        var a = SpawnSkater(new Vec3(0f, 0f, 5f), controller);
        var b = SpawnSkater(new Vec3(0f, 0f, 6f), controller);

        Assert.False(a.skateFollower.Enabled);
        float oa = a.animator!.GetFloat(SkaterAnimation.CycleOffsetHash);
        float ob = b.animator!.GetFloat(SkaterAnimation.CycleOffsetHash);
        Assert.InRange(oa, 0f, 1f);
        Assert.InRange(ob, 0f, 1f);
        Assert.NotEqual(oa, ob);
    }
}
