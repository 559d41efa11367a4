using System.Text.Json.Serialization;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.LevelManagement.Databases;

/// <summary>Levels that are scenes, given by their scene paths.</summary>
public sealed class SceneLevelDatabase : LevelDatabase<SceneLevelDatabase, SceneReference>
{
    private SceneReference[] _levels = Array.Empty<SceneReference>();

    [JsonInclude]
    public override SceneReference[] Levels
    {
        get => _levels;
        set
        {
            value ??= Array.Empty<SceneReference>();
            // A null entry would only fail later, inside a load, without naming the file.
            for (int i = 0; i < value.Length; i++)
                if (value[i] is null) throw new ArgumentException($"levels[{i}] is null; expected the path of a level scene.");
            _levels = value;
        }
    }

    public override void Init()
    {
        base.Init();
        // Scenes are registered before the bootstrap; a level that names none would only fail when
        // its turn comes, and leave the loader stuck.
        if (EngineHost.Current?.Scenes is not { } scenes) return;
        for (int i = 0; i < _levels.Length; i++)
            if (!scenes.IsRegistered(_levels[i].ScenePath))
                throw FieldError($"levels[{i}]", $"no scene is registered as '{_levels[i].ScenePath}'.");
    }
}
