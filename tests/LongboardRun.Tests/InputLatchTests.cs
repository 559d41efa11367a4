using Morrowick.Engine;
using Morrowick.Engine.Raylib;
using Morrowick.Game;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace LongboardRun.Tests;

/// <summary>
/// A backend with no window: each poll hands the latch the platform facts the test scripted for it,
/// exactly as the window backend does with what the window reported.
/// </summary>
internal sealed class ScriptedBackend : IPlatformBackend
{
    private static readonly Key[] Keys = [Key.Space, Key.Escape, Key.D];

    public InputLatch Latch { get; } = new();
    public bool ButtonDown { get; set; }
    public Vec2 Mouse { get; set; } = new(270, 480);
    public HashSet<Key> KeysDown { get; } = new();

    public void PollInput(InputState input) => Latch.Deliver(input, KeysDown.Contains, Keys, ButtonDown, Mouse);
    public bool CloseRequested => false;
    public void Render(EngineHost host) { }
    public void RequestScreenshot(string path) { }
    public void Shutdown() { }
}

public sealed class InputLatchTests : FrameworkTest
{
    private readonly ScriptedBackend _backend;

    public InputLatchTests() : this(new ScriptedBackend()) { }

    private InputLatchTests(ScriptedBackend backend) : base(ShippedContent(), backend: backend) => _backend = backend;

    /// <summary>
    /// One token per poll: the button edges the event source saw ('d' down, 'u' up), then the sampled
    /// button state ('1' down, '0' up). Expected: the pointer phases each frame delivers ('D', 'U'; '-' none).
    /// </summary>
    [Theory]
    [InlineData(true, "du0", "DU")]                 // a click inside one frame: both, in order
    [InlineData(true, "dudu0", "DUDU")]             // two clicks inside one frame
    [InlineData(true, "d1 1 1 u0", "D - - U")]      // a held press
    [InlineData(true, "1 d1 0 u0", "- D U -")]      // the events lag the sampled state by a poll: one click, not two
    [InlineData(true, "d1 0", "D U")]               // a release the events never brought
    [InlineData(false, "1 1 0", "D - U")]           // no event source: the sampled state alone
    [InlineData(false, "du0 1 0", "DU D U")]
    public void The_latch_delivers_every_press_and_release_in_order(bool eventSource, string polls, string expected)
    {
        _backend.Latch.ButtonEdgesFromEvents = eventSource;
        var frames = new List<string>();
        foreach (var poll in polls.Split(' '))
        {
            foreach (char c in poll[..^1]) _backend.Latch.ButtonEdge(c == 'd');
            _backend.ButtonDown = poll[^1] == '1';
            Host.RunFrame();
            string phases = string.Concat(Host.Input.PointerEvents.Where(e => e.Phase != PointerPhase.Move).Select(e => e.Phase == PointerPhase.Down ? 'D' : 'U'));
            frames.Add(phases.Length == 0 ? "-" : phases);
        }
        Assert.Equal(expected, string.Join(' ', frames));
    }

    [Theory]
    [InlineData(1, true)]   // queued press, already up at the poll
    [InlineData(2, true)]
    [InlineData(1, false)]  // queued press, still held
    public void Key_presses_from_the_queue_count_even_when_released_before_the_poll(int presses, bool releasedByPoll)
    {
        for (int i = 0; i < presses; i++) _backend.Latch.KeyEdge(Key.Space, true);
        if (!releasedByPoll) _backend.KeysDown.Add(Key.Space);
        Host.RunFrame();

        Assert.Equal(presses, Host.Input.GetKeyPressCount(Key.Space));
        Assert.True(Host.Input.GetKeyDown(Key.Space));
        Assert.Equal(releasedByPoll, !Host.Input.GetKey(Key.Space));
        // Each press of Space is a tap: a press and a release of the pointer in this same frame.
        Assert.Equal(presses * 2, Host.Input.PointerEvents.Count(e => e.Phase != PointerPhase.Move));

        _backend.KeysDown.Clear();
        Host.RunFrame();
        Assert.False(Host.Input.GetKey(Key.Space));
        Assert.Equal(!releasedByPoll, Host.Input.GetKeyUp(Key.Space));
    }

    [Theory]
    [InlineData("click")]
    [InlineData("space")]
    public void A_press_shorter_than_a_frame_starts_the_level(string how)
    {
        string first = GameScenes.Compose(Host, new GameRun());
        int started = 0;
        EventBus<GameplayStartEvent>.AddListener((_, _) => started++);
        Host.Scenes.LoadNow(first);
        Assert.True(Host.RunUntil(() => EngineObject.FindFirst<LevelStarterState>() is { IsCurrentState: true }, 60 * 10), "the level never waited for its tap");
        Host.RunFrames(10);
        Assert.Equal(0, started);

        if (how == "click") { _backend.Latch.ButtonEdge(true); _backend.Latch.ButtonEdge(false); }
        else _backend.Latch.KeyEdge(Key.Space, true);
        Host.RunFrame();

        Assert.Equal(1, started);
    }

    [Fact]
    public void On_the_shipped_ramp_every_tap_inside_a_frame_speeds_the_run_up()
    {
        // The automatic player rides level 1 to the ramp and starts the run; from there the taps are ours,
        // one whole click or Space press inside every frame, as fast as anyone could tap.
        StartGame(new GameRun { Autoplay = Autoplayer.Style.Play });
        Assert.True(Host.RunUntil(() => EngineObject.FindFirst<Autoplayer>() is not null, 60 * 10));
        EngineObject.FindFirst<Autoplayer>()!.rampTaps = 1;
        PlayerLevelEndController? levelEnd = null;
        Assert.True(Host.RunUntil(() => (levelEnd = EngineObject.FindFirst<PlayerLevelEndController>()) is { CurrentState: PlayerLevelEndController.State.Running }, 60 * 120),
            "the automatic player never started the run up the ramp");

        int before = Haptics.PlayCount(HapticPattern.SoftImpact), taps = 0;
        while (levelEnd!.CurrentState == PlayerLevelEndController.State.Running && taps < 600)
        {
            if (taps % 2 == 0) { _backend.Latch.ButtonEdge(true); _backend.Latch.ButtonEdge(false); }
            else _backend.Latch.KeyEdge(Key.Space, true);
            taps++;
            Host.RunFrame();
        }

        Assert.InRange(taps, 10, 599);
        Assert.Equal(taps, Haptics.PlayCount(HapticPattern.SoftImpact) - before);
    }
}
