using System.Globalization;
using System.Text.Json;
using Morrowick.Engine;

namespace Morrowick.Game.Level;

/// <summary>
/// Reads and checks a level file. Every field is checked against the others (objects before the finish line,
/// inside the track, the finish line before the end of the path ...); unknown fields are errors too, so a typo
/// is never silently replaced by a default.
/// </summary>
public static class LevelFile
{
    public const string Folder = "levels";

    /// <summary>The published schema beside the level files; not a level itself.</summary>
    public const string SchemaFileName = "level.schema.json";

    /// <summary>Most entries in any one list of a level file.</summary>
    public const int MaxListLength = LevelLimits.MaxListLength;

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The level files in a folder (every .json but the schema), sorted by name.</summary>
    public static string[] FilesIn(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var files = Array.FindAll(Directory.GetFiles(folder, "*.json"),
            f => !string.Equals(System.IO.Path.GetFileName(f), SchemaFileName, StringComparison.OrdinalIgnoreCase));
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>The name a shipped level file has in messages, e.g. "content/levels/level01.json".</summary>
    public static string DisplayName(string fileName) => $"content/{Folder}/{fileName}";

    /// <summary>Loads content/levels/{fileName} from the content folder.</summary>
    public static LevelData Load(string contentRoot, string fileName) =>
        LoadPath(System.IO.Path.Combine(contentRoot, Folder, fileName), DisplayName(fileName));

    /// <summary>Loads a level file from anywhere; <paramref name="display"/> names it in errors.</summary>
    public static LevelData LoadPath(string full, string display)
    {
        byte[] bytes;
        try { bytes = System.IO.File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(display, "", $"cannot be read ({e.Message})");
        }
        return Parse(Decode(bytes, display), display);
    }


    /// <summary>The file's text; bytes that are not UTF-8 are an error, never quietly replaced.</summary>
    public static string Decode(byte[] bytes, string display)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return PreferenceStore.StrictUtf8.GetString(bytes, start, bytes.Length - start); }
        catch (System.Text.DecoderFallbackException e)
        {
            int at = Math.Clamp(start + Math.Max(e.Index, 0), 0, bytes.Length);
            int line = 1 + bytes.AsSpan(0, at).Count((byte)'\n');
            throw new LevelFileException(display, "", $"is not UTF-8 text (byte {at} on line {line} is not UTF-8); save it as UTF-8");
        }
    }

    /// <summary>Reads a level from its text; <paramref name="display"/> names the file in errors.</summary>
    public static LevelData Parse(string json, string display)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            throw new LevelFileException(display, "", $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})");
        }
        using (doc)
        {
            var r = new LevelReader(display);
            return r.Level(doc.RootElement);
        }
    }

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message.TrimEnd('.');
    }

    internal static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A value as given: two decimals when that is all it has, else in full (30.00000001, 1E-50).</summary>
    internal static string Num(double v) =>
        Math.Round(v, 2) == v ? v.ToString("0.##", CultureInfo.InvariantCulture) : v.ToString("R", CultureInfo.InvariantCulture);
}
