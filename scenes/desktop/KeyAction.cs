namespace Morrowick.Game.Scenes;

/// <summary>What a player can bind a key to.</summary>
public enum KeyAction
{
    SteerLeft,
    SteerRight,
    Tap,
    Pause,
}
