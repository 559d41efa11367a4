using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Databases;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Plays one level file from anywhere, for a level designer: the file becomes the only level, and when it
/// changes on disk the level reloads. A broken edit is shown on screen and the last good version keeps running.
/// </summary>
public static class LevelFilePlay
{
    public const string ScenePath = "Levels/LevelFile";

    /// <summary>The file as given on the command line; errors name it so.</summary>
    public static string? Display { get; private set; }
    public static string? FullPath { get; private set; }

    /// <summary>The last version of the file that passed every check.</summary>
    public static LevelData? Current { get; private set; }

    /// <summary>The error of the newest edit, or null when the newest edit is the one playing.</summary>
    public static string? Problem { get; private set; }

    public static bool Active => FullPath is not null;

    /// <summary>Reads the file (a broken one stops here, as a shipped level does) and registers its scene.</summary>
    public static void Register(SceneRegistry scenes, string path)
    {
        FullPath = System.IO.Path.GetFullPath(path);
        Display = path;
        Problem = null;
        Current = LevelFile.LoadPath(FullPath, Display);
        scenes.Register(ScenePath, scene => LevelScene.Build(scene, Current!));
    }

    /// <summary>Makes the file the only level of the database, so every next level and retry plays it again.</summary>
    public static void UseAsOnlyLevel() => SceneLevelDatabase.Instance.Levels = new SceneReference[] { ScenePath };

    /// <summary>Reads the file again: true when it is good (and now the one to play), false with <see cref="Problem"/> set.</summary>
    public static bool TryReload()
    {
        if (FullPath is null) return false;
        try
        {
            Current = LevelFile.LoadPath(FullPath, Display!);
            Problem = null;
            return true;
        }
        catch (LevelFileException e)
        {
            Problem = e.Message;
            return false;
        }
    }

    public static void Stop()
    {
        FullPath = Display = Problem = null;
        Current = null;
    }
}
