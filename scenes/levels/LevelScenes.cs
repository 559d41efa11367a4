using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>Registers one scene per level file: content/levels/level01.json becomes "Levels/Level01".</summary>
public static class LevelScenes
{
    public const string PathPrefix = "Levels/";

    /// <summary>The scene path of a level file name.</summary>
    public static string PathFor(string fileName)
    {
        string stem = System.IO.Path.GetFileNameWithoutExtension(fileName);
        return PathPrefix + char.ToUpperInvariant(stem[0]) + stem[1..];
    }

    /// <summary>
    /// Reads every level file (a broken one stops here, naming its file and field) and registers its scene.
    /// Returns the registered paths in file order.
    /// </summary>
    public static IReadOnlyList<string> Register(SceneRegistry scenes, string contentRoot)
    {
        string folder = System.IO.Path.Combine(contentRoot, LevelFile.Folder);
        var files = LevelFile.FilesIn(folder);
        var paths = new List<string>();
        var fileOfPath = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            string name = System.IO.Path.GetFileName(file);
            string display = LevelFile.DisplayName(name);
            if (System.IO.Path.GetFileNameWithoutExtension(name).Length == 0)
                throw new LevelFileException(display, "", "has no name to make its scene path from");
            string path = PathFor(name);
            // Two files for one scene: the registry would silently keep the later one.
            if (fileOfPath.TryGetValue(path, out var first))
                throw new LevelFileException(display, "", $"becomes the scene {path}, as content/{LevelFile.Folder}/{first} does");
            fileOfPath.Add(path, name);
            var level = LevelFile.Load(contentRoot, name);
            scenes.Register(path, scene => LevelScene.Build(scene, level));
            paths.Add(path);
        }
        return paths;
    }
}
