using System.Text.Json.Serialization;

namespace Morrowick.Orbelin.Common.LevelManagement.Databases;

/// <summary>Levels that are scenes, given by their scene paths.</summary>
public sealed class SceneLevelDatabase : LevelDatabase<SceneLevelDatabase, SceneReference>
{
    private SceneReference[] _levels = Array.Empty<SceneReference>();

    [JsonInclude]
    public override SceneReference[] Levels
    {
        get => _levels;
        set => _levels = value ?? Array.Empty<SceneReference>();
    }
}
