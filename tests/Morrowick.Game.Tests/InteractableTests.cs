using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game.Tests;

public sealed class InteractableTests : BoardTest
{
    /// <summary>
    /// A particle system left at its defaults; the pool test relies on it not counting as a
    /// one-shot burst.
    /// </summary>
    private static readonly ObjectTemplate Effect = new("Effect", r => r.AddComponent<ParticleSystem>());
    /// <summary>
    /// Five particles at time 0 that live 0.1 s, with no steady emission and no loop, so the effect
    /// is over soon after it starts and the pool test can wait it out in 30 frames.
    /// </summary>
    private static readonly ObjectTemplate Burst = new("Burst", r =>
    {
        var ps = r.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 5));
        ps.StartLifetime = 0.1f;
        ps.DestroyWhenFinished = true;
    });

    [Fact]
    public void A_played_out_one_shot_effect_is_shown_again_at_the_next_point_and_one_still_showing_is_left_alone()
    {
        var first = Host.GetSystem<EffectPool>().Spawn(Burst, new Vec3(1f, 0f, 0f));
        // No frame has run yet, so the first effect may not have emitted anything. The pool must
        // still count it as in use, or two hits in one frame would share one effect.
        var sameFrame = Host.GetSystem<EffectPool>().Spawn(Burst, new Vec3(2f, 0f, 0f));
        Assert.NotSame(first, sameFrame);
        Host.RunFrame();
        var ps = first.GetComponent<ParticleSystem>()!;
        Assert.Equal(5, ps.ParticleCount);
        var whileShowing = Host.GetSystem<EffectPool>().Spawn(Burst, new Vec3(3f, 0f, 0f));
        Assert.DoesNotContain(whileShowing, new[] { first, sameFrame });

        Host.RunFrames(30);
        Assert.True(EngineObject.IsAlive(first)); // kept, not destroyed
        Assert.False(ps.IsAlive());
        var again = Host.GetSystem<EffectPool>().Spawn(Burst, new Vec3(4f, 0f, 0f));
        // By now all three bursts have played out and any of them may come back; the test leaves
        // the choice to the pool.
        Assert.Contains(again, new[] { first, sameFrame, whileShowing });
        Assert.Equal(new Vec3(4f, 0f, 0f), again.Position);
        Host.RunFrame();
        // Exactly five shows that the reused system started its burst again and carries no
        // particles over from its first showing.
        Assert.Equal(5, again.GetComponent<ParticleSystem>()!.ParticleCount);

        // An effect that is not a one-shot burst is built anew each time.
        var loop = Host.GetSystem<EffectPool>().Spawn(Effect, Vec3.Zero);
        Host.RunFrame();
        // Stopped and emptied, this effect shows nothing, yet the next Spawn must still build
        // another; being idle is not enough for reuse.
        loop.GetComponent<ParticleSystem>()!.Stop(clear: true);
        Host.RunFrame();
        Assert.NotSame(loop, Host.GetSystem<EffectPool>().Spawn(Effect, Vec3.Zero));
    }

    /// <summary>
    /// The piece sits 0.5 to the right of the root, which is also the blast centre, so a working
    /// explosion drives it towards +x. It starts kinematic and without gravity, so any movement
    /// comes from the barrier.
    /// </summary>
    private static (Barrier Barrier, Rigidbody Piece, SceneObject Visual) MakeBarrier(int shrinkCount)
    {
        var root = new SceneObject("Barrier") { Position = new Vec3(0f, 0f, 3f) };
        var visual = new SceneObject("Intact", root);
        var pieceObject = new SceneObject("Piece", root) { LocalPosition = new Vec3(0.5f, 0f, 0f) };
        var piece = pieceObject.AddComponent<Rigidbody>();
        piece.IsKinematic = true;
        piece.UseGravity = false;
        var physical = root.AddComponent<PhysicalObjectManager>();
        physical.rigidbodies = new[] { piece };
        physical.forceBodies = new[] { piece };
        var barrier = root.AddComponent<Barrier>();
        barrier.shrinkCount = shrinkCount;
        barrier.visual = visual;
        barrier.physicalObjectManager = physical;
        barrier.explosionPointTransformation = root;
        barrier.interactEffectTemplate = Effect;
        return (barrier, piece, visual);
    }

    /// <summary>
    /// With strength 2 and five skaters the counts emitted are 4 and 3, leaving three. With
    /// strength 0 no count is emitted and both skaters stay, but the barrier bursts all the same.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3)]
    [InlineData(0, 2, 2)]
    public void A_barrier_costs_its_strength_in_skaters_then_bursts_vibrates_and_goes(int strength, int collected, int left)
    {
        var parts = BuildBoard();
        var skaters = Collect(parts, collected);
        // Drops whatever was recorded while collecting, so the list holds just the counts caused
        // by the barrier.
        SkaterCounts.Clear();
        var (barrier, piece, visual) = MakeBarrier(strength);
        var haptics = HapticsOf(Host);
        var contact = new Vec3(0.1f, 0.2f, 3f);

        barrier.Interact(parts.Board, contact);
        barrier.Interact(parts.Board, contact);

        // Skaters are lost from the end of the list, the last collected first, so the ones left
        // are the first in their old order.
        Assert.Equal(skaters.Take(left), parts.Board.Skaters);
        for (int j = left; j < collected; j++) Assert.False(skaters[j].skateFollower.Enabled);
        var expectedCounts = new List<int>();
        for (int k = 1; k <= strength; k++) expectedCounts.Add(collected - k);
        Assert.Equal(expectedCounts, SkaterCounts);
        Assert.False(visual.ActiveSelf);
        Assert.False(piece.IsKinematic);
        Assert.Equal(1, haptics.PlayCount(HapticPattern.Failure));
        // The push becomes a velocity in the physics step, so a frame has to run before it can be
        // read.
        Host.RunFrame();
        Assert.True(piece.Velocity.X > 1f); // pushed away from the blast centre
        var effect = EngineObject.FindFirst<ParticleSystem>(includeInactive: true);
        Assert.NotNull(effect);
        Assert.Equal(contact, effect!.SceneObject.Position);
        Assert.Equal(Quat.Identity, effect.SceneObject.Rotation);
        // Together the two waits place the removal between about 2.8 and 3.1 seconds after the
        // hit; the pieces need that time to fly.
        Host.RunSeconds(2.8);
        Assert.False(barrier.IsDestroyed);
        Host.RunSeconds(0.3);
        Assert.True(barrier.IsDestroyed);
        Assert.False(parts.Board.Dead);
    }

    [Fact]
    public void A_shipped_wall_stands_with_its_face_alone_and_bursts_into_bricks_that_collide_while_its_face_goes()
    {
        var parts = BuildBoard();
        var wall = Morrowick.Game.Scenes.TrackObjects.Barrier(null, new Pose(new Vec3(0f, 0f, 3f), Quat.Identity), 2.4f, 0);
        Host.RunFrame();
        var bricks = wall.physicalObjectManager!.rigidbodies;
        var face = wall.SceneObject.GetComponent<BoxCollider>()!;
        // Standing, the bricks cost the physics nothing: only the face the board meets is a collider.
        Assert.All(bricks, b => Assert.False(b.SceneObject.GetComponent<BoxCollider>()!.Enabled));
        Assert.True(face.Enabled);

        // The checks below follow without a frame, so bricks and face must be switched within this
        // one call.
        wall.Interact(parts.Board, Vec3.Zero);

        Assert.All(bricks, b => Assert.True(b.SceneObject.GetComponent<BoxCollider>()!.Enabled));
        Assert.All(bricks, b => Assert.False(b.IsKinematic));
        Assert.False(face.Enabled);
    }

    [Fact]
    public void A_barrier_of_strength_three_on_one_skater_throws_it_kills_and_the_third_shrink_does_nothing()
    {
        var parts = BuildBoard();
        var skater = Collect(parts, 1)[0];
        SkaterCounts.Clear();

        // Three shrinks meet one skater. The first takes it and reports 0, the second finds nobody
        // and reports 0 again, and the third adds neither a count nor another death.
        MakeBarrier(3).Barrier.Interact(parts.Board, Vec3.Zero);

        Assert.False(skater.skateFollower.Enabled);
        Assert.True(parts.Board.Dead);
        Assert.Equal(1, Deaths);
        Assert.Equal(new[] { 0, 0 }, SkaterCounts);
    }

    [Fact]
    public void A_slicer_cuts_along_its_forward_plane_once()
    {
        var parts = BuildBoard(points: 2);
        // The points lie 0.4 apart: -0.4, 0, 0.4, 0.8, 1.2 and 1.6. A cut at 0.55 keeps the last
        // three and adds a new tail point on the plane, which makes four points, and two of the
        // four skaters remain.
        Collect(parts, 4); // six points from z -0.4 to 1.6
        SkaterCounts.Clear();
        var root = new SceneObject("Slicer");
        var blade = new SceneObject("Blade", root) { Position = new Vec3(0f, 0f, 0.55f), Rotation = Quat.Euler(0f, 0f, 0f) };
        var slicer = root.AddComponent<Slicer>();
        slicer.sliceTransformation = blade;
        slicer.interactEffectTemplate = Effect;

        slicer.Interact(parts.Board, new Vec3(0f, 0f, 0.55f));
        // A second cut would emit another count, so the single entry checked below proves that the
        // slicer is spent.
        slicer.Interact(parts.Board, new Vec3(0f, 0f, 0.55f));

        Assert.Equal(4, parts.Spline.Points.Length);
        Assert.Equal(0.55f, parts.Spline.Points[0].position.Z, 4);
        Assert.Equal(new[] { 2 }, SkaterCounts);
        Assert.NotNull(EngineObject.FindFirst<ParticleSystem>(includeInactive: true));
    }

    [Fact]
    public void A_slicer_facing_backwards_leaves_the_head_behind_and_kills()
    {
        var parts = BuildBoard(points: 4);
        // Turned by 180 degrees, the blade's forward is -z. The slicer keeps what lies in front of
        // the blade, so here the head is on the side cut away, and a board without its head is
        // dead.
        var root = new SceneObject("Slicer") { Position = new Vec3(0f, 0f, -0.5f), Rotation = Quat.Euler(0f, 180f, 0f) };
        var slicer = root.AddComponent<Slicer>();
        slicer.sliceTransformation = root;

        slicer.Interact(parts.Board, Vec3.Zero);

        Assert.True(parts.Board.Dead);
        Assert.Equal(1, Deaths);
    }

    [Fact]
    public void A_coin_touched_twice_adds_one_coin_shows_its_effect_and_is_gone()
    {
        var parts = BuildBoard();
        var counts = new List<int>();
        EventBus<GoldCountChange>.AddListener((_, e) => counts.Add(e.Count));
        var root = new SceneObject("Coin") { Position = new Vec3(0f, 0f, 2f) };
        var visual = new SceneObject("CoinVisual", root) { LocalPosition = new Vec3(0f, 0.5f, 0f) };
        var gold = root.AddComponent<Gold>();
        gold.visual = visual;
        gold.collectEffectTemplate = Effect;

        gold.Interact(parts.Board, Vec3.Zero);
        gold.Interact(parts.Board, Vec3.Zero);
        Host.RunFrame();

        Assert.Equal(new[] { 1 }, counts);
        Assert.True(gold.IsDestroyed);
        var effect = EngineObject.FindFirst<ParticleSystem>(includeInactive: true);
        // The effect belongs at the visual's world position, (0, 0, 2) plus (0, 0.5, 0), and not
        // at the contact point, which was passed as zero.
        Assert.Equal(new Vec3(0f, 0.5f, 2f), effect!.SceneObject.Position);
    }

    [Fact]
    public void The_finish_line_starts_the_level_end_once_and_not_after_the_level_ended()
    {
        var parts = BuildBoard();
        var haptics = HapticsOf(Host);
        var reached = new List<LevelEndDataKeeper>();
        EventBus<PlayerReachedFinishLineEvent>.AddListener((_, e) => reached.Add(e.LevelEndDataKeeper));
        var keeper = new SceneObject("LevelEnd").AddComponent<LevelEndDataKeeper>();
        var first = new SceneObject("Finish").AddComponent<FinishLine>();
        first.levelEndDataKeeper = keeper;
        // A second line that has not been touched is needed: the first is already spent, so its
        // silence would not show that the level end is what blocks it.
        var late = new SceneObject("LateFinish").AddComponent<FinishLine>();
        late.levelEndDataKeeper = keeper;

        first.Interact(parts.Board, Vec3.Zero);
        first.Interact(parts.Board, Vec3.Zero);
        Assert.Equal(new[] { keeper }, reached);
        Assert.Equal(1, haptics.PlayCount(HapticPattern.Success));

        EventBus<LevelEndEvent>.Emit(null, new LevelEndEvent(false));
        late.Interact(parts.Board, Vec3.Zero);
        Assert.Single(reached);
        Assert.Equal(1, haptics.PlayCount(HapticPattern.Success));

        // Gone finish lines stop listening.
        EngineObject.Destroy(first.SceneObject);
        EngineObject.Destroy(late.SceneObject);
        // Counted after both Destroy calls and before the frame, so the drop by two shows that the
        // listeners are removed while the frame runs.
        int listeners = EventBus<LevelEndEvent>.Listeners.Count;
        Host.RunFrame();
        Assert.Equal(listeners - 2, EventBus<LevelEndEvent>.Listeners.Count);
    }

    [Fact]
    public void The_first_landmark_ends_the_sequence_a_second_one_after_it_does_nothing()
    {
        var parts = BuildBoard();
        var skaters = Collect(parts, 2);
        var finished = 0;
        EventBus<LevelEndSequenceFinishedEvent>.AddListener((_, _) =>
        {
            finished++;
            // This runs inside first.Interact, so the flag is already set when the second landmark
            // is touched. Without it nothing would tell that landmark that the sequence is over.
            GameManager.Instance!.LevelEndSequenceEnded = true; // what the level end state does
        });
        var cameraObject = new SceneObject("LandmarkView");
        var view = cameraObject.AddComponent<VirtualCamera>();
        cameraObject.SetActive(false);
        var first = new SceneObject("Landmark1").AddComponent<LandMark>();
        first.VirtualCamera = view;
        first.interactEffectTemplate = Effect;
        var second = new SceneObject("Landmark2").AddComponent<LandMark>();

        first.Interact(parts.Board, new Vec3(0f, -3f, 40f));
        second.Interact(parts.Board, new Vec3(0f, -3f, 41f));
        first.Interact(parts.Board, new Vec3(0f, -3f, 40f));

        Assert.Equal(1, finished);
        Assert.True(parts.Board.Dead);
        // The board is marked dead and loses its skaters, but no death is reported, because a
        // landmark is a regular end of the sequence and not a failure.
        Assert.Equal(0, Deaths);
        Assert.Empty(parts.Board.Skaters);
        Assert.All(skaters, s => Assert.False(s.skateFollower.Enabled));
        Assert.True(cameraObject.ActiveSelf);
        Assert.Equal(new Vec3(0f, -3f, 40f), EngineObject.FindFirst<ParticleSystem>(includeInactive: true)!.SceneObject.Position);
    }

    [Fact]
    public void A_stand_in_forwards_to_the_real_object_and_does_nothing_without_one()
    {
        var parts = BuildBoard();
        var counts = new List<int>();
        EventBus<GoldCountChange>.AddListener((_, e) => counts.Add(e.Count));
        var coin = new SceneObject("Coin").AddComponent<Gold>();
        var standIn = new SceneObject("CoinCollider").AddComponent<DummySkateBoardInteractable>();
        standIn.interactableObject = coin.SceneObject;
        var empty = new SceneObject("Nothing").AddComponent<DummySkateBoardInteractable>();
        // The target exists but has nothing to interact with, so the touch must pass without an
        // exception and without a coin.
        empty.interactableObject = new SceneObject("Bare");

        empty.Interact(parts.Board, Vec3.Zero);
        standIn.Interact(parts.Board, Vec3.Zero);
        standIn.Interact(parts.Board, Vec3.Zero);

        Assert.Equal(new[] { 1 }, counts);
    }

    [Fact]
    public void Physical_objects_switch_between_animation_and_simulation()
    {
        var root = new SceneObject("Debris");
        var animator = root.AddComponent<Animator>();
        var a = new SceneObject("A", root).AddComponent<Rigidbody>();
        var hidden = new SceneObject("Hidden", root);
        hidden.AddComponent<Rigidbody>();
        // An inactive body must be left out of the fetch, which is why the list checked below
        // holds just the other one.
        hidden.SetActive(false);
        a.IsKinematic = true;
        var manager = root.AddComponent<PhysicalObjectManager>();
        manager.animator = animator;

        manager.FetchRigidbodies();
        Assert.Equal(new[] { a }, manager.rigidbodies);

        manager.EnablePhysic();
        Assert.False(animator.Enabled);
        Assert.False(a.IsKinematic);
        // Disabling must undo both changes, since the animator and the simulation would otherwise
        // both move the same bodies.
        manager.DisablePhysic();
        Assert.True(animator.Enabled);
        Assert.True(a.IsKinematic);
    }
}
