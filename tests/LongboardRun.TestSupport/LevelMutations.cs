/*
 * Builds broken or borderline level files from good ones for property tests. Gen normalises the
 * given texts, then draws a file, a kind and two whole numbers, and hands them to Apply, which
 * does the work without any randomness of its own, so the same arguments give the same mutation.
 * Apply parses the text afresh on each call, lists the places in it with Collect, changes one and
 * returns the bytes. Values that JsonNode could not hold in the wanted spelling go in as a marker
 * string and are swapped in the finished text. Where a kind does not fit the level or the place
 * picked, the text comes back unmutated.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace LongboardRun.TestSupport;

/// <summary>
/// Mutated level files for the reader, the schema and the whole program: numbers at the edges of single
/// precision and of each field's range, whole numbers in other spellings, nulls, texts that are blank in
/// some alphabet or hold a lone surrogate, bytes that are not UTF-8, lists past their length and objects
/// stacked on one spot.
/// </summary>
public static class LevelMutations
{
    /// <summary>
    /// Stands in the tree where raw JSON text belongs, and is replaced after serialising. It must
    /// not occur in a level and must hold only characters the serialiser leaves unescaped, or the
    /// replacement would miss it.
    /// </summary>
    private const string Raw = "__mutation_raw_value__";

    /// <summary>
    /// Kept as text because the spelling is part of the test: 1e309 is beyond a double, and 3.4e38
    /// still fits single precision while 3.5e38 does not.
    /// </summary>
    public static readonly string[] ExtremeNumbers =
    [
        "1e-50", "-1e-50", "1e-39", "5e-45", "1.1754943508222875e-38", "1.2e-38", "3.4e38", "3.5e38", "-3.5e38", "1e39", "1e30",
        "-1e30", "0", "-0", "-1", "0.5", "2", "4", "20", "30", "100", "0.03", "0.0299", "23.9", "1000", "1e3", "2147483648", "1e309",
    ];

    public static readonly string[] WholeNumberForms = ["4.0", "4e0", "40e-1", "4.5", "2.0", "20.0", "1.0e1", "0.0", "-0.0", "1e2"];

    /// <summary>
    /// Complete JSON tokens, quotes and escapes included, since they are pasted into the serialised
    /// text as they stand. The last one is a whole surrogate pair, the valid counterpart of
    /// LoneSurrogates.
    /// </summary>
    public static readonly string[] Texts =
    [
        "\"\"", "\" \"", "\"\\t\"", "\"\\u00a0\"", "\"\\u0085\"", "\"\\ufeff\"", "\"\\u2028\"", "\"\\u3000 \"", "\"\\u200b\"", "\"x\"",
        "\"#aabbcc\"", "\"#AABBCC\"", "\"#aabbcc\\n\"", "\"#aabbc\"", "\"#gggggg\"", "\"snow\"", "\"Snow\"", "\"level.schema.json\"",
        "\"\\ud83d\\ude00\"",
    ];

    public static readonly string[] LoneSurrogates = ["\"\\ud800\"", "\"a\\udc00b\"", "\"\\ude00\\ud83d\"", "\"x\\udbff\""];

    private static readonly JsonDocumentOptions Comments = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Mutations of the given level texts (name → text).</summary>
    public static Gen<LevelMutation> Gen(IReadOnlyDictionary<string, string> levels)
    {
        // Sorted so that a drawn index means the same file whatever order the dictionary lists its
        // keys in.
        var names = levels.Keys.Order(StringComparer.Ordinal).ToArray();
        // Parsing and writing again drops comments, trailing commas and spacing, so an unmutated
        // result is plain JSON too.
        var roots = names.ToDictionary(n => n, n => JsonNode.Parse(levels[n], documentOptions: Comments)!.ToJsonString());
        // Int ranges include both ends, hence Length - 1. The last two numbers are only reduced by
        // remainders later, so they need not know how many places or values there are.
        return CsCheck.Gen.Select(CsCheck.Gen.Int[0, names.Length - 1], CsCheck.Gen.Enum<LevelMutationKind>(), CsCheck.Gen.Int[0, 1_000_000], CsCheck.Gen.Int[0, 1_000_000],
            (f, kind, where, what) => Apply(names[f], roots[names[f]], kind, where, what));
    }

    /// <summary>Applies one mutation; <paramref name="where"/> picks the place and <paramref name="what"/> the value.</summary>
    public static LevelMutation Apply(string name, string text, LevelMutationKind kind, int where, int what)
    {
        var root = JsonNode.Parse(text, documentOptions: Comments)!;
        var places = new List<(JsonNode Parent, string? Key, int Index, string Path)>();
        Collect(root, "", places);
        LevelMutation Done(string path, string json) => new(name, kind, path, Encoding.UTF8.GetBytes(json));

        switch (kind)
        {
            case LevelMutationKind.BothMotions:
            {
                // This kind and the list kinds look fields up by name, so the root must be an
                // object. Without barriers the text is returned unchanged.
                var barriers = root["barriers"] as JsonArray;
                if (barriers is null || barriers.Count == 0) return Done("barriers", text);
                var b = barriers[where % barriers.Count]!.AsObject();
                var slide = new JsonObject { ["amplitude"] = 0.2, ["period"] = 2 };
                var swing = new JsonObject { ["angle"] = 30, ["period"] = 2 };
                // Assigning null keeps the field with the value null instead of removing it. With
                // what = 4, 4 % 3 = 1 writes "slide": null beside a real swing.
                switch (what % 3)
                {
                    case 0: b["slide"] = slide; b["swing"] = swing; break;
                    case 1: b["slide"] = null; b["swing"] = swing; break;
                    default: b["slide"] = slide; b["swing"] = null; break;
                }
                return Done($"barriers[{where % barriers.Count}]", root.ToJsonString());
            }
            case LevelMutationKind.LongList:
            case LevelMutationKind.Stacked:
            {
                string[] lists = ["skaters", "coins", "barriers", "slicers"];
                string list = lists[where % lists.Length];
                var array = root[list] as JsonArray;
                if (array is null || array.Count == 0) return Done(list, text);
                // 1001 is one past the limit of 1 000. A stack aims at 2 to 61 entries in total:
                // what = 65 gives 2 + 5 = 7, so a list of three gains four copies, and one that
                // already has seven stays as it is.
                int count = kind == LevelMutationKind.LongList ? 1001 : 2 + what % 60;
                var first = array[0]!;
                // A node can have only one parent, so each added entry has to be a clone; adding
                // the first one itself would throw.
                for (int i = array.Count; i < count; i++) array.Add(first.DeepClone());
                return Done(list, root.ToJsonString());
            }
            case LevelMutationKind.NotUtf8:
            {
                // A name spelt in Latin-1, as an old editor saves it: é as the single byte 0xE9.
                string json = root.ToJsonString();
                int at = json.IndexOf("\"name\":\"", StringComparison.Ordinal);
                var bytes = Encoding.UTF8.GetBytes(json).ToList();
                // The search text is 8 characters long, so at + 8 lies just behind the name's
                // opening quote. The character position is turned into a byte position because the
                // insertion is made in bytes. Without a name the byte goes in behind the first
                // character.
                int insert = at < 0 ? 1 : Encoding.UTF8.GetByteCount(json.AsSpan(0, at + 8));
                bytes.Insert(insert, (what % 2 == 0) ? (byte)0xE9 : (byte)0xFF);
                return new LevelMutation(name, kind, "name", bytes.ToArray());
            }
        }

        if (places.Count == 0) return Done("", text);
        var (parent, key, index, path) = places[where % places.Count];
        switch (kind)
        {
            case LevelMutationKind.Drop:
                if (parent is JsonObject o) o.Remove(key!);
                else parent.AsArray().RemoveAt(index);
                return Done(path, root.ToJsonString());
            case LevelMutationKind.UnknownField:
                // The extra field lands beside the place picked; if that place is a list entry,
                // nothing is added.
                if (parent is JsonObject u) u["zzUnknown"] = 1;
                return Done(path, root.ToJsonString());
            case LevelMutationKind.DuplicateKey:
                if (parent is not JsonObject obj) return Done(path, root.ToJsonString());
                // JsonObject refuses a key twice, so the copy goes in under a marker renamed afterwards.
                obj[Raw] = obj[key!]?.DeepClone();
                // For "period": 2 the tree holds the marker key with a second 2 at the object's
                // end, and renaming it gives "period" twice. The key is serialised so that it is
                // escaped as in the rest of the text.
                return Done(path, root.ToJsonString().Replace($"\"{Raw}\"", JsonSerializer.Serialize(key), StringComparison.Ordinal));
        }

        // Must run before the marker is written, because Nudged reads the value that is about to
        // be overwritten. The last arm serves LoneSurrogate and would also catch a kind added
        // later without an arm.
        string raw = kind switch
        {
            LevelMutationKind.ExtremeNumber => ExtremeNumbers[what % ExtremeNumbers.Length],
            LevelMutationKind.NudgedNumber => Nudged(Value(parent, key, index), what),
            LevelMutationKind.WholeNumberForm => WholeNumberForms[what % WholeNumberForms.Length],
            LevelMutationKind.Null => "null",
            LevelMutationKind.Text => Texts[what % Texts.Length],
            _ => LoneSurrogates[what % LoneSurrogates.Length],
        };
        if (parent is JsonObject po) po[key!] = Raw;
        else parent.AsArray()[index] = Raw;
        return Done(path, root.ToJsonString().Replace($"\"{Raw}\"", raw, StringComparison.Ordinal));
    }

    private static JsonNode? Value(JsonNode parent, string? key, int index) => parent is JsonObject o ? o[key!] : parent.AsArray()[index];

    /// <summary>The number a hair above or below itself, or on a round value near it.</summary>
    private static string Nudged(JsonNode? value, int what)
    {
        // Anything but a number counts as 1.0, so a text or an object picked here becomes a number
        // near 1.
        double v = value is JsonValue jv && jv.TryGetValue(out double d) ? d : 1.0;
        double[] steps = [1e-8, -1e-8, 1e-6, -1e-6, 0];
        double step = steps[what % steps.Length];
        // The step is relative to the size of the value: 30 with 1e-8 becomes about 30.0000003.
        // Zero has no size to scale by, so it moves by the step itself.
        double nudged = step == 0 ? Math.Round(v) : v + (v == 0 ? step : Math.Abs(v) * step);
        return nudged.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Lists parents before their children, with paths such as barriers[2].slide.period. A field
    /// has a key and index -1, a list entry a null key and its index. Null values are listed but
    /// not entered, and the root itself is not a place.
    /// </summary>
    private static void Collect(JsonNode node, string path, List<(JsonNode, string?, int, string)> places)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o.ToArray())
            {
                string p = path.Length == 0 ? k : $"{path}.{k}";
                places.Add((o, k, -1, p));
                if (v is not null) Collect(v, p, places);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                string p = $"{path}[{i}]";
                places.Add((a, null, i, p));
                if (a[i] is { } v) Collect(v, p, places);
            }
    }
}
