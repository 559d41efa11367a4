using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;

namespace LongboardRun.Tests.Fuzz;

/// <summary>What a mutation does to one content file.</summary>
public enum MutationKind { DropField, WrongType, NonFinite, ExtremeNumber, Truncate, DuplicateKey, Null, TinyNumber, LoneSurrogate, NotUtf8, LevelFile }

/// <summary>One mutated content file: which file, what was done, and the bytes that result.</summary>
public sealed record ContentMutation(string File, MutationKind Kind, byte[] Bytes)
{
    /// <summary>The bytes as text (bytes that are not UTF-8 shown as U+FFFD).</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>For a level file: which of the level mutations was made, and where.</summary>
    public string? Detail { get; init; }

    public override string ToString() => $"{Kind}{(Detail is null ? "" : $" ({Detail})")} in {File}: {(Text.Length > 300 ? Text[..300] + "..." : Text)}";
}

/// <summary>
/// Builds mutated copies of the shipped configuration assets and level files: a field dropped, a value of
/// the wrong type, NaN or an infinity, a huge, tiny or negative number, null, half a surrogate pair, bytes
/// that are not UTF-8, the text cut short, a key given twice; level files also get the level mutations
/// (numbers at their bounds, whole numbers as 4.0, blank texts, stacked objects ...).
/// </summary>
public static class ContentMutations
{
    private const string Raw = "__fuzz_raw_value__";

    private static readonly string[] WrongValues = ["\"text\"", "true", "null", "{}", "[]", "[1, 2]", "0", "\"\"", "\"4\"", "4.5", "\" \""];
    private static readonly string[] TinyValues = ["1e-50", "-1e-50", "1e-39", "5e-45", "1e-8", "0.0299"];
    private static readonly string[] NonFiniteValues = ["NaN", "Infinity", "-Infinity", "1e309", "-1e309", "\"NaN\""];
    private static readonly string[] ExtremeValues = ["-1", "-1e30", "1e30", "2147483648", "-2147483649", "9.3e18", "1e-45", "-0", "123456789"];

    /// <summary>The shipped JSON files that can be mutated, relative to the content folder.</summary>
    public static IReadOnlyList<string> Files(string contentRoot) =>
        Directory.GetFiles(Path.Combine(contentRoot, "Resources"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.GetFiles(Path.Combine(contentRoot, "levels"), "*.json"))
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToArray();

    /// <summary>Mutations of the given files, read once from <paramref name="contentRoot"/>.</summary>
    public static Gen<ContentMutation> Gen(string contentRoot)
    {
        var files = Files(contentRoot);
        var texts = files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(contentRoot, f)));
        return CsCheck.Gen.Select(
            CsCheck.Gen.Int[0, files.Count - 1], CsCheck.Gen.Enum<MutationKind>(), CsCheck.Gen.Int[0, 1_000_000], CsCheck.Gen.Int[0, 1_000_000],
            (f, kind, where, what) => Mutate(files[f], texts[files[f]], kind, where, what));
    }

    private static ContentMutation Mutate(string file, string text, MutationKind kind, int where, int what)
    {
        if (kind == MutationKind.LevelFile)
        {
            if (!file.StartsWith("levels/", StringComparison.Ordinal)) kind = MutationKind.Null;
            else
            {
                var kinds = Enum.GetValues<LevelMutationKind>();
                var level = LevelMutations.Apply(file, text, kinds[what % kinds.Length], where, what / kinds.Length);
                return new ContentMutation(file, kind, level.Bytes) { Detail = level.ToString() };
            }
        }
        return new ContentMutation(file, kind, ApplyBytes(text, kind, where, what));
    }

    /// <summary>Every kind of damage but the level mutations, done to a small JSON file of the player's (progress, settings).</summary>
    public static Gen<(MutationKind Kind, byte[] Bytes)> Damaged(string valid) =>
        CsCheck.Gen.Select(CsCheck.Gen.Enum<MutationKind>().Where(k => k != MutationKind.LevelFile), CsCheck.Gen.Int[0, 1_000_000], CsCheck.Gen.Int[0, 1_000_000],
            (kind, where, what) => (kind, ApplyBytes(valid, kind, where, what)));

    /// <summary>Applies one mutation to the bytes of the file (<see cref="MutationKind.NotUtf8"/> makes bytes no text can hold).</summary>
    public static byte[] ApplyBytes(string text, MutationKind kind, int where, int what)
    {
        if (kind != MutationKind.NotUtf8) return System.Text.Encoding.UTF8.GetBytes(Apply(text, kind, where, what));
        // A Latin-1 byte (é as 0xE9) or a stray 0xFF inside the first text of the file, as an old editor saves it.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text).ToList();
        int quote = text.IndexOf('"', where % Math.Max(1, text.Length));
        int at = quote < 0 ? 0 : System.Text.Encoding.UTF8.GetByteCount(text.AsSpan(0, quote + 1));
        bytes.Insert(at, what % 2 == 0 ? (byte)0xE9 : (byte)0xFF);
        return bytes.ToArray();
    }

    /// <summary>Applies one mutation; <paramref name="where"/> picks the place and <paramref name="what"/> the value.</summary>
    public static string Apply(string text, MutationKind kind, int where, int what)
    {
        if (kind == MutationKind.Truncate) return text[..(where % Math.Max(1, text.Length))];
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var places = new List<(JsonNode parent, string? key, int index)>();
        Collect(root, places);
        if (places.Count == 0) return text;
        var (parent, key, index) = places[where % places.Count];
        string raw;
        switch (kind)
        {
            case MutationKind.DropField:
                if (parent is JsonObject o) o.Remove(key!);
                else parent.AsArray().RemoveAt(index);
                return root.ToJsonString();
            case MutationKind.DuplicateKey:
                if (parent is not JsonObject obj) return root.ToJsonString();
                // JsonObject refuses a key twice, so the copy goes in under a marker renamed afterwards.
                obj[Raw] = obj[key!]?.DeepClone();
                return root.ToJsonString().Replace($"\"{Raw}\"", JsonSerializer.Serialize(key), StringComparison.Ordinal);
            case MutationKind.WrongType: raw = WrongValues[what % WrongValues.Length]; break;
            case MutationKind.NonFinite: raw = NonFiniteValues[what % NonFiniteValues.Length]; break;
            case MutationKind.Null: raw = "null"; break;
            case MutationKind.TinyNumber: raw = TinyValues[what % TinyValues.Length]; break;
            case MutationKind.LoneSurrogate: raw = LevelMutations.LoneSurrogates[what % LevelMutations.LoneSurrogates.Length]; break;
            case MutationKind.NotUtf8 or MutationKind.LevelFile: throw new ArgumentException($"{kind} makes bytes: use {nameof(ApplyBytes)}", nameof(kind));
            default: raw = ExtremeValues[what % ExtremeValues.Length]; break;
        }
        if (parent is JsonObject po) po[key!] = Raw;
        else parent.AsArray()[index] = Raw;
        return root.ToJsonString().Replace($"\"{Raw}\"", raw, StringComparison.Ordinal);
    }

    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> places)
    {
        if (node is JsonObject o)
            foreach (var (k, v) in o.ToArray())
            {
                places.Add((o, k, -1));
                if (v is not null) Collect(v, places);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                places.Add((a, null, i));
                if (a[i] is { } v) Collect(v, places);
            }
    }
}
