namespace Morrowick.Game.Scenes;

/// <summary>A run option the content cannot satisfy (a level past the last, an unknown scene); the app exits with a usage error.</summary>
public sealed class GameRunException(string message) : Exception(message);
