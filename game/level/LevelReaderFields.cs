using System.Text.Json;
using Morrowick.Engine;
using static Morrowick.Game.Level.LevelFile;

namespace Morrowick.Game.Level;

/// <summary>Generic JSON pieces of the level reader: objects with known fields, numbers in range, points, lists.</summary>
internal sealed partial class LevelReader
{
    private JsonElement Obj(JsonElement e, string field, params string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(field, field.Length == 0 ? "must hold a JSON object" : "must be an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(Join(field, p.Name), $"is not a known field (known: {string.Join(", ", allowed)})");
            // The reader would silently keep one of the two values.
            if (!seen.Add(p.Name)) throw Fail(Join(field, p.Name), "is given twice");
        }
        return e;
    }

    private static JsonElement? Opt(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    private JsonElement Need(JsonElement o, string field, string name) =>
        Opt(o, name) ?? throw Fail(Join(field, name), "is missing");

    private static string Join(string field, string name) => field.Length == 0 ? name : $"{field}.{name}";

    private string? Str(JsonElement o, string field, string name, bool required)
    {
        var v = Opt(o, name);
        if (v is null) return required ? throw Fail(Join(field, name), "is missing") : null;
        if (v.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.Value.GetString()))
            throw Fail(Join(field, name), "must be a non-empty text");
        return v.Value.GetString();
    }

    private float Float(JsonElement o, string field, string name, bool required, float fallback)
    {
        var v = Opt(o, name);
        if (v is null) return required ? throw Fail(Join(field, name), "is missing") : fallback;
        if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetSingle(out float f) || !float.IsFinite(f))
            throw Fail(Join(field, name), $"{v.Value.GetRawText()} is not a number");
        return f;
    }

    private float Positive(JsonElement o, string field, string name, float fallback)
    {
        float f = Float(o, field, name, false, fallback);
        if (!(f > 0f)) throw Fail(Join(field, name), $"{Num(f)} must be above 0");
        return f;
    }

    private float Range(JsonElement o, string field, string name, float fallback, float min, float max)
    {
        float f = Float(o, field, name, false, fallback);
        if (f < min || f > max) throw Fail(Join(field, name), $"{Num(f)} is outside {Num(min)} to {Num(max)}");
        return f;
    }

    private int IntRange(JsonElement o, string field, string name, int fallback, int min, int max)
    {
        var v = Opt(o, name);
        if (v is null) return fallback;
        if (v.Value.ValueKind != JsonValueKind.Number || !v.Value.TryGetInt32(out int i))
            throw Fail(Join(field, name), $"{v.Value.GetRawText()} is not a whole number");
        if (i < min || i > max) throw Fail(Join(field, name), $"{i} is outside {min} to {max}");
        return i;
    }

    private Vec3 Vector(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Fail(field, "must be a point [x, y, z]");
        Span<float> c = stackalloc float[3];
        int i = 0;
        foreach (var v in e.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
                throw Fail($"{field}[{i}]", $"{v.GetRawText()} is not a number");
            c[i++] = f;
        }
        return new Vec3(c[0], c[1], c[2]);
    }

    private void Bounded(JsonElement list, string field)
    {
        int n = list.GetArrayLength();
        if (n > LevelLimits.MaxListLength) throw Fail(field, $"has {n} entries; at most {LevelLimits.MaxListLength} are allowed");
    }

    private List<T> List<T>(JsonElement o, string name, Func<JsonElement, string, T> read)
    {
        var list = new List<T>();
        if (Opt(o, name) is not { } e) return list;
        if (e.ValueKind != JsonValueKind.Array) throw Fail(name, "must be a list");
        Bounded(e, name);
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string f = $"{name}[{i}]";
            if (item.ValueKind != JsonValueKind.Object) throw Fail(f, "must be an object");
            list.Add(read(item, f));
            i++;
        }
        return list;
    }
}
