using Morrowick.Engine;
using Morrowick.Game.Level;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Plays one level file from anywhere, for a level designer: the file becomes the only level, and when it
/// changes on disk the level reloads. A broken edit is shown on screen and the last good version keeps running.
/// One per host, added by the composition when the run names a level file.
/// </summary>
public sealed class LevelFilePlay : IFrameSystem
{
    public const string ScenePath = "Levels/LevelFile";

    /// <summary>Reads the file; a broken one stops here, as a shipped level does.</summary>
    public LevelFilePlay(string path)
    {
        FullPath = System.IO.Path.GetFullPath(path);
        Display = path;
        Current = LevelFile.LoadPath(FullPath, Display);
    }

    /// <summary>The file as given on the command line; errors name it so.</summary>
    public string Display { get; }
    public string FullPath { get; }

    /// <summary>The last version of the file that passed every check.</summary>
    public LevelData Current { get; private set; }

    /// <summary>The error of the newest edit, or null when the newest edit is the one playing.</summary>
    public string? Problem { get; private set; }

    /// <summary>Registers the file's scene; each load builds the newest good version.</summary>
    public void Register(SceneRegistry scenes, Action<string>? buildStep) =>
        scenes.Register(ScenePath, scene => LevelScene.Build(scene, Current, buildStep));

    /// <summary>Reads the file again: true when it is good (and now the one to play), false with <see cref="Problem"/> set.</summary>
    public bool TryReload()
    {
        try
        {
            Current = LevelFile.LoadPath(FullPath, Display);
            Problem = null;
            return true;
        }
        catch (LevelFileException e)
        {
            Problem = e.Message;
            return false;
        }
    }
}
