namespace Morrowick.Engine;

/// <summary>
/// Keyboard and gamepad play through the pointer path, so they steer and tap exactly as a finger does.
/// Holding a steering key (the bound ones, A/D by default, ←/→, the d-pad) or pushing the stick presses a
/// pointer in the middle of the screen and slides it sideways at a steady rate; letting go releases it. The
/// tap key (Space by default), Enter and gamepad A tap the middle of the screen, once per press, the release
/// in the same frame.
/// </summary>
internal sealed class KeyPointer
{
    public const int PointerId = -2;

    /// <summary>Stick positions closer to the middle than this count as centred.</summary>
    public const float StickDeadZone = 0.25f;

    private bool _down;
    private Vec2 _position;

    public float InchesPerSecond = 1.75f;

    public void Queue(InputState input, float deltaTime)
    {
        float axis = input.KeysDrivePointer ? Axis(input) : 0f;
        Vec2 centre = input.ScreenSize * 0.5f;
        if (axis != 0f)
        {
            if (!_down)
            {
                _down = true;
                _position = centre;
                input.PointerDown(PointerId, _position);
            }
            else
            {
                float dpi = input.Dpi > 0f && float.IsFinite(input.Dpi) ? input.Dpi : 96f;
                _position.X += axis * InchesPerSecond * dpi * deltaTime;
                input.PointerMove(PointerId, _position);
            }
        }
        else if (_down)
        {
            _down = false;
            input.PointerUp(PointerId, _position);
        }

        if (!input.KeysDrivePointer || input.IsPointerDown(InputState.MousePointerId)) return;
        int taps = input.GetKeyPressCount(input.Bindings.Tap) + input.GetKeyPressCount(Key.Enter) + input.GetKeyPressCount(Key.GamepadA);
        for (int i = 0; i < taps; i++)
        {
            input.PointerDown(InputState.MousePointerId, centre);
            input.PointerUp(InputState.MousePointerId, centre);
        }
    }

    private static float Axis(InputState input)
    {
        var keys = input.Bindings;
        float steer = (Held(input, keys.SteerRight, Key.Right, Key.GamepadRight) ? 1f : 0f) - (Held(input, keys.SteerLeft, Key.Left, Key.GamepadLeft) ? 1f : 0f);
        float stick = MathF.Abs(input.StickX) >= StickDeadZone && float.IsFinite(input.StickX) ? Math.Clamp(input.StickX, -1f, 1f) : 0f;
        return Math.Clamp(steer + stick, -1f, 1f);
    }

    private static bool Held(InputState input, Key a, Key b, Key c) => input.GetKey(a) || input.GetKey(b) || input.GetKey(c);
}
