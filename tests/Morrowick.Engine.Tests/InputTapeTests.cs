/*
 * Records a host's run on an InputTape, plays the tape into a second host, and compares what game
 * code could see in each frame. MakeClock() and Feed() supply varied but repeatable time and
 * input, and Run() steps the host and notes a Seen per frame. The other tests check how small an
 * idle recording is and how damaged bytes are reported.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>
/// The tape records the clock and the input a host saw, and played back gives the host the same readings
/// and the same events, frame for frame, whatever kind of clock made them.
/// </summary>
public sealed class InputTapeTests
{
    /// <summary>A clock that reads out a given list, like a real one whose frames vary.</summary>
    private sealed class ListClock(double[] readings) : IClock
    {
        private int _i;
        /// <summary>
        /// Stays on the last reading once the list runs out, so extra frames see time stand still
        /// and do not fail. Before the first BeginFrame it gives reading 0.
        /// </summary>
        public double Now => readings[Math.Min(_i, readings.Length - 1)];
        public void BeginFrame() => _i++;
    }

    /// <summary>
    /// A record struct compares by value, so one == checks everything noted for a frame.
    /// </summary>
    private readonly record struct Seen(double Now, float Delta, string Events, string Keys, Vec2 Screen, float Dpi, bool Focus);

    private static readonly Key[] Watched = [Key.Escape, Key.Space, Key.A, Key.F3];

    private static List<Seen> Run(EngineHost host, int frames, Action<InputState, int>? feed)
    {
        var seen = new List<Seen>();
        for (int f = 0; f < frames; f++)
        {
            // Input is fed before the frame runs, so what is fed for f belongs to frame f.
            feed?.Invoke(host.Input, f);
            host.RunFrame();
            var input = host.Input;
            // Positions are written as the raw bits of their floats, so even a difference in the
            // last bit shows, which rounded text could hide.
            string events = string.Join(";", input.PointerEvents.Select(e => $"{e.PointerId}:{e.Phase}:{BitConverter.SingleToInt32Bits(e.Position.X):x}:{BitConverter.SingleToInt32Bits(e.Position.Y):x}:{e.PressPosition}"));
            // The first half says which keys are held, the second which went down in this frame.
            string keys = string.Join("", Watched.Select(k => input.GetKey(k) ? "1" : "0").Concat(Watched.Select(k => input.GetKeyDown(k) ? "d" : "-")));
            seen.Add(new Seen(Time.RealtimeSinceStartupAsDouble, Time.UnscaledDeltaTime, events, keys, input.ScreenSize, input.Dpi, input.HasFocus));
        }
        return seen;
    }

    /// <summary>Fake, real-like (whole 100 ns ticks with jitter) and odd (no tick grid) clock readings.</summary>
    public static TheoryData<string> Clocks() => new() { "fake", "ticks", "odd", "stall" };

    private static IClock MakeClock(string kind, int frames)
    {
        if (kind == "fake") return new FakeClock(1.0 / 60.0);
        // The fixed seed makes the jitter the same on each run.
        var rng = new Random(7);
        var readings = new double[frames + 2];
        long ticks = 1234;
        double odd = 0.000123;
        for (int i = 0; i < readings.Length; i++)
        {
            // In units of 100 ns, 166,667 is one sixtieth of a second and the jitter is up to 0.4
            // ms either way. The "stall" clock adds 0.9 s at reading 20, a single very long frame.
            ticks += 166_667 + rng.Next(-4000, 4000) + (kind == "stall" && i == 20 ? 9_000_000 : 0);
            odd += 1.0 / 61.3 + rng.NextDouble() * 1e-5;
            // The ticks are divided down to seconds. The "odd" readings are sums of arbitrary
            // fractions and so fall on no such grid, which the tape must reproduce just as
            // exactly.
            readings[i] = kind == "odd" ? odd : ticks / 1e7;
        }
        return new ListClock(readings);
    }

    private static void Feed(InputState input, int f)
    {
        // A drag at whole and fractional pixels, a second finger, keys, a resize and a lost focus.
        if (f == 2) input.PointerDown(-1, new Vec2(270, 480));
        // Steps of 3.37 pixels give positions that are not whole, for frames 3 to 29.
        if (f is > 2 and < 30) input.PointerMove(-1, new Vec2(270 + f * 3.37f, 480));
        if (f == 10) input.PointerDown(5, new Vec2(-20.5f, 1e4f));
        if (f == 12) input.PointerUp(5, new Vec2(-21, 10001));
        if (f == 30) input.PointerUp(-1, new Vec2(400, 481));
        if (f == 35) input.Tap(new Vec2(100, 100), 0);
        // Escape goes down and up before the same frame runs, so the press must survive although
        // the key is no longer held.
        if (f == 40) { input.KeyDown(Key.Escape); input.KeyUp(Key.Escape); input.KeyDown(Key.Space); }
        if (f == 44) input.KeyUp(Key.Space);
        if (f == 50) input.KeyDown(Key.A);
        if (f == 58) input.KeyUp(Key.A);
        if (f == 60) { input.ScreenSize = new Vec2(800, 1200); input.Dpi = 141.5f; }
        if (f == 61) input.HasFocus = false;
        if (f == 62) input.HasFocus = true;
    }

    [Theory]
    [MemberData(nameof(Clocks))]
    public void A_played_tape_gives_the_host_the_recorded_clock_and_input_frame_for_frame(string clock)
    {
        const int Frames = 120;
        var tape = InputTape.Record();
        List<Seen> recorded;
        var bytes = new TapeWriter();
        using (var host = new EngineHost(new EngineHostOptions { Clock = MakeClock(clock, Frames), Tape = tape }))
        {
            recorded = Run(host, Frames, Feed);
            tape.CopyFramesTo(bytes);
        }
        // The frame count and the starting time are not part of the copied bytes, so they are
        // handed over separately.
        var played = InputTape.Play(bytes.Written.ToArray(), tape.Frame, tape.InitialNow);
        List<Seen> replayed;
        // The other clock and the live input are ignored while the tape plays.
        using (var host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(0.5), Tape = played }))
            replayed = Run(host, Frames, (input, f) => { if (f == 7) input.PointerDown(-1, new Vec2(1, 1)); });

        Assert.Equal(Frames, tape.Frame);
        Assert.True(played.Finished);
        // Compared one by one so that a failure names the first frame that differs.
        for (int f = 0; f < Frames; f++) Assert.True(recorded[f] == replayed[f], $"frame {f}: recorded {recorded[f]}, replayed {replayed[f]}");
        // These two checks make sure the recording held moves and key presses at all; two empty
        // runs would match as well.
        Assert.Contains(recorded, s => s.Events.Contains("Move", StringComparison.Ordinal));
        Assert.Contains(recorded, s => s.Keys.Contains('d'));
    }

    /// <summary>
    /// 3600 frames in at most 40 bytes is possible only if idle frames are stored as a run with a
    /// count and not one by one.
    /// </summary>
    [Fact]
    public void Idle_frames_of_a_fake_clock_cost_almost_nothing()
    {
        var tape = InputTape.Record();
        using (var host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0), Tape = tape }))
            host.RunFrames(3600);
        var bytes = new TapeWriter();
        tape.CopyFramesTo(bytes);

        // A minute of frames: the first frame's clock and screen, then one run of idle frames.
        Assert.InRange(bytes.Length, 1, 40);
    }

    /// <summary>
    /// Each case is a name, the bytes of the frames, the number of frames promised, and a part of
    /// the expected message.
    /// </summary>
    public static TheoryData<string, byte[], int, string> Damaged() => new()
    {
        { "unknown op", [0x63], 1, "starts with an unknown code 0x63" },
        { "no screen first", [0x01, 0x02], 1, "the first frame does not say the screen's size" },
        { "idle run past the end", [0x80, 0x05], 3, "a run of 5 idle frames with 3 frame(s) left" },
        { "idle run of none", [0x80, 0x00], 3, "a run of 0 idle frames" },
        { "pointer count", [0x14, 0x00, 0x00], 1, "the pointer-event count 0 is outside 1..1024" },
        { "cut inside a time", [0x12, 0x00, 0x00], 1, "truncated at byte offset 103" },
        { "unknown key", [0x18, 0x00, 0x01, 0x7F], 1, "unknown key 127" },
        { "back in time", [0x12, 0, 0, 0, 0, 0, 0, 0xF0, 0xBF], 1, "goes back in time" },
        { "no screen", [0x10, 0x01, 0, 0, 0, 0, 0, 0, 0, 0], 1, "a screen of 0x0" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_tape_names_the_byte_offset_and_what_is_wrong(string damage, byte[] frames, int count, string message)
    {
        // The bytes are treated as starting at offset 100 of something larger, and errors must
        // count from there: the cut case has three bytes, so it ends at 100 + 3 = 103.
        var tape = InputTape.Play(frames, count, initialNow: 0, baseOffset: 100);
        using var host = new EngineHost(new EngineHostOptions { Tape = tape });

        // A tape is read as it plays, so the error may come from any of the promised frames; the
        // whole loop is inside the check.
        var e = Assert.Throws<TapeFormatException>(() => { for (int i = 0; i < count; i++) host.RunFrame(); });

        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{damage}: {e.Message}");
        // The upper end is included because a truncated tape is reported just after its last byte.
        Assert.InRange(e.Offset, 100, 100 + frames.Length);
    }
}
