/*
 * Exercises the feedback a run gives the player in small hand-built scenes, without loading a
 * level. Calculations such as ScreenAnchor.KeepInside and NumberText.Of are called directly. The
 * animated pieces are wired up through their public fields, triggered, and then sampled frame by
 * frame, because a peak or an overlap would not show in the final state. Tests that emit events
 * call Bootstrap with the event bus module first and create the listening component before the
 * first Emit. Two tests also measure that work repeated in each frame allocates nothing.
 */
using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Game.Tests;

/// <summary>The pieces of run feedback on their own: screen anchoring, counters, pools, the camera rig and the sign figures.</summary>
public sealed class FeedbackTests : FrameworkTest
{
    [Theory]
    // point, size, pivot, expected: a rectangle 100 x 40 on a 540 x 960 screen with a margin of 10
    [InlineData(270f, 480f, 0.5f, 0.5f, 270f, 480f)] // well inside: unchanged
    [InlineData(20f, 480f, 0.5f, 0.5f, 60f, 480f)]   // off the left edge: pulled in by half its width and the margin
    [InlineData(530f, 955f, 0.5f, 0.5f, 480f, 930f)] // off the top right corner
    [InlineData(-300f, -50f, 0f, 0f, 10f, 10f)]      // pivot at its corner
    [InlineData(600f, 100f, 1f, 0.5f, 530f, 100f)]
    public void A_rectangle_kept_inside_the_screen_moves_only_as_far_as_it_must(float x, float y, float px, float py, float ex, float ey)
    {
        // The pivot decides how much of the rectangle lies on each side of the point. With pivot x
        // = 1 the point is the right edge, so 600 is pulled back to 540 - 10 = 530; with pivot 0.5
        // the limit is 540 - 10 - 50 = 480.
        Vec2 at = ScreenAnchor.KeepInside(new Vec2(x, y), new Vec2(100f, 40f), new Vec2(px, py), 10f, new Vec2(540f, 960f));
        Assert.Equal(ex, at.X, 3);
        Assert.Equal(ey, at.Y, 3);
    }

    [Fact]
    public void A_rectangle_wider_than_the_screen_is_centred()
    {
        // 600 units cannot fit into 540, so neither margin can be kept and the middle, 540 / 2 =
        // 270, is expected instead of a clamp to one side.
        Vec2 at = ScreenAnchor.KeepInside(new Vec2(0f, 480f), new Vec2(600f, 40f), new Vec2(0.5f, 0.5f), 10f, new Vec2(540f, 960f));
        Assert.Equal(270f, at.X, 3);
    }

    [Fact]
    public void Counter_texts_are_made_once_per_number_and_losses_use_a_true_minus()
    {
        // Assert.Same demands the identical string object, which is what lets a counter be
        // refreshed repeatedly without creating garbage.
        Assert.Same(NumberText.Of(42), NumberText.Of(42));
        Assert.Equal("42", NumberText.Of(42));
        // Far past the kept range, so only the text is checked here, not that the same object
        // comes back.
        Assert.Equal("123456", NumberText.Of(123456));
        Assert.Same(NumberText.Loss(2), NumberText.Loss(2));
        Assert.Equal("\u22122", NumberText.Loss(2));
        Assert.Equal(SignText.Loss(3), NumberText.Loss(3));
    }

    [Fact]
    public void A_warmed_counter_sweeps_its_numbers_without_allocating()
    {
        // Must come before the baseline reading below; otherwise creating the 1201 strings from 0
        // to 1200 would be counted as allocation.
        NumberText.Warm(1200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n <= 1200; n++) NumberText.Of(n);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1200", NumberText.Of(1200));
        NumberText.Warm(1_000_000); // past the kept range: warms what is kept, no more
        Assert.Equal("5000", NumberText.Of(5000));
    }

    [Theory]
    [InlineData("\u22121", 3)]  // minus and a one: 1 + 2 bars
    [InlineData("\u22122", 6)]  // 1 + 5
    [InlineData("\u221210", 9)] // 1 + 2 + 6
    [InlineData("+8", 9)]       // 2 + 7
    public void Sign_figures_are_drawn_from_bars(string text, int bars)
    {
        var mesh = SignText.Build(text, 0.5f, Color.Red);
        // Each bar is a box of 12 triangles and Triangles holds three indices per triangle, so 6
        // bars give 72 triangles from 216 indices.
        Assert.Equal(bars * 12, mesh.Triangles.Length / 3);
        Assert.True(mesh.Bounds.Size.X <= SignText.Width(text, 0.5f) + 1e-4f);
        Assert.True(mesh.Bounds.Size.Y <= 0.5f + 1e-4f);
    }

    [Fact]
    public void A_punch_swells_its_element_and_settles_back_to_the_rest_size()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var box = new SceneObject("Box", canvas);
        var rect = box.AddComponent<UiRect>().Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(200f, 100f));
        var label = box.AddComponent<TextLabel>();
        label.FontSize = 50f;
        var punch = box.AddComponent<UiPunch>();
        punch.labels = new[] { label };
        Host.RunFrame();

        punch.Punch();
        // The swelling is over by the end of the loop, so the peak has to be collected while the
        // frames run. The check below asks for more than 230, which is 15% over the resting width
        // of 200.
        float biggest = 0f;
        for (int i = 0; i < 30; i++)
        {
            Host.RunFrame();
            biggest = MathF.Max(biggest, rect.SizeDelta.X);
        }
        Assert.True(biggest > 230f, $"peak {biggest}");
        Assert.False(punch.Punching);
        // Exact equality is intended: the rest size must be restored, not merely approached, or
        // repeated punches would let the element drift.
        Assert.Equal(new Vec2(200f, 100f), rect.SizeDelta);
        Assert.Equal(50f, label.FontSize);
    }

    [Fact]
    public void Floating_texts_reuse_the_oldest_label_when_all_are_busy_and_free_them_when_faded()
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var texts = canvas.AddComponent<FloatingTexts>();
        // Two labels for three texts, so the third has to take over a busy one.
        texts.labels = new TextLabel[2];
        for (int i = 0; i < 2; i++)
        {
            var o = new SceneObject("Text", canvas);
            o.AddComponent<UiRect>().Place(Vec2.Zero, Vec2.Zero, new Vec2(200f, 80f));
            texts.labels[i] = o.AddComponent<TextLabel>();
        }
        Host.RunFrame();

        var ahead = new Vec3(0f, 0f, 10f);
        texts.Show("a", ahead, Color.White);
        // This frame makes "a" older than "b", which leaves no doubt about which label "c" must
        // take.
        Host.RunFrame();
        texts.Show("b", ahead, Color.White);
        texts.Show("c", ahead, Color.White);
        Assert.Equal(2, texts.BusyCount);
        // The order is that of the label slots, not of the calls: "a" had slot 0 and was replaced
        // there by "c".
        Assert.Equal(new[] { "c", "b" }, texts.labels.Select(l => l.Text));
        Assert.True(texts.labels.All(l => l.Alpha > 0f));

        // The lifetime is in seconds and the host is counted at 60 frames a second; five more
        // frames absorb rounding.
        Host.RunFrames((int)(texts.lifetime * 60f) + 5);
        Assert.Equal(0, texts.BusyCount);
        Assert.True(texts.labels.All(l => l.Alpha == 0f));
    }

    [Theory]
    // world point in front of the camera, whether the text may rise into the HUD band
    [InlineData(0f, 40f, 10f, true)]  // high over the screen's top: held under the band
    [InlineData(0f, 4.5f, 10f, true)] // rises from just under the band into the band, stopped there
    [InlineData(0f, -2f, 10f, false)] // low on the screen: rises freely, ending below the band
    public void Floating_texts_stay_below_the_hud_band_at_the_top_of_the_screen(float x, float y, float z, bool reachesBand)
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var canvas = new SceneObject("Canvas");
        var canvasComponent = canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var texts = canvas.AddComponent<FloatingTexts>();
        texts.topBand = GameMenuTemplates.HudBandHeight;
        var o = new SceneObject("Text", canvas);
        o.AddComponent<UiRect>().Place(Vec2.Zero, Vec2.Zero, new Vec2(300f, 120f));
        texts.labels = new[] { o.AddComponent<TextLabel>() };
        Host.RunFrame();

        texts.Show("+1", new Vec3(x, y, z), Color.White);
        // Screen Y grows upwards, and the band's height is in canvas units, so ScaleFactor turns
        // it into screen units. A band of 100 at factor 0.5 on a screen 960 high would start at
        // 910.
        float bandBottom = Screen.Size.Y - texts.topBand * canvasComponent.ScaleFactor;
        float highest = Highest(texts);
        Assert.True(highest < bandBottom, $"the text's centre reached {highest}, the band starts at {bandBottom}");
        // Without the band the same text would (or would not) have risen into it.
        texts.topBand = 0f;
        // Reuses the only label for the same point, so the band is the sole difference between the
        // two measurements.
        texts.Show("+1", new Vec3(x, y, z), Color.White);
        Assert.Equal(reachesBand, Highest(texts) > bandBottom);
    }

    [Theory]
    // height of the followed head in front of the camera: low on the screen, and so high that the texts meet the HUD band
    [InlineData(-2f)]
    [InlineData(40f)]
    public void Floating_texts_shown_one_after_another_over_one_head_never_cover_each_other(float headHeight)
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var canvas = new SceneObject("Canvas");
        var canvasComponent = canvas.AddComponent<Canvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var texts = canvas.AddComponent<FloatingTexts>();
        texts.topBand = GameMenuTemplates.HudBandHeight;
        texts.labels = new TextLabel[4];
        for (int i = 0; i < texts.labels.Length; i++)
        {
            var o = new SceneObject("Text", canvas);
            o.AddComponent<UiRect>().Place(Vec2.Zero, Vec2.Zero, new Vec2(300f, 120f));
            texts.labels[i] = o.AddComponent<TextLabel>();
        }
        var head = new SceneObject("Head") { Position = new Vec3(0f, headHeight, 10f) };
        Host.RunFrame();

        // Converted from canvas units, because the centres compared below are in screen units.
        float step = texts.stackStep * canvasComponent.ScaleFactor;
        // Frames 0, 15, 30, 45, 60 and 75 each show "+1" and frame 30 adds a loss, so seven texts
        // pass through four labels.
        for (int frame = 0; frame < 90; frame++)
        {
            // A rider every quarter second, and two texts at once on the third.
            if (frame % 15 == 0) texts.Show("+1", head, Vec3.Zero, Color.White);
            if (frame == 30) texts.Show("\u22122", head, Vec3.Zero, Color.White);
            Host.RunFrame();
            for (int i = 0; i < texts.labels.Length; i++)
            for (int j = i + 1; j < texts.labels.Length; j++)
            {
                // A faded label keeps a position that nobody sees, so only pairs in which both are
                // visible count.
                if (texts.labels[i].Alpha <= 0f || texts.labels[j].Alpha <= 0f) continue;
                Vec2 a = texts.labels[i].GetComponent<UiRect>()!.GetScreenRect().Center;
                Vec2 b = texts.labels[j].GetComponent<UiRect>()!.GetScreenRect().Center;
                // The texts share one head, so vertical distance alone keeps them apart; half a
                // unit is allowed for rounding.
                Assert.True(MathF.Abs(a.Y - b.Y) >= step - 0.5f, $"frame {frame}: texts {i} and {j} at {a.Y} and {b.Y}");
            }
        }

        // Placing and separating busy texts is frame work: it allocates nothing.
        for (int i = 0; i < 3; i++) texts.Show("+1", head, Vec3.Zero, Color.White);
        // The texts are shown and placed once before the baseline, so only the running frames are
        // measured.
        Host.RunFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Follows the centre of label 0 through nearly its whole life and returns its greatest height.
    /// It stops two frames before the lifetime ends, so the text is not measured after it has
    /// expired. The caller must have shown the text in label 0 just before.
    /// </summary>
    private float Highest(FloatingTexts texts)
    {
        float highest = float.MinValue;
        for (int i = 0; i < (int)(texts.lifetime * 60f) - 2; i++)
        {
            Host.RunFrame();
            highest = MathF.Max(highest, texts.labels[0].GetComponent<UiRect>()!.GetScreenRect().Center.Y);
        }
        return highest;
    }

    [Fact]
    public void A_shake_fades_out_and_leaves_the_camera_where_it_would_be_without_it()
    {
        var focus = new SceneObject("Focus") { Position = new Vec3(1f, 2f, 3f) };
        // The steady rig is the reference: both follow the same focus, so any distance between
        // them comes from the shake alone.
        var steady = new SceneObject("Steady").AddComponent<CameraBoardRig>();
        var shaken = new SceneObject("Shaken").AddComponent<CameraBoardRig>();
        steady.focus = shaken.focus = focus;
        Host.RunFrames(5);
        shaken.Shake(0.5f, 0.3f);

        float largest = 0f;
        for (int i = 0; i < 30; i++)
        {
            Host.RunFrame();
            // The offset varies while the shake runs, so a single frame might catch it near zero;
            // the largest distance is what proves movement.
            largest = MathF.Max(largest, Vec3.Distance(steady.SceneObject.Position, shaken.SceneObject.Position));
        }
        Assert.True(largest > 0.05f, $"the shake moved the camera by {largest}");
        Assert.False(shaken.Shaking);
        Assert.True(Vec3.Distance(steady.SceneObject.Position, shaken.SceneObject.Position) < 1e-4f);
        // Without a board the camera keeps its near framing.
        Assert.Equal(0f, steady.Reach);
        Assert.True(Vec3.Distance(focus.Position + steady.nearOffset, steady.SceneObject.Position) < 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_colour_blind_palette_recolours_walls_saws_and_skaters_and_gives_saws_a_shape_of_their_own(bool colorBlind)
    {
        // Set before anything is built, so the wall, saw and skater below are all created under
        // the chosen palette.
        Host.GetSystem<ComfortOptions>().ColorBlindPalette = colorBlind;
        var expected = colorBlind ? HazardPalette.ColorBlindSafe : HazardPalette.Standard;
        var wall = new SceneObject("Wall");
        var (bricks, _) = PropArt.BrickWall(wall, 2.4f, 2);
        var saw = new SceneObject("Saw");
        var blade = PropArt.Saw(saw, 0.8f);
        var skater = Characters.Skater("Waiting", main: false);

        // One matching brick is enough, since the palette also has a separate stripe colour for
        // the wall.
        Assert.Contains(bricks, b => b.GetComponent<MeshRenderer>()!.Material!.Color == expected.Brick);
        Assert.Equal(expected.SawHub, blade.Find("Hub")!.GetComponent<MeshRenderer>()!.Material!.Color);
        // The extra warning shape exists only with the colour-blind palette, so that saws can be
        // told apart by form as well as by colour.
        Assert.Equal(colorBlind, saw.Find("Warning") is not null);
        // Receives all mesh renderers under the skater, not just shirts; one of them has to wear
        // the waiting colour.
        var shirts = new List<MeshRenderer>();
        skater.SceneObject.GetComponentsInChildren(shirts);
        Assert.Contains(shirts, r => r.Material?.Color == expected.WaitingShirt);
        // The two palettes keep every hazard's colour apart from the others'.
        Assert.Equal(5, new HashSet<Color> { expected.Brick, expected.BrickStripe, expected.SignInk, expected.SawHub, expected.WaitingShirt }.Count);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_hit_flashes_the_screen_and_shakes_the_camera_unless_the_player_asked_for_reduced_motion(bool reducedMotion, bool moves)
    {
        // The bus has to be configured before RunFeedback is created and the hit is emitted.
        Bootstrap(EventBusConfigModule.Create(logEmit: false));
        Host.GetSystem<ComfortOptions>().ReducedMotion = reducedMotion;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var flashObject = new SceneObject("Flash", canvas);
        flashObject.AddComponent<UiRect>().Stretch();
        var flash = flashObject.AddComponent<ScreenFlash>();
        flash.image = flashObject.AddComponent<Image>();
        var rig = new SceneObject("Rig").AddComponent<CameraBoardRig>();
        rig.focus = new SceneObject("Focus");
        var feedback = new SceneObject("Feedback").AddComponent<RunFeedback>();
        feedback.flash = flash;
        feedback.cameraRig = rig;
        Host.RunFrame();

        EventBus<HazardHitEvent>.Emit(this, new HazardHitEvent(HazardKind.Barrier, 2, Vec3.Zero, Killed: false));

        // No frame runs between the hit and this check, so both effects must start inside Emit
        // itself. Comparing them as a pair makes sure that reduced motion suppresses the flash and
        // the shake together.
        Assert.Equal((moves, moves), (flash.Flashing, rig.Shaking));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10.5f, 0.5f)]
    [InlineData(21f, 1f)]
    [InlineData(60f, 1f)]
    public void The_camera_reach_follows_the_length_of_board_behind_the_head(float length, float reach)
    {
        var rig = new SceneObject("Rig").AddComponent<CameraBoardRig>();
        rig.farBoardLength = 21f;
        // The length is divided by farBoardLength and limited to 1: 10.5 / 21 = 0.5, while 60 / 21
        // would be about 2.9 and stays at 1. The rig needs neither a focus nor a board for this.
        Assert.Equal(reach, rig.ReachFor(length), 4);
    }

    [Fact]
    public void The_run_stats_name_the_hazard_that_ended_the_run()
    {
        Bootstrap(EventBusConfigModule.Create(logEmit: false));
        // No frame is run in this test, so the component must be listening as soon as it has been
        // added.
        var stats = new SceneObject("Stats").AddComponent<LevelRunStats>();
        EventBus<GameplayStartEvent>.Emit(this, new GameplayStartEvent());
        EventBus<GoldCountChange>.Emit(this, new GoldCountChange(3));
        EventBus<SkaterCountChangedEvent>.Emit(this, new SkaterCountChangedEvent(4));
        // A hit that does not kill must leave FailReason null, however many hazards are struck
        // during a run.
        EventBus<HazardHitEvent>.Emit(this, new HazardHitEvent(HazardKind.Barrier, 1, Vec3.Zero, Killed: false));
        Assert.Null(stats.FailReason);
        Assert.Equal((3, 4), (stats.Coins, stats.Riders));

        // The board announces its death inside the hit, before the hazard's own record.
        EventBus<PlayerDiedEvent>.Emit(this, new PlayerDiedEvent());
        // The reason comes from the hazard record with Killed set, not from the death event, which
        // carries no hazard. A slicer gives CutReason, a barrier NoRidersReason.
        EventBus<HazardHitEvent>.Emit(this, new HazardHitEvent(HazardKind.Slicer, 4, Vec3.Zero, Killed: true));
        Assert.Equal(LevelRunStats.CutReason, stats.FailReason);

        // A new start has to clear the old reason; otherwise a retry would begin with the previous
        // run's failure.
        EventBus<GameplayStartEvent>.Emit(this, new GameplayStartEvent());
        Assert.Null(stats.FailReason);
        EventBus<PlayerDiedEvent>.Emit(this, new PlayerDiedEvent());
        EventBus<HazardHitEvent>.Emit(this, new HazardHitEvent(HazardKind.Barrier, 0, Vec3.Zero, Killed: true));
        Assert.Equal(LevelRunStats.NoRidersReason, stats.FailReason);
    }

    [Fact]
    public void Each_game_sound_is_its_own_short_clip_that_starts_and_ends_silent()
    {
        // Collects lengths in samples, so clips that differ only in pitch count once.
        var lengths = new HashSet<int>();
        foreach (var clip in GameSounds.All)
        {
            Assert.InRange(clip.Seconds, 0.02f, 0.8f);
            // A clip that begins away from zero would make an audible click; the end is allowed a
            // small remainder instead.
            Assert.Equal(0, clip.Samples[0]);
            // Widening to int comes first because Math.Abs throws for -32768 as a 16-bit value.
            Assert.True(Math.Abs((int)clip.Samples[^1]) < 200, $"{clip} ends on {clip.Samples[^1]}");
            // At least one clearly loud sample rules out a clip that passes the other checks by
            // being silent.
            Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 3000);
            lengths.Add(clip.Samples.Length);
        }
        Assert.Equal(GameSounds.All.Count, GameSounds.All.Select(c => c.Name).Distinct().Count());
        Assert.True(lengths.Count >= 6, "the sounds should differ in length, not only in pitch");
    }

    [Fact]
    public void Two_labels_pushed_against_the_same_screen_edge_do_not_cover_each_other()
    {
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var canvas = WorldLabels.Canvas();
        // Far off to the left and apart on screen before they are kept inside, at the same height.
        var near = new SceneObject("Near") { Position = new Vec3(-40f, 0f, 20f) };
        // Sideways distance over depth is 40 / 20 = 2 for the near object and 60 / 22, about 2.7,
        // for this one. They therefore project to different places, and only being held at the
        // edge brings the labels together.
        var far = new SceneObject("Far") { Position = new Vec3(-60f, 0f, 22f) };
        var first = WorldLabels.Add(canvas, near, "100", Vec3.Zero, 60f, Color.White);
        var second = WorldLabels.Add(canvas, far, "200", Vec3.Zero, 60f, Color.White);
        // Links the labels so that the second can give way to the first; the nearer one has to be
        // the predecessor, since it is the one expected to stay.
        second.previous = first;
        Host.RunFrames(2);

        Assert.True(first.label!.Alpha > 0f, "the nearer label should stay");
        // The covered label is hidden by its alpha and remains in the scene, so it can appear
        // again once there is room.
        Assert.Equal(0f, second.label!.Alpha);
    }
}
