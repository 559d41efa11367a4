using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Morrowick.Engine.Raylib;

/// <summary>
/// Reads the window's mouse, touch, keyboard and first gamepad into the engine's input once per frame,
/// through an <see cref="InputLatch"/> so that presses shorter than a frame survive: keys come from the
/// window's key queue, the mouse button from the X server's raw button events where there are any.
/// Escape is not the window's quit key here; closing the window is.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private const int Gamepad = 0;

    private static readonly (Key key, KeyboardKey rl)[] KeyMap = BuildKeyMap();
    private static readonly (Key key, GamepadButton button)[] PadMap =
    [
        (Key.GamepadA, GamepadButton.RightFaceDown), (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadStart, GamepadButton.MiddleRight),
        (Key.GamepadLeft, GamepadButton.LeftFaceLeft), (Key.GamepadRight, GamepadButton.LeftFaceRight),
        (Key.GamepadUp, GamepadButton.LeftFaceUp), (Key.GamepadDown, GamepadButton.LeftFaceDown),
    ];
    private static readonly Key[] StateKeys = KeyMap.Select(k => k.key).Concat(PadMap.Select(p => p.key)).ToArray();
    private static readonly Func<Key, bool> IsDown = KeyIsDown;
    private static readonly KeyboardKey[] RaylibKeyOf = BuildReverse();

    private readonly InputLatch _latch = new();
    private readonly X11RawButtons? _raw = X11RawButtons.TryOpen();
    private readonly Dictionary<int, Vec2> _touches = new();
    private readonly List<int> _touchesGone = new();

    public RaylibInput()
    {
        RL.SetExitKey(KeyboardKey.Null);
        Log.Info(_raw is null
            ? "Mouse button: sampled once per frame (no X server raw input)"
            : "Mouse button: X server raw input events, so clicks shorter than a frame count");
    }

    public void Poll(InputState input)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        input.ScreenSize = new Vec2(w, h);
        input.Dpi = ScreenDpi();
        input.HasFocus = RL.IsWindowFocused();
        input.StickX = RL.IsGamepadAvailable(Gamepad) ? RL.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX) : 0f;

        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var key = ToKey((KeyboardKey)code);
            if (key != Key.None) _latch.KeyEdge(key, true);
        }

        // Raw button events reach every client, so only those over this window count.
        if (_raw is not null)
        {
            bool over = RL.IsCursorOnScreen();
            _raw.Drain(_latch, acceptPresses: over || _latch.IsButtonDelivered);
            _latch.ButtonEdgesFromEvents = _raw.HasSeenEvents;
        }

        // Pointer positions are pixels with y up from the bottom of the window.
        Vector2 m = RL.GetMousePosition();
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        _latch.Deliver(input, IsDown, StateKeys, down, new Vec2(m.X, h - m.Y));

        // raylib on the desktop reports the pressed mouse as touch 0 as well; real touches come without it.
        int count = down || _latch.IsButtonDelivered ? 0 : RL.GetTouchPointCount();
        foreach (var id in _touches.Keys) _touchesGone.Add(id);
        for (int i = 0; i < count; i++)
        {
            int id = RL.GetTouchPointId(i);
            Vector2 t = RL.GetTouchPosition(i);
            Vec2 pos = new(t.X, h - t.Y);
            if (_touches.TryGetValue(id, out var last))
            {
                if (last != pos) input.PointerMove(id, pos);
                _touchesGone.Remove(id);
            }
            else input.PointerDown(id, pos);
            _touches[id] = pos;
        }
        foreach (var id in _touchesGone)
        {
            input.PointerUp(id, _touches[id]);
            _touches.Remove(id);
        }
        _touchesGone.Clear();
    }

    public void Dispose() => _raw?.Dispose();

    private static bool KeyIsDown(Key key)
    {
        if (key < Key.GamepadA) return RaylibKeyOf[(int)key] != KeyboardKey.Null && RL.IsKeyDown(RaylibKeyOf[(int)key]);
        if (!RL.IsGamepadAvailable(Gamepad)) return false;
        foreach (var (k, button) in PadMap) if (k == key) return RL.IsGamepadButtonDown(Gamepad, button);
        return false;
    }

    private static Key ToKey(KeyboardKey rl)
    {
        foreach (var (key, r) in KeyMap) if (r == rl) return key;
        return Key.None;
    }

    private static float ScreenDpi()
    {
        int monitor = RL.GetCurrentMonitor();
        int px = RL.GetMonitorWidth(monitor), mm = RL.GetMonitorPhysicalWidth(monitor);
        if (px <= 0 || mm <= 0) return 96f;
        float dpi = px / (mm / 25.4f);
        return dpi is >= 50f and <= 800f ? dpi : 96f;
    }

    private static KeyboardKey[] BuildReverse()
    {
        var reverse = new KeyboardKey[(int)Key.GamepadA];
        foreach (var (key, rl) in KeyMap) reverse[(int)key] = rl;
        return reverse;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Num0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
