/*
 * Wraps a scene path in an immutable value that compares by its text, and converts it to and from
 * JSON. The constructor is the one gate: it refuses null or blank paths, and both the implicit
 * conversion and the converter create references through it. The converter tests for a blank path
 * before that, so bad configuration surfaces as a JsonException rather than an ArgumentException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morrowick.Orbelin.Common.LevelManagement;

/// <summary>
/// Points at a scene registered with the engine's scene registry. In configuration files it is
/// written as the scene's path, e.g. "Levels/Level01".
/// </summary>
[JsonConverter(typeof(SceneReferenceJsonConverter))]
public sealed class SceneReference : IEquatable<SceneReference>
{
    public SceneReference(string scenePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(scenePath);
        ScenePath = scenePath;
    }

    public string ScenePath { get; }

    public bool Equals(SceneReference? other) => other is not null && other.ScenePath == ScenePath;
    public override bool Equals(object? obj) => obj is SceneReference other && Equals(other);
    /// <summary>
    /// Ordinal hashing matches the ordinal string comparison in Equals, so equal references share a
    /// hash, while "Levels/Level01" and "levels/level01" are different keys.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(ScenePath);
    public override string ToString() => ScenePath;

    /// <summary>
    /// A null or blank string throws here, because the conversion runs the constructor.
    /// </summary>
    public static implicit operator SceneReference(string scenePath) => new(scenePath);
}

/// <summary>Reads a scene reference from its path text (or from an object with a "scenePath" field).</summary>
public sealed class SceneReferenceJsonConverter : JsonConverter<SceneReference>
{
    public override SceneReference? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
            {
                string? path = reader.GetString();
                if (string.IsNullOrWhiteSpace(path)) throw new JsonException("expected a scene path, found an empty text.");
                return new SceneReference(path);
            }
            case JsonTokenType.StartObject:
            {
                string? path = null;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("expected a field name in a scene reference.");
                    string name = reader.GetString()!;
                    reader.Read();
                    // The field name matches in any letter case, and when it occurs twice the last
                    // text wins. Other values, including a scenePath that is not text, are
                    // skipped; Skip steps over a whole nested object or array, so an inner
                    // EndObject cannot end the loop early.
                    if (string.Equals(name, "scenePath", StringComparison.OrdinalIgnoreCase) && reader.TokenType == JsonTokenType.String)
                        path = reader.GetString();
                    else
                        reader.Skip();
                }
                if (string.IsNullOrWhiteSpace(path)) throw new JsonException("expected a scene reference with a non-empty \"scenePath\".");
                return new SceneReference(path);
            }
            default:
                throw new JsonException($"expected a scene path as a text, found {reader.TokenType}.");
        }
    }

    public override void Write(Utf8JsonWriter writer, SceneReference value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ScenePath);
}
