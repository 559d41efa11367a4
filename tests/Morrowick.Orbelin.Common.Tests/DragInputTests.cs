/*
 * Follows pointer input from the simulated host through the drag view to its listeners, and on to
 * the demo controller that steers by it. The view follows one pointer at a time and reports its
 * distance from the press point in inches, that is, pixels divided by the screen density. Tests
 * feed one event per frame and compare the journal the listeners write. Keys and the stick are
 * checked to produce the same kind of gesture.
 */
using Morrowick.Common.Input;
using Morrowick.Common.Input.Demo.Drag;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Tests.Flow;

public sealed class DragInputTests : FrameworkTest
{
    /// <summary>
    /// Numbers are rounded to three decimals in the invariant culture, so float noise and the
    /// machine's locale cannot change the expected strings.
    /// </summary>
    private sealed class RecordingListener : ISingleDragInputListener
    {
        private readonly string _name;
        private readonly List<string> _journal;
        public RecordingListener(string name, List<string> journal) { _name = name; _journal = journal; }
        public void OnInputStart() => _journal.Add(_name + ".start");
        public void OnDrag(Vec2 cumulativeDrag) => _journal.Add(FormattableString.Invariant($"{_name}.drag({cumulativeDrag.X:0.###}, {cumulativeDrag.Y:0.###})"));
        public void OnInputEnd() => _journal.Add(_name + ".end");
    }

    /// <summary>
    /// Shared by all listeners of a test, so the order between listeners can be checked as well as
    /// the order within one.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>A full-screen element carrying the drag view, as the game's input layer has it.</summary>
    private SinglePointerDragHandlerView View(float dpi = 320f)
    {
        Host.Input.Dpi = dpi;
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var surface = new SceneObject("InputSurface", canvas);
        surface.AddComponent<UiRect>().Stretch();
        surface.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        return surface.AddComponent<SinglePointerDragHandlerView>();
    }

    /// <summary>
    /// Each helper runs a frame after its event, so the view has handled it before the next event
    /// is given.
    /// </summary>
    private void Down(int id, float x, float y) { Host.Input.PointerDown(id, new Vec2(x, y)); Host.RunFrame(); }
    private void Move(int id, float x, float y) { Host.Input.PointerMove(id, new Vec2(x, y)); Host.RunFrame(); }
    private void Up(int id, float x, float y) { Host.Input.PointerUp(id, new Vec2(x, y)); Host.RunFrame(); }

    [Fact]
    public void A_drag_is_reported_in_inches_from_the_press_point_and_the_release_ends_with_a_final_drag()
    {
        var view = View(dpi: 320f);
        view.AddListener(new RecordingListener("A", _journal));

        // At 320 dots per inch, moving from 100 to 260 is 160 pixels, or 0.5 inch. The release at
        // (20, 40) lies (-80, -160) from the press, so it reports (-0.25, -0.5): drags are
        // measured from the press, not from the last move.
        Down(0, 100, 200);
        Move(0, 260, 200);
        Move(0, 260, 360);
        Up(0, 20, 40);

        Assert.Equal(new[] { "A.start", "A.drag(0.5, 0)", "A.drag(0.5, 0.5)", "A.drag(-0.25, -0.5)", "A.end" }, _journal);
        Assert.Equal(SinglePointerInputHandlerView.NullPointerID, view.PointerId);
    }

    [Fact]
    public void A_press_and_release_without_movement_reports_a_zero_drag_between_start_and_end()
    {
        View().AddListener(new RecordingListener("A", _journal));

        // A negative id is a real pointer too and must be followed like any other.
        Down(-1, 300, 300);
        Up(-1, 300, 300);

        Assert.Equal(new[] { "A.start", "A.drag(0, 0)", "A.end" }, _journal);
    }

    [Fact]
    public void A_second_finger_is_ignored_while_the_first_is_held_and_after_it_is_released()
    {
        View().AddListener(new RecordingListener("A", _journal));

        Down(0, 100, 100);
        Down(1, 400, 400);
        Move(1, 500, 400);
        // Finger 1 is still down here, but letting go of finger 0 does not hand the gesture over:
        // its later move and release stay silent until it presses anew.
        Up(0, 100, 100);
        Move(1, 600, 400);
        Up(1, 600, 400);

        Assert.Equal(new[] { "A.start", "A.drag(0, 0)", "A.end" }, _journal);

        Down(1, 100, 100); // a fresh press of any finger is followed again
        Assert.Equal("A.start", _journal[^1]);
    }

    [Fact]
    public void The_release_serves_each_listener_its_final_drag_and_end_before_the_next_listener()
    {
        var view = View();
        var a = new RecordingListener("A", _journal);
        view.AddListener(a);
        view.AddListener(new RecordingListener("B", _journal));
        // The list is now A, B, A; removing the first A leaves B, A, which is why B comes first
        // below. The 32 pixels of the release are 0.1 inch at 320 dots per inch.
        view.AddListener(a); // added twice: notified twice
        view.RemoveListener(a); // removes the first occurrence only

        Down(0, 0, 0);
        _journal.Clear();
        Up(0, 32, 0);

        Assert.Equal(new[] { "B.drag(0.1, 0)", "B.end", "A.drag(0.1, 0)", "A.end" }, _journal);
    }

    /// <summary>
    /// A density of zero or less is replaced by 96, so 96 pixels give 1 inch and 192 give 2.
    /// </summary>
    [Theory]
    [InlineData(320f, 160f, 0.5f)]
    [InlineData(96f, 48f, 0.5f)]
    [InlineData(0f, 96f, 1f)]   // no density reported: the common desktop density stands in
    [InlineData(-5f, 192f, 2f)]
    public void Cumulative_drag_divides_pixels_by_the_screen_density(float dpi, float pixels, float inches)
    {
        View(dpi).AddListener(new RecordingListener("A", _journal));

        Down(0, 100, 100);
        Move(0, 100 + pixels, 100);

        Assert.Equal(FormattableString.Invariant($"A.drag({inches:0.###}, 0)"), _journal[^1]);
    }

    [Fact]
    public void The_demo_controller_clamps_at_the_platform_limits_and_moves_its_pivots_there()
    {
        var view = View();
        var player = new SceneObject("Player").AddComponent<RunnerDemoPlayerController>();
        player.SinglePointerDragHandlerView = view;
        view.AddListener(player);

        player.OnInputStart();
        player.OnDrag(new Vec2(1f, 0));
        Assert.Equal(4.5f, player.TargetPosX, 5);
        // One inch moves the target 5.5 units, so the first drag wanted 5.5 and stopped at 4.5.
        // The pivots moved to that point, so coming back 0.2 inch gives 4.5 - 0.2 × 5.5 = 3.4 at
        // once; measured from the original press it would be 0.8 × 5.5 = 4.4.
        player.OnDrag(new Vec2(0.8f, 0));
        Assert.Equal(3.4f, player.TargetPosX, 4);
        player.OnDrag(new Vec2(-1f, 0));
        Assert.Equal(-4.5f, player.TargetPosX, 5);
    }

    [Fact]
    public void The_demo_controller_steers_towards_the_dragged_target_every_frame()
    {
        var view = View(dpi: 100f);
        // Filled in by the template's callback, which runs during Instantiate, because the
        // component does not exist before then.
        RunnerDemoPlayerController player = null!;
        var template = new ObjectTemplate("Player", root =>
        {
            player = root.AddComponent<RunnerDemoPlayerController>();
            player.SinglePointerDragHandlerView = view; // set before its creation point registers it
        });
        var obj = EngineObject.Instantiate(template, position: new Vec3(1, 2, 3));

        Down(0, 100, 100);
        Move(0, 150, 100); // half an inch: 1 + 0.5 × 5.5 = 3.75
        Host.RunFrames(120);

        Assert.Equal(3.75f, player.TargetPosX, 4);
        // The target is set by the drag, but the position only closes in on it frame by frame,
        // hence the 120 frames and the looser tolerance. Y and Z must not move at all.
        Assert.Equal(3.75f, obj.Position.X, 3);
        Assert.Equal(2f, obj.Position.Y);
        Assert.Equal(3f, obj.Position.Z);
    }

    /// <summary>
    /// Holding a steering key (or pushing the stick) for one second at the given rate: one gesture whose
    /// final drag lies <paramref name="inches"/> from its press, as a finger dragged that far would give.
    /// </summary>
    [Theory]
    [InlineData("D", 0f, 2f, 2f)]
    [InlineData("Right", 0f, 2f, 2f)]
    [InlineData("A", 0f, 3f, -3f)]
    [InlineData("GamepadLeft", 0f, 2f, -2f)]
    [InlineData("", 0.5f, 2f, 1f)]     // the stick half way
    [InlineData("", -1f, 2f, -2f)]
    [InlineData("", 0.1f, 2f, 0f)]     // inside the dead zone: no gesture at all
    public void Steering_keys_and_the_stick_drag_the_single_pointer_at_a_steady_rate(string key, float stick, float rate, float inches)
    {
        View(dpi: 100f).AddListener(new RecordingListener("A", _journal));
        Host.Input.KeySteerInchesPerSecond = rate;
        Host.Input.StickX = stick;
        if (key != "") Host.Input.KeyDown(Enum.Parse<Key>(key));
        // This frame only presses and adds no distance. The sixty that follow make up the one
        // second, so a rate of 2 gives 2 inches, and the stick at 0.5 gives 1.
        Host.RunFrame(); // the press
        Host.RunFrames(60);
        Host.Input.StickX = 0f;
        if (key != "") Host.Input.KeyUp(Enum.Parse<Key>(key));
        Host.RunFrame();

        // Inside the dead zone there must be no press at all, not a gesture with a zero drag.
        if (inches == 0f) { Assert.Empty(_journal); return; }
        Assert.Equal("A.start", _journal[0]);
        // The last entry is the end, so the one before it is the final drag sent on release.
        Assert.Equal(FormattableString.Invariant($"A.drag({inches:0.###}, 0)"), _journal[^2]);
        Assert.Equal("A.end", _journal[^1]);
        Assert.Equal(1, _journal.Count(e => e == "A.start"));
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadA)]
    public void Tap_keys_press_and_release_the_pointer_inside_one_frame(Key key)
    {
        View().AddListener(new RecordingListener("A", _journal));
        // There is no KeyUp: the key press alone must yield both the pointer press and its release
        // within the single frame.
        Host.Input.KeyDown(key);
        Host.RunFrame();

        Assert.Equal(new[] { "A.start", "A.drag(0, 0)", "A.end" }, _journal);
        Assert.True(Input.PrimaryPointerReleasedThisFrame);
    }
}
