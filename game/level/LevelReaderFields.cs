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
            string name = FieldName(p, field);
            if (Array.IndexOf(allowed, name) < 0)
                throw Fail(Join(field, name), $"is not a known field (known: {string.Join(", ", allowed)})");
            // The reader would silently keep one of the two values.
            if (!seen.Add(name)) throw Fail(Join(field, name), "is given twice");
            // A field is given or left out; null is neither, and would hide a rule (slide beside swing).
            if (p.Value.ValueKind == JsonValueKind.Null) throw Fail(Join(field, name), "is null; give a value or leave the field out");
        }
        return e;
    }

    private string FieldName(JsonProperty p, string field)
    {
        try { return p.Name; }
        catch (InvalidOperationException) { throw Fail(field, $"has a field name that is not valid text ({LoneSurrogate})"); }
    }

    private const string LoneSurrogate = "it holds half of a UTF-16 surrogate pair, such as \\ud800, alone";

    /// <summary>A text value; a lone surrogate ("\ud800") is not text and is named as the field's error.</summary>
    private string Text(JsonElement v, string field)
    {
        try { return v.GetString()!; }
        catch (InvalidOperationException) { throw Fail(field, $"is not valid text ({LoneSurrogate})"); }
    }

    /// <summary>
    /// Whitespace in the sense of the published schema's pattern: every character JavaScript's and .NET's
    /// \s match, so a name the one calls blank the other does too.
    /// </summary>
    internal const string WhitespaceChars = "\t\n\u000B\f\r \u0085\u00A0\u1680\u2000\u2001\u2002\u2003\u2004\u2005\u2006\u2007\u2008\u2009\u200A\u2028\u2029\u202F\u205F\u3000\uFEFF";

    private static readonly System.Buffers.SearchValues<char> Whitespace = System.Buffers.SearchValues.Create(WhitespaceChars);

    private static bool IsBlank(string s) => !s.AsSpan().ContainsAnyExcept(Whitespace);

    private static JsonElement? Opt(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : null;

    private JsonElement Need(JsonElement o, string field, string name) =>
        Opt(o, name) ?? throw Fail(Join(field, name), "is missing");

    private static string Join(string field, string name) => field.Length == 0 ? name : $"{field}.{name}";

    private string? Str(JsonElement o, string field, string name, bool required)
    {
        var v = Opt(o, name);
        if (v is null) return required ? throw Fail(Join(field, name), "is missing") : null;
        if (v.Value.ValueKind != JsonValueKind.String) throw Fail(Join(field, name), "must be a non-empty text");
        string text = Text(v.Value, Join(field, name));
        if (IsBlank(text)) throw Fail(Join(field, name), "must be a non-empty text");
        return text;
    }

    /// <summary>Largest magnitude the game keeps (single precision); the schema states it as every number's bound.</summary>
    internal const double LargestNumber = float.MaxValue;

    /// <summary>Smallest value above 0 that a positive field takes: smaller ones would be 0 (or lose their precision) in single precision.</summary>
    internal const double SmallestPositive = 1.1754943508222875E-38;

    /// <summary>
    /// A number as written. Bounds are checked on it, not on its single-precision copy, so 30.00000001 is past
    /// a maximum of 30 here as it is in the schema, although it would round onto 30.
    /// </summary>
    private double Real(JsonElement o, string field, string name, bool required, double fallback)
    {
        var v = Opt(o, name);
        if (v is null) return required ? throw Fail(Join(field, name), "is missing") : fallback;
        return Real(v.Value, Join(field, name));
    }

    private double Real(JsonElement v, string field)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Fail(field, $"{v.GetRawText()} is not a number");
        if (Math.Abs(d) > LargestNumber)
            throw Fail(field, $"{v.GetRawText()} is beyond the largest number the game keeps ({LargestNumber:G3})");
        return d;
    }

    private float Float(JsonElement o, string field, string name, bool required, float fallback) =>
        (float)Real(o, field, name, required, fallback);

    private float Positive(JsonElement o, string field, string name, float fallback) =>
        (float)PositiveReal(o, field, name, fallback);

    private double PositiveReal(JsonElement o, string field, string name, double fallback)
    {
        double d = Real(o, field, name, false, fallback);
        AbovePositive(d, Join(field, name));
        return d;
    }

    private void AbovePositive(double d, string field)
    {
        if (!(d > 0)) throw Fail(field, $"{Num(d)} must be above 0");
        if (d < SmallestPositive) throw Fail(field, $"{Num(d)} is too small: the game keeps values above 0 from {SmallestPositive:G3}");
    }

    /// <summary>A single-precision limit as the decimal it was written as (0.95f is 0.95, not 0.949999988).</summary>
    internal static double Exact(float limit) => double.Parse(limit.ToString("R", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);

    private float Range(JsonElement o, string field, string name, float fallback, float minLimit, float maxLimit)
    {
        double min = Exact(minLimit), max = Exact(maxLimit);
        double d = Real(o, field, name, false, fallback);
        if (d < min || d > max) throw Fail(Join(field, name), $"{Num(d)} is outside {Num(min)} to {Num(max)}");
        return (float)d;
    }

    private int IntRange(JsonElement o, string field, string name, int fallback, int min, int max)
    {
        var v = Opt(o, name);
        if (v is null) return fallback;
        if (WholeOrNull(v.Value) is not { } d) throw Fail(Join(field, name), $"{v.Value.GetRawText()} is not a whole number");
        if (d < min || d > max) throw Fail(Join(field, name), $"{Num(d)} is outside {min} to {max}");
        return (int)d;
    }

    /// <summary>The number when it is whole: 4, 4.0 and 4e0 are the same whole number, in JSON as in the schema.</summary>
    private static double? WholeOrNull(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d == Math.Floor(d) ? d : null;

    private Vec3 Vector(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Fail(field, "must be a point [x, y, z]");
        Span<float> c = stackalloc float[3];
        int i = 0;
        foreach (var v in e.EnumerateArray())
        {
            c[i] = (float)Real(v, $"{field}[{i}]");
            i++;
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
