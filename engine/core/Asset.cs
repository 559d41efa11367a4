using System.Text.Json.Serialization;

namespace Morrowick.Engine;

/// <summary>A configuration object loaded by path from the content folder.</summary>
public abstract class Asset : EngineObject
{
    /// <summary>Path under the resources folder, without extension (e.g. "Levels/LevelDatabase").</summary>
    [JsonIgnore]
    public string ResourcePath { get; internal set; } = "";

    /// <summary>Called once after the asset's fields have been read; throws <see cref="FieldError"/> for bad values.</summary>
    protected internal virtual void OnLoaded() { }

    /// <summary>The file this asset was read from, as error messages name it.</summary>
    [JsonIgnore]
    public string DisplayFile => string.IsNullOrEmpty(ResourcePath) ? $"the {GetType().Name} asset" : $"Resources/{ResourcePath}.json";

    /// <summary>An error naming this asset's file and the field at fault.</summary>
    protected AssetLoadException FieldError(string field, string problem) => new(DisplayFile, null, $"field '{field}': {problem}");

    /// <summary>Fails unless <paramref name="value"/> lies in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    protected void CheckRange(string field, float value, float min, float max, string unit = "")
    {
        if (!(value >= min && value <= max))
            throw FieldError(field, FormattableString.Invariant($"{value}{unit} is outside {min}{unit} to {max}{unit}."));
    }
}
