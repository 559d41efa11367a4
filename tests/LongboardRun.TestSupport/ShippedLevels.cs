using Morrowick.Engine;
using Morrowick.Game.Level;

namespace LongboardRun.TestSupport;

/// <summary>The level files the game ships, as the game itself lists them, for tables over every level.</summary>
public static class ShippedLevels
{
    /// <summary>File names (levelNN.json) under content/levels, in the order the game reads them.</summary>
    public static IReadOnlyList<string> FileNames() =>
        Array.ConvertAll(LevelFile.FilesIn(Path.Combine(EngineHost.FindContentRoot(), LevelFile.Folder)), f => Path.GetFileName(f)!);

    /// <summary>The same list as theory data.</summary>
    public static TheoryData<string> Theory()
    {
        var data = new TheoryData<string>();
        foreach (var name in FileNames()) data.Add(name);
        return data;
    }
}
