namespace Morrowick.Engine;

/// <summary>
/// The engine-level recording of a session: per frame the clock's reading and the input that reached the
/// game (pointer presses, drags and releases after the keys and stick became pointer motion, key changes,
/// the screen's size, density and focus). Played back, it stands in for the clock and the backend's input,
/// so the same frame times run through the same fixed-step accumulator and the game sees the same events.
/// Frames are encoded as they are recorded (amortised buffer growth only); idle frames collapse into runs.
/// The byte layout is described in docs/replays.md.
/// </summary>
public sealed class InputTape
{
    public const int MaxPointerEventsPerFrame = 1024;
    public const int MaxKeyChangesPerFrame = 256;
    private const double TicksPerSecond = 1e7;

    // Frame op byte.
    private const int TimeMask = 0x03, TimeRepeat = 0, TimeTicks = 1, TimeRaw = 2;
    private const int HasPointers = 0x04, HasKeys = 0x08, HasEnvironment = 0x10, IdleRun = 0x80;
    // Pointer event byte.
    private const int PhaseMask = 0x03, SameId = 0x04, WholeX = 0x08, WholeY = 0x10;
    // Environment byte.
    private const int EnvScreen = 0x01, EnvDpi = 0x02, EnvFocus = 0x04, EnvFocused = 0x08;

    private readonly TapeWriter? _out;
    private readonly TapeReader? _in;
    private readonly int _length;
    private int _idle;

    // Both directions keep the same predictor state, so each side decodes what the other encoded.
    private double _prevNow, _lastStep;
    private long _prevTicks, _lastTickDelta;
    private int _lastId = InputState.MousePointerId, _lastIx, _lastIy;
    private Vec2 _screen;
    private float _dpi;
    private bool _focus, _envKnown;
    private double _pendingNow;

    // Playback: the frame being fed.
    private readonly List<(int id, PointerPhase phase, Vec2 pos)> _pointers = new();
    private readonly List<(Key key, bool down)> _keys = new();

    private InputTape(TapeWriter? output, TapeReader? input, int length, double initialNow)
    {
        _out = output;
        _in = input;
        _length = length;
        InitialNow = initialNow;
    }

    /// <summary>A tape that records the frames of the host it is given to.</summary>
    public static InputTape Record() => new(new TapeWriter(4096), null, 0, double.NaN);

    /// <summary>A tape that plays <paramref name="frames"/> frames encoded in <paramref name="bytes"/>.</summary>
    public static InputTape Play(ReadOnlyMemory<byte> bytes, int frames, double initialNow, long baseOffset = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new InputTape(null, new TapeReader(bytes, baseOffset), frames, initialNow);
    }

    public bool IsPlaying => _in is not null;

    /// <summary>The clock's reading when the host was made.</summary>
    public double InitialNow { get; private set; }

    /// <summary>Frames recorded, or played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Frames on a played tape.</summary>
    public int Length => IsPlaying ? _length : Frame;

    /// <summary>A played tape has fed its last frame.</summary>
    public bool Finished => IsPlaying && Frame >= _length;

    /// <summary>The clock the host reads: the given one while recording, the tape's readings while playing.</summary>
    public IClock Wrap(IClock inner) => new TapeClock(this, inner);

    /// <summary>The encoded frames so far (a run of idle frames still open is written out too).</summary>
    public void CopyFramesTo(TapeWriter destination)
    {
        if (_out is null) throw new InvalidOperationException("Only a recording tape has frames to copy.");
        destination.Bytes(_out.Written);
        if (_idle > 0) WriteIdleRun(destination, _idle);
    }

    internal double Start(double innerNow)
    {
        if (!IsPlaying) InitialNow = innerNow;
        _prevNow = InitialNow;
        _prevTicks = Ticks(InitialNow);
        return InitialNow;
    }

    /// <summary>The clock reading of the frame that begins.</summary>
    internal double BeginFrame(double innerNow)
    {
        if (!IsPlaying) return _pendingNow = innerNow;
        if (Finished) return _prevNow += _lastStep; // past the end the clock runs on at the last step
        ReadFrame();
        return _prevNow;
    }

    /// <summary>Recording: called once the frame's input is final. Playing: replaces the frame's input.</summary>
    internal void Substitute(List<(int id, PointerPhase phase, Vec2 pos)> queued, List<(Key key, bool down)> queuedKeys, InputState state)
    {
        queued.Clear();
        queuedKeys.Clear();
        if (Finished && _pointers.Count == 0 && _keys.Count == 0) return;
        queued.AddRange(_pointers);
        queuedKeys.AddRange(_keys);
        _pointers.Clear();
        _keys.Clear();
        state.ScreenSize = _screen;
        state.Dpi = _dpi;
        state.HasFocus = _focus;
    }

    internal void Recorded(IReadOnlyList<PointerEvent> events, List<(Key key, bool down)> keys, InputState state)
    {
        var o = _out!;
        int op = TimeOp(_pendingNow);
        if (events.Count > 0) op |= HasPointers;
        if (keys.Count > 0) op |= HasKeys;
        int env = 0;
        if (!_envKnown || state.ScreenSize != _screen) env |= EnvScreen;
        if (!_envKnown || BitConverter.SingleToInt32Bits(state.Dpi) != BitConverter.SingleToInt32Bits(_dpi)) env |= EnvDpi;
        if (!_envKnown || state.HasFocus != _focus) env |= EnvFocus | (state.HasFocus ? EnvFocused : 0);
        if (env != 0) op |= HasEnvironment;
        Frame++;
        if (op == TimeRepeat)
        {
            _idle++;
            _prevNow = _pendingNow;
            _prevTicks = Ticks(_pendingNow);
            return;
        }
        FlushIdle(o);
        o.Byte((byte)op);
        WriteTime(o, op & TimeMask, _pendingNow);
        if ((op & HasEnvironment) != 0)
        {
            o.Byte((byte)env);
            if ((env & EnvScreen) != 0) { o.Float(state.ScreenSize.X); o.Float(state.ScreenSize.Y); }
            if ((env & EnvDpi) != 0) o.Float(state.Dpi);
            _screen = state.ScreenSize;
            _dpi = state.Dpi;
            _focus = state.HasFocus;
            _envKnown = true;
        }
        if ((op & HasPointers) != 0)
        {
            o.VarUInt((ulong)Math.Min(events.Count, MaxPointerEventsPerFrame));
            for (int i = 0; i < events.Count && i < MaxPointerEventsPerFrame; i++) WritePointer(o, events[i]);
        }
        if ((op & HasKeys) != 0)
        {
            o.VarUInt((ulong)Math.Min(keys.Count, MaxKeyChangesPerFrame));
            for (int i = 0; i < keys.Count && i < MaxKeyChangesPerFrame; i++) o.Byte((byte)((int)keys[i].key | (keys[i].down ? 0x80 : 0)));
        }
    }

    private void FlushIdle(TapeWriter o)
    {
        if (_idle == 0) return;
        WriteIdleRun(o, _idle);
        _idle = 0;
    }

    private static void WriteIdleRun(TapeWriter o, int frames)
    {
        o.Byte(IdleRun);
        o.VarUInt((ulong)frames);
    }

    private int TimeOp(double now)
    {
        if (BitConverter.DoubleToInt64Bits(_prevNow + _lastStep) == BitConverter.DoubleToInt64Bits(now)) return TimeRepeat;
        long t = Ticks(now);
        return BitConverter.DoubleToInt64Bits(t / TicksPerSecond) == BitConverter.DoubleToInt64Bits(now) ? TimeTicks : TimeRaw;
    }

    private void WriteTime(TapeWriter o, int mode, double now)
    {
        long t = Ticks(now);
        if (mode == TimeTicks)
        {
            long delta = t - _prevTicks;
            o.VarInt(delta - _lastTickDelta);
            _lastTickDelta = delta;
        }
        else if (mode == TimeRaw) o.Double(now);
        if (mode != TimeRepeat) _lastStep = now - _prevNow;
        _prevNow = now;
        _prevTicks = t;
    }

    private void WritePointer(TapeWriter o, in PointerEvent e)
    {
        int b = (int)e.Phase;
        if (e.PointerId == _lastId) b |= SameId;
        bool wx = Whole(e.Position.X), wy = Whole(e.Position.Y);
        if (wx) b |= WholeX;
        if (wy) b |= WholeY;
        o.Byte((byte)b);
        if (e.PointerId != _lastId) o.VarInt(e.PointerId);
        _lastId = e.PointerId;
        if (wx) { int x = (int)e.Position.X; o.VarInt(x - _lastIx); _lastIx = x; }
        else o.Float(e.Position.X);
        if (wy) { int y = (int)e.Position.Y; o.VarInt(y - _lastIy); _lastIy = y; }
        else o.Float(e.Position.Y);
    }

    private static bool Whole(float v) =>
        MathF.Abs(v) < 1 << 24 && BitConverter.SingleToInt32Bits(v) == BitConverter.SingleToInt32Bits((float)(int)v);

    private static long Ticks(double now) => double.IsFinite(now) && Math.Abs(now) < 1e11 ? (long)Math.Round(now * TicksPerSecond) : 0;

    private void ReadFrame()
    {
        var r = _in!;
        Frame++;
        if (_idle > 0)
        {
            _idle--;
            RepeatStep();
            return;
        }
        long at = r.Offset;
        int op = r.Byte();
        if (op == IdleRun)
        {
            long runAt = r.Offset;
            ulong n = r.VarUInt();
            if (n == 0 || n > (ulong)(_length - Frame + 1)) throw r.Corrupt(runAt, $"a run of {n} idle frames with {_length - Frame + 1} frame(s) left");
            _idle = (int)n - 1;
            RepeatStep();
            return;
        }
        if ((op & 0xE0) != 0 || (op & TimeMask) == 3) throw r.Corrupt(at, $"frame {Frame - 1} starts with an unknown code 0x{op:X2}");
        if (Frame == 1 && (op & HasEnvironment) == 0) throw r.Corrupt(at, "the first frame does not say the screen's size");
        int mode = op & TimeMask;
        double now = mode switch
        {
            TimeRepeat => _prevNow + _lastStep,
            TimeTicks => ReadTicks(r),
            _ => r.Double(),
        };
        if (!double.IsFinite(now) || now < _prevNow) throw r.Corrupt(at, $"frame {Frame - 1} goes back in time");
        if (mode != TimeRepeat) _lastStep = now - _prevNow;
        _prevTicks = Ticks(now);
        _prevNow = now;
        if ((op & HasEnvironment) != 0)
        {
            long envAt = r.Offset;
            int env = r.Byte();
            if ((env & 0xF0) != 0) throw r.Corrupt(envAt, $"unknown screen flags 0x{env:X2}");
            if ((env & EnvScreen) != 0)
            {
                _screen = new Vec2(r.Float(), r.Float());
                if (!(_screen.X > 0 && _screen.Y > 0 && _screen.X < 1e6f && _screen.Y < 1e6f)) throw r.Corrupt(envAt, $"a screen of {_screen.X}x{_screen.Y}");
            }
            if ((env & EnvDpi) != 0)
            {
                _dpi = r.Float();
                if (!(_dpi >= 0f && _dpi < 1e5f)) throw r.Corrupt(envAt, $"a screen density of {_dpi}");
            }
            if ((env & EnvFocus) != 0) _focus = (env & EnvFocused) != 0;
        }
        if ((op & HasPointers) != 0)
        {
            int n = r.Count("the pointer-event count", MaxPointerEventsPerFrame, 1);
            for (int i = 0; i < n; i++) ReadPointer(r);
        }
        if ((op & HasKeys) != 0)
        {
            int n = r.Count("the key-change count", MaxKeyChangesPerFrame, 1);
            for (int i = 0; i < n; i++)
            {
                long keyAt = r.Offset;
                int b = r.Byte();
                int key = b & 0x7F;
                if (key > (int)Key.GamepadDown) throw r.Corrupt(keyAt, $"unknown key {key}");
                _keys.Add(((Key)key, (b & 0x80) != 0));
            }
        }
    }

    private double ReadTicks(TapeReader r)
    {
        long delta = _lastTickDelta + r.VarInt();
        _lastTickDelta = delta;
        return (_prevTicks + delta) / TicksPerSecond;
    }

    private void RepeatStep()
    {
        _prevNow += _lastStep;
        _prevTicks = Ticks(_prevNow);
    }

    private void ReadPointer(TapeReader r)
    {
        long at = r.Offset;
        int b = r.Byte();
        if ((b & 0xE0) != 0 || (b & PhaseMask) == 3) throw r.Corrupt(at, $"unknown pointer-event code 0x{b:X2}");
        int id = (b & SameId) != 0 ? _lastId : (int)Math.Clamp(r.VarInt(), int.MinValue, int.MaxValue);
        _lastId = id;
        float x, y;
        if ((b & WholeX) != 0) { _lastIx = (int)Math.Clamp(_lastIx + r.VarInt(), int.MinValue, int.MaxValue); x = _lastIx; }
        else x = r.Float();
        if ((b & WholeY) != 0) { _lastIy = (int)Math.Clamp(_lastIy + r.VarInt(), int.MinValue, int.MaxValue); y = _lastIy; }
        else y = r.Float();
        if (!float.IsFinite(x) || !float.IsFinite(y)) throw r.Corrupt(at, "a pointer position that is not a number");
        _pointers.Add((id, (PointerPhase)(b & PhaseMask), new Vec2(x, y)));
    }
}
