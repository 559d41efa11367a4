namespace Morrowick.Engine;

/// <summary>Static front of the running frame's input.</summary>
public static class Input
{
    private static InputState S => EngineHost.Require().Input;

    public static IReadOnlyList<PointerEvent> PointerEvents => S.PointerEvents;

    /// <summary>Whether the primary pointer (mouse or first touch) was released this frame.</summary>
    public static bool PrimaryPointerReleasedThisFrame => S.PrimaryReleasedThisFrame;
    public static Vec2 PointerPosition => S.PointerPosition;
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
}
