using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;

namespace LongboardRun.TestSupport;

/// <summary>The level files the game ships, in file-name order, for tables over every level.</summary>
public static class ShippedLevels
{
    /// <summary>File names (levelNN.json) under content/levels; the schema and notes beside them are not levels.</summary>
    public static IReadOnlyList<string> FileNames()
    {
        var names = new List<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(EngineHost.FindContentRoot(), LevelFile.Folder), "level*.json"))
        {
            string name = Path.GetFileName(f);
            if (!name.EndsWith(".schema.json", StringComparison.Ordinal)) names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>The same list as theory data.</summary>
    public static TheoryData<string> Theory()
    {
        var data = new TheoryData<string>();
        foreach (var name in FileNames()) data.Add(name);
        return data;
    }
}
