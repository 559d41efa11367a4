namespace Morrowick.Engine;

/// <summary>The input of the running frame, filled from the backend and from injected events.</summary>
public sealed class InputState
{
    public const int MousePointerId = -1;

    private readonly List<PointerEvent> _events = new();
    private readonly List<(int id, PointerPhase phase, Vec2 pos)> _queued = new();
    private readonly List<(Key key, bool down)> _queuedKeys = new();
    private readonly Dictionary<int, (Vec2 pos, Vec2 press)> _down = new();
    private const int KeyCount = (int)Key.GamepadDown + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _released = new bool[KeyCount];
    private readonly int[] _pressCount = new int[KeyCount];
    private readonly KeyPointer _keyPointer = new();

    public Vec2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Dots per inch of the screen; 96 when the backend cannot tell.</summary>
    public float Dpi { get; set; } = 96f;

    public IReadOnlyList<PointerEvent> PointerEvents => _events;
    public bool PrimaryReleasedThisFrame { get; private set; }
    public bool AnyPointerDown => _down.Count > 0;
    public Vec2 PointerPosition { get; private set; }

    // ---- injection (backend and tests); takes effect at the next frame's input step ----
    public void PointerDown(int id, Vec2 position) => _queued.Add((id, PointerPhase.Down, position));
    public void PointerMove(int id, Vec2 position) => _queued.Add((id, PointerPhase.Move, position));
    public void PointerUp(int id, Vec2 position) => _queued.Add((id, PointerPhase.Up, position));
    public void KeyDown(Key key) => _queuedKeys.Add((key, true));
    public void KeyUp(Key key) => _queuedKeys.Add((key, false));

    /// <summary>A press and release in one go (the release lands a frame later).</summary>
    public void Tap(Vec2 position, int id = MousePointerId)
    {
        PointerDown(id, position);
        _pendingTapRelease.Add((id, position));
    }

    private readonly List<(int id, Vec2 pos)> _pendingTapRelease = new();

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _pressed[(int)key];
    public bool GetKeyUp(Key key) => _released[(int)key];

    public bool IsPointerDown(int id) => _down.ContainsKey(id);

    /// <summary>How often the key went down this frame; a press and release inside one frame counts.</summary>
    public int GetKeyPressCount(Key key) => _pressCount[(int)key];

    /// <summary>Whether the window has the keyboard focus; the backend keeps it current.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>A gamepad stick's sideways position, −1 (left) to 1 (right); the backend keeps it current.</summary>
    public float StickX { get; set; }

    /// <summary>
    /// Whether steering keys and the tap keys act as a pointer (see <see cref="KeyPointer"/>). Off while
    /// a menu that keys must not click through (the pause menu) is open; an ongoing key steer is released.
    /// </summary>
    public bool KeysDrivePointer { get; set; } = true;

    /// <summary>The player's keys for steering, tapping and pausing.</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>How fast the steering keys and the stick move the steering pointer, in inches of screen per second.</summary>
    public float KeySteerInchesPerSecond
    {
        get => _keyPointer.InchesPerSecond;
        set => _keyPointer.InchesPerSecond = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The steering rate must be a positive number of inches per second.");
    }

    /// <summary>The recording or playback this input goes through, if any (set by the host).</summary>
    internal InputTape? Tape { get; set; }

    internal void BeginFrame()
    {
        _events.Clear();
        PrimaryReleasedThisFrame = false;
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_pressCount);

        // A played tape already holds what the keys and the stick made of the pointer.
        if (Tape is { IsPlaying: true } playing)
        {
            playing.Substitute(_queued, _queuedKeys, this);
            _pendingTapRelease.Clear();
        }

        foreach (var (key, down) in _queuedKeys)
        {
            int k = (int)key;
            if (down && !_held[k]) { _held[k] = true; _pressed[k] = true; _pressCount[k]++; }
            else if (!down && _held[k]) { _held[k] = false; _released[k] = true; }
        }
        if (Tape is not { IsPlaying: true }) _keyPointer.Queue(this, Time.UnscaledDeltaTime);

        foreach (var (id, phase, pos) in _queued)
        {
            switch (phase)
            {
                case PointerPhase.Down:
                    if (_down.ContainsKey(id)) break;
                    _down[id] = (pos, pos);
                    _events.Add(new PointerEvent(id, PointerPhase.Down, pos, pos, default));
                    break;
                case PointerPhase.Move:
                    if (!_down.TryGetValue(id, out var m)) { if (id == MousePointerId) PointerPosition = pos; break; }
                    if (m.pos == pos) break;
                    _down[id] = (pos, m.press);
                    _events.Add(new PointerEvent(id, PointerPhase.Move, pos, m.press, pos - m.pos));
                    break;
                case PointerPhase.Up:
                    if (!_down.Remove(id, out var u)) break;
                    _events.Add(new PointerEvent(id, PointerPhase.Up, pos, u.press, pos - u.pos));
                    if (id == MousePointerId || id == 0) PrimaryReleasedThisFrame = true;
                    break;
            }
            if (id == MousePointerId || id == 0) PointerPosition = pos;
        }
        if (Tape is { IsPlaying: false } recording) recording.Recorded(_events, _queuedKeys, this);
        _queuedKeys.Clear();
        _queued.Clear();
        foreach (var (id, pos) in _pendingTapRelease) _queued.Add((id, PointerPhase.Up, pos));
        _pendingTapRelease.Clear();
    }
}
