using Morrowick.Engine;
using Morrowick.Game.Level;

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
    /// Returns the level file of each registered scene path, in file order.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Register(SceneRegistry scenes, string contentRoot, Action<string>? buildStep = null)
    {
        string folder = System.IO.Path.Combine(contentRoot, LevelFile.Folder);
        var files = LevelFile.FilesIn(folder);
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
            scenes.Register(path, scene => LevelScene.Build(scene, level, buildStep));
        }
        return fileOfPath;
    }

    /// <summary>The level database as shown in messages.</summary>
    public const string DatabaseDisplay = "Resources/Level/SceneLevelDatabase.json";

    /// <summary>
    /// The level folder and the level database must name the same levels: a file the database leaves out would
    /// never be played, and an entry without a file would fail only when a player reaches it. Entries outside
    /// the level folder's scenes are the database's own business (it checks that they are registered).
    /// </summary>
    public static void CheckDatabase(IReadOnlyDictionary<string, string> fileOfPath, IReadOnlyList<string> listed)
    {
        for (int i = 0; i < listed.Count; i++)
            if (listed[i].StartsWith(PathPrefix, StringComparison.Ordinal) && !fileOfPath.ContainsKey(listed[i]))
                throw new LevelFileException(DatabaseDisplay, $"Levels[{i}]",
                    $"{listed[i]} has no level file (expected {LevelFile.DisplayName(FileNameFor(listed[i]))})");
        foreach (var (path, file) in fileOfPath)
            if (!listed.Contains(path))
                throw new LevelFileException(LevelFile.DisplayName(file), "",
                    $"is not in the level database {DatabaseDisplay} (add \"{path}\" to its Levels)");
    }

    /// <summary>The level file name a scene path comes from: "level07.json" for "Levels/Level07".</summary>
    public static string FileNameFor(string scenePath)
    {
        string stem = scenePath[PathPrefix.Length..];
        return stem.Length == 0 ? ".json" : char.ToLowerInvariant(stem[0]) + stem[1..] + ".json";
    }
}
