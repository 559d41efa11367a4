namespace Morrowick.Engine;

/// <summary>
/// The keys a player chose for steering, tapping and pausing. The arrow keys, Enter, Esc and the gamepad
/// always work as well, so a binding can never lock a player out.
/// </summary>
public sealed class KeyBindings
{
    public const Key DefaultSteerLeft = Key.A, DefaultSteerRight = Key.D, DefaultTap = Key.Space, DefaultPause = Key.P;

    public Key SteerLeft { get; set; } = DefaultSteerLeft;
    public Key SteerRight { get; set; } = DefaultSteerRight;
    public Key Tap { get; set; } = DefaultTap;
    public Key Pause { get; set; } = DefaultPause;

    /// <summary>
    /// Whether <paramref name="key"/> may be bound: a keyboard key that is not already one of the fixed
    /// keys (Esc, Backspace, the arrows, Enter) or a desktop switch (F3, F11).
    /// </summary>
    public static bool CanBind(Key key) => key is not (Key.None or Key.Escape or Key.Backspace or Key.Enter
        or Key.Left or Key.Right or Key.Up or Key.Down or Key.F3 or Key.F11) && key < Key.GamepadA && Enum.IsDefined(key);

    /// <summary>How a key is shown to the player ("Space", "A", "1", "F5").</summary>
    public static string Label(Key key) => key switch
    {
        >= Key.Num0 and <= Key.Num9 => ((int)(key - Key.Num0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
