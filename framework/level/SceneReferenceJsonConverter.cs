/*
 * Converts scene references to and from JSON; the attribute on SceneReference makes the serializer
 * pick this converter. Read accepts a plain text or an object and requires a non-blank path from
 * both. Write emits only the text form, so a reference read from an object is written back as a
 * plain string.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Morrowick.Orbelin.Common.LevelManagement;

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
                // Checked before construction so that blank text fails as a JsonException instead
                // of the constructor's ArgumentException.
                if (string.IsNullOrWhiteSpace(path)) throw new JsonException("expected a scene path, found an empty text.");
                return new SceneReference(path);
            }
            case JsonTokenType.StartObject:
            {
                string? path = null;
                // Stops on the closing brace, where a converter has to leave the reader.
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("expected a field name in a scene reference.");
                    string name = reader.GetString()!;
                    reader.Read();
                    // Other fields, and a scenePath that is not text, are skipped with their
                    // nested content; a repeated scenePath overwrites the earlier one.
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
