/*
 * Turns the JSON of asset files into typed values, with a JsonException for a wrong token or a
 * value that does not fit. An asset reference is stored as a resource path: reading it loads the
 * named asset through the store, and writing it puts the path back. The list converter checks the
 * array and hands its elements to the reference converter, while ListElement decides which
 * property types count as such lists. DefinedEnumSetter works from the other end, wrapping a
 * property's setter instead of reading a token.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Morrowick.Engine;

/// <summary>How asset files are read: checked numbers and enum values, asset references, colours.</summary>
public sealed partial class ResourceStore
{
    // A number that names no enum value would quietly take the default branch of every switch over it.
    private static Action<object, object?>? DefinedEnumSetter(JsonPropertyInfo prop)
    {
        // A nullable enum is checked against the enum inside it.
        Type t = Nullable.GetUnderlyingType(prop.PropertyType) ?? prop.PropertyType;
        // Null means there is nothing to wrap. Flags enums are left out because a combination such
        // as 1 | 2 = 3 may have no name of its own, and Enum.IsDefined would refuse it.
        if (!t.IsEnum || t.IsDefined(typeof(FlagsAttribute), false) || prop.Set is not { } set) return null;
        return (target, value) =>
        {
            // With values 0 to 2 defined, a 7 throws here before the real setter runs, so the
            // target keeps its old value. A null, possible for a nullable property, passes
            // through.
            if (value is not null && !Enum.IsDefined(t, value))
                throw new JsonException($"{Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)} is not a {t.Name}; expected one of {string.Join(", ", Enum.GetNames(t))}.");
            set(target, value);
        };
    }

    /// <summary>Numbers must be finite: an infinite duration or NaN speed would break whatever reads it.</summary>
    private sealed class FiniteSingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type t, JsonSerializerOptions o)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected a number, found {reader.TokenType}.");
            // 1e39 is valid JSON but beyond the float range (about 3.4e38), and GetSingle gives
            // infinity for it instead of throwing.
            float v = reader.GetSingle();
            return float.IsFinite(v) ? v : throw new JsonException($"{Raw(ref reader)} is not a finite number.");
        }

        /// <summary>
        /// Utf8JsonWriter itself throws on NaN and infinity, so writing needs no check here.
        /// </summary>
        public override void Write(Utf8JsonWriter w, float v, JsonSerializerOptions o) => w.WriteNumberValue(v);
    }

    private sealed class FiniteDoubleConverter : JsonConverter<double>
    {
        public override double Read(ref Utf8JsonReader reader, Type t, JsonSerializerOptions o)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected a number, found {reader.TokenType}.");
            double v = reader.GetDouble();
            // The limit is wider than for floats: 1e39 passes, 1e309 becomes infinity and is
            // refused.
            return double.IsFinite(v) ? v : throw new JsonException($"{Raw(ref reader)} is not a finite number.");
        }

        public override void Write(Utf8JsonWriter w, double v, JsonSerializerOptions o) => w.WriteNumberValue(v);
    }

    /// <summary>
    /// The current token as the file spells it, since the parsed value would only say infinity.
    /// GetSingle and GetDouble do not advance the reader, so it still stands on the number.
    /// </summary>
    private static string Raw(ref Utf8JsonReader reader) => System.Text.Encoding.UTF8.GetString(reader.ValueSpan);

    /// <summary>
    /// The asset type held by an array, List, IReadOnlyList or IList, or null for another type.
    /// List&lt;T&gt; implements both interfaces, which AssetListConverter relies on when it casts
    /// its result.
    /// </summary>
    private static Type? ListElement(Type t)
    {
        if (t.IsArray && typeof(Asset).IsAssignableFrom(t.GetElementType())) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericArguments() is [var e] && typeof(Asset).IsAssignableFrom(e)
            && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(IReadOnlyList<>)
                || t.GetGenericTypeDefinition() == typeof(IList<>)))
            return e;
        return null;
    }

    /// <summary>Lists of asset references: an array of resource paths.</summary>
    private sealed class AssetListConverter<TList, T> : JsonConverter<TList> where T : Asset
    {
        private readonly AssetReferenceConverter<T> _item;
        public AssetListConverter(ResourceStore store) => _item = new AssetReferenceConverter<T>(store);

        public override TList? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return default;
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException($"expected a list of resource paths, found {reader.TokenType}.");
            var list = new List<T>();
            // The item converter is called directly, so a null element comes back as null and is
            // turned into an error here. The loop stops on the closing bracket, where the
            // serializer expects a converter to leave the reader.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                list.Add(_item.Read(ref reader, typeof(T), options) ?? throw new JsonException("a list of assets cannot hold null."));
            // Elements are gathered in a list because their number is not known beforehand. The
            // cast below holds only if TList is T[], List<T> or an interface List<T> implements.
            object result = typeToConvert.IsArray ? list.ToArray() : list;
            return (TList)result;
        }

        public override void Write(Utf8JsonWriter writer, TList value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            if (value is IEnumerable<T> items) foreach (var a in items) writer.WriteStringValue(a.ResourcePath);
            writer.WriteEndArray();
        }
    }

    private sealed class AssetReferenceConverter<T> : JsonConverter<T> where T : Asset
    {
        private readonly ResourceStore _store;
        public AssetReferenceConverter(ResourceStore store) => _store = store;

        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"expected the resource path of a {typeToConvert.Name} as a text, found {reader.TokenType}.");
            string path = reader.GetString()!;
            string file;
            // A path the store rejects is reported as a JSON error, like the other bad values.
            try { file = _store.FileFor(path); }
            catch (ArgumentException e) { throw new JsonException(e.Message); }
            if (!File.Exists(file)) throw new JsonException($"the referenced asset '{path}' does not exist.");
            // Loads the referenced asset while the one naming it is still being read.
            var asset = _store.LoadFile(NormalisePath(path), file);
            // A subclass of T is accepted; an unrelated asset type is an error, not a silent null.
            return asset as T ?? throw new JsonException($"the referenced asset '{path}' is a {asset.GetType().Name}, expected a {typeToConvert.Name}.");
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ResourcePath);
    }

    /// <summary>Colours as [r, g, b, a?] arrays, "#rrggbb(aa)" texts or {r, g, b, a} objects.</summary>
    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type t, JsonSerializerOptions o)
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.String:
                {
                    string s = reader.GetString()!.TrimStart('#');
                    // The leading # is optional, as TrimStart has already removed it.
                    if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v))
                        throw new JsonException($"expected a colour as \"#rrggbb\" or \"#rrggbbaa\", found \"{reader.GetString()}\".");
                    // Six digits carry no alpha, so opaque is added: ff8000 becomes 0xFF8000FF,
                    // which splits below into 255, 128, 0 and 255.
                    if (s.Length == 6) v = (v << 8) | 0xFF;
                    return Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                }
                case JsonTokenType.StartArray:
                {
                    // Alpha starts at 1, so three numbers give an opaque colour.
                    Span<float> c = stackalloc float[4] { 0, 0, 0, 1 };
                    int n = 0;
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    {
                        // The count is tested before the store below, so a fifth number throws
                        // this message instead of running past the span.
                        if (n >= 4 || reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a colour as 3 or 4 numbers.");
                        c[n++] = reader.GetSingle();
                        if (!float.IsFinite(c[n - 1])) throw new JsonException("a colour channel is not a finite number.");
                    }
                    if (n < 3) throw new JsonException("expected a colour as 3 or 4 numbers.");
                    return new Color(c[0], c[1], c[2], c[3]);
                }
                case JsonTokenType.StartObject:
                {
                    // Channels left out keep these values: {"g": 0.5} reads as 0, 0.5, 0, 1. A
                    // channel given twice takes the last value.
                    var col = new Color(0, 0, 0, 1);
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                    {
                        // Lower-cased, so "R" and "r" name the same channel.
                        string name = reader.GetString()!.ToLowerInvariant();
                        // Steps from the property name to its value.
                        reader.Read();
                        if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"colour channel '{name}' must be a number.");
                        float v = reader.GetSingle();
                        if (!float.IsFinite(v)) throw new JsonException($"colour channel '{name}' is not a finite number.");
                        switch (name) { case "r": col.R = v; break; case "g": col.G = v; break; case "b": col.B = v; break; case "a": col.A = v; break; default: throw new JsonException($"unknown colour channel '{name}'."); }
                    }
                    return col;
                }
                default: throw new JsonException($"expected a colour, found {reader.TokenType}.");
            }
        }

        public override void Write(Utf8JsonWriter w, Color c, JsonSerializerOptions o)
        {
            // Written as four numbers whichever form was read, so a text or object colour comes
            // back as an array, which Read accepts.
            w.WriteStartArray(); w.WriteNumberValue(c.R); w.WriteNumberValue(c.G); w.WriteNumberValue(c.B); w.WriteNumberValue(c.A); w.WriteEndArray();
        }
    }
}
