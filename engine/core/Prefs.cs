/*
 * Holds preferences in memory as JSON elements and copies them to disk only when Flush is called.
 * The constructor loads the file once; after that the getters and setters touch just the
 * dictionary, and a change raises IsDirty, which Flush checks and clears. The static Prefs class
 * passes its calls on to the store of the running EngineHost, so game code needs no reference to a
 * store.
 */
using System.Text.Json;

namespace Morrowick.Engine;

/// <summary>
/// Integers, floats and texts by key, kept in one JSON file. Writes go to a temporary file that is
/// renamed over the old one, so a crash never leaves half a file.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Null for an in-memory store; Flush then clears IsDirty and writes nothing.
    /// </summary>
    private readonly string? _file;

    /// <summary>An in-memory store (nothing is written).</summary>
    public PreferenceStore() { }

    /// <summary>A store backed by <paramref name="file"/>; an unreadable file is kept aside and the store starts empty.</summary>
    public PreferenceStore(string file)
    {
        _file = Path.GetFullPath(file);
        Load();
    }

    public string? FilePath => _file;

    /// <summary>True when something changed since the last flush.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Nothing is converted: a text "4", a fraction such as 4.5 or a number beyond the int range
    /// gives the default, just as a missing key does.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    /// <summary>
    /// JSON has no NaN or infinity, so the serializer throws on them before the stored value is
    /// touched.
    /// </summary>
    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));
    /// <summary>
    /// Null is stored as an empty text, so the key exists afterwards and GetString returns that
    /// text, not its default.
    /// </summary>
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    private void Set(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        // Set even when the new value equals the old one, so the next Flush writes the file again.
        IsDirty = true;
    }

    /// <summary>Writes the file if anything changed.</summary>
    public void Flush()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (_file is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
            // The temporary file sits in the same folder, so the move below is a rename within one
            // volume.
            string tmp = _file + ".tmp";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                // Sorting by key makes the same values give the same file, whatever order they
                // were set in.
                foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    writer.WritePropertyName(k);
                    v.WriteTo(writer);
                }
                writer.WriteEndObject();
                // The writer's buffer must reach the stream before the stream is forced to disk,
                // or the end of the JSON would miss that flush.
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            // Runs after both usings have closed the temporary file, which was opened with
            // FileShare.None.
            File.Move(tmp, _file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true; // try again at the next flush
            Log.Error($"Could not save preferences to {_file}: {e.Message}");
        }
    }

    private void Load()
    {
        if (_file is null || !File.Exists(_file)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException($"expected an object, found {doc.RootElement.ValueKind}");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A single value of another kind rejects the whole file: the throw lands in the
                // catch below.
                if (p.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String))
                    throw new JsonException($"key '{p.Name}' holds {p.Value.ValueKind}, expected a number or a text");
                // Clone detaches the value from doc, which is disposed when the block ends.
                _values[p.Name] = p.Value.Clone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            // Drops the keys read before the failure, so the store starts empty rather than half
            // filled.
            _values.Clear();
            string aside = $"{_file}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                // An existing file of that name is not replaced; the move then throws an
                // IOException and the second warning is logged.
                File.Move(_file, aside, overwrite: false);
                Log.Warning($"Preferences file {_file} could not be read ({e.Message}); it was kept as {aside} and the game starts with empty preferences.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Preferences file {_file} could not be read ({e.Message}) nor moved aside ({moveError.Message}); the game starts with empty preferences.");
            }
        }
    }
}


/// <summary>Static front of the running host's preference store.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up on each call, so no store is held here from one host to the next.
    /// </summary>
    private static PreferenceStore S => EngineHost.Require().Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Flush();
}
