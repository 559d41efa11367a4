using System.Text.Json.Serialization;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.LevelManagement.Databases;

/// <summary>
/// Levels that are object templates. The asset names them ("levels": ["LevelA", ...]) and the
/// names are resolved through <see cref="TemplateCatalog"/> on first use, so the templates may be
/// registered after the asset has been read.
/// </summary>
public sealed class TemplateLevelDatabase : LevelDatabase<TemplateLevelDatabase, ObjectTemplate>
{
    private string[] _levelNames = Array.Empty<string>();
    private ObjectTemplate[]? _levels;

    /// <summary>Template names as configured.</summary>
    [JsonInclude, JsonPropertyName("levels")]
    public string[] LevelNames
    {
        get => _levelNames;
        private set { _levelNames = value ?? Array.Empty<string>(); _levels = null; }
    }

    [JsonIgnore]
    public override ObjectTemplate[] Levels
    {
        get => _levels ??= TemplateCatalog.Resolve(_levelNames, this, "levels");
        set
        {
            _levels = value ?? Array.Empty<ObjectTemplate>();
            var names = new string[_levels.Length];
            for (int i = 0; i < names.Length; i++) names[i] = _levels[i].Name;
            _levelNames = names;
        }
    }

    // Counting needs no template, so an unresolved name surfaces only when a level is looked up.
    public override int LevelCount => _levels?.Length ?? _levelNames.Length;
}
