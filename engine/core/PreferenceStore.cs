using System.Text.Json;

namespace Morrowick.Engine;

/// <summary>
/// Integers, floats and texts by key, kept in one JSON file, written through <see cref="AtomicFile"/>
/// so a crash never leaves half a file. A save that fails is retried with growing pauses.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>First pause after a failed save, doubled after each further failure up to <see cref="MaxRetryDelay"/>.</summary>
    public const double FirstRetryDelay = 1.0, MaxRetryDelay = 60.0;

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly string? _file;
    private int _failedSaves;
    private double _retryAt = double.NegativeInfinity;

    /// <summary>An in-memory store (nothing is written).</summary>
    public PreferenceStore() { }

    /// <summary>A store backed by <paramref name="file"/>; an unreadable file is kept aside and the store starts empty.</summary>
    /// <param name="what">What the file holds, as its warnings name it ("Preferences", "Rewards", "Settings").</param>
    /// <param name="readOnly">The folder cannot be written: the store is read and never saved.</param>
    /// <param name="keepAnyValue">Keep every value as written (true/false, lists, ...) for the reader to judge key
    /// by key, and make no copy of the file for a value of another kind.</param>
    public PreferenceStore(string file, string what = "Preferences", bool readOnly = false, bool keepAnyValue = false)
    {
        _file = Path.GetFullPath(file);
        _what = what;
        ReadOnly = readOnly;
        _keepAnyValue = keepAnyValue;
        Load();
    }

    private readonly string _what = "Preferences";
    private readonly bool _keepAnyValue;

    // A store that keeps any value holds settings: without its file the defaults apply.
    private string EmptyStart => (_keepAnyValue ? "the default " : "empty ") + _what.ToLowerInvariant();

    /// <summary>Values change in memory only; the file is never written (the caller has said why, once).</summary>
    public bool ReadOnly { get; }

    public string? FilePath => _file;

    /// <summary>True when something changed since the last flush.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>A copy of the keys held now, in no particular order (safe to change the store while walking it).</summary>
    public string[] Keys() => _values.Keys.ToArray();

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) ? f : defaultValue;

    /// <summary>An on/off value written as true/false or as 1/0; false when the key holds anything else.</summary>
    public bool TryGetFlag(string key, out bool value)
    {
        value = false;
        if (!_values.TryGetValue(key, out var v)) return false;
        switch (v.ValueKind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: return true;
            case JsonValueKind.Number when v.TryGetInt32(out int i) && i is 0 or 1: value = i == 1; return true;
            default: return false;
        }
    }

    /// <summary>
    /// <see cref="GetInt"/> for a value the game relies on: one stored as another kind ("4", 4.5, 1e30) still
    /// reads as the default, but is named in one warning and the file as it was is kept beside it; the
    /// value itself stays in the store (and the file) until it is written.
    /// </summary>
    public int ReadInt(string key, int defaultValue = 0)
    {
        if (_values.TryGetValue(key, out var v) && !(v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _)))
            NoteWrongKind(key, v, "a whole number", defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return GetInt(key, defaultValue);
    }

    /// <summary><see cref="GetFloat"/> with the warning of <see cref="ReadInt"/> for a value of another kind.</summary>
    public float ReadFloat(string key, float defaultValue = 0f)
    {
        if (_values.TryGetValue(key, out var v) && !(v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)))
            NoteWrongKind(key, v, "a number", defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return GetFloat(key, defaultValue);
    }

    private readonly HashSet<string> _wrongKindNoted = new(StringComparer.Ordinal);
    private string? _wrongKindCopy;

    private void NoteWrongKind(string key, JsonElement value, string expected, string reads)
    {
        if (!_wrongKindNoted.Add(key)) return;
        string raw = value.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        string where = _file is null ? _what : $"{_what} file {_file}";
        // One copy per run, taken before anything is written: the value may be the player's progress.
        if (_file is not null && _wrongKindCopy is null && File.Exists(_file)) _wrongKindCopy = AtomicFile.KeepCopy(_file, out _) ?? "";
        string kept = string.IsNullOrEmpty(_wrongKindCopy) ? "" : $"; the file as it was is kept as {_wrongKindCopy}";
        Log.Warning($"{where}: key '{key}' holds {raw} where {expected} is kept; it reads as {reads} and is left as it is until the game writes it{kept}.");
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value));
    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value));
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
        IsDirty = true;
    }

    /// <summary>
    /// Writes the file if anything changed. After a failed save the next tries wait 1 s, 2 s, 4 s ...
    /// (at most a minute) of real time, unless <paramref name="force"/> (quitting, an explicit save).
    /// </summary>
    public void Flush(bool force = false)
    {
        if (!IsDirty) return;
        if (_file is null || ReadOnly) { IsDirty = false; return; }
        double now = Time.RealtimeSinceStartupAsDouble;
        if (!force && now < _retryAt) return;
        try
        {
            AtomicFile.Write(_file, WriteValues);
            IsDirty = false;
            if (_failedSaves > 0) Log.Info($"Preferences saved to {_file} again after {_failedSaves} failed attempt(s).");
            _failedSaves = 0;
            _retryAt = double.NegativeInfinity;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One error per run of failures: a full disk must not write a line every frame.
            if (_failedSaves == 0) Log.Error($"Could not save preferences to {_file}: {e.Message}. Retrying; the values are kept in memory meanwhile.");
            _failedSaves++;
            _retryAt = now + Math.Min(MaxRetryDelay, FirstRetryDelay * Math.Pow(2, Math.Min(_failedSaves - 1, 16)));
        }
    }

    /// <summary>Saves failed since the last successful save.</summary>
    public int FailedSaves => _failedSaves;

    private void WriteValues(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WritePropertyName(k);
            v.WriteTo(writer);
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        if (_file is null || !File.Exists(_file)) return;
        try
        {
            var bytes = AtomicFile.WithoutBom(File.ReadAllBytes(_file));
            // The JSON reader decodes texts only when asked: bytes that are not UTF-8 are refused here, whole.
            StrictUtf8.GetCharCount(bytes.Span);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException($"expected an object, found {doc.RootElement.ValueKind}");
            string? copy = null;
            int index = 0;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                index++;
                string? name = TextOf(p);
                string? odd = name is null ? "a name that is not valid text (half a surrogate pair)"
                    // A store that keeps any value leaves true/false, lists and the like to its reader.
                    : !_keepAnyValue && p.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String) ? Describe(p.Value.ValueKind)
                    : p.Value.ValueKind == JsonValueKind.String && !IsText(p.Value) ? "a text holding half a surrogate pair" : null;
                // One odd value costs that key only, not the player's whole progress; the file as it
                // was is kept beside it, since the next save leaves the key out.
                if (odd is not null)
                {
                    copy ??= AtomicFile.KeepCopy(_file, out _) ?? "";
                    string kept = copy.Length > 0 ? $" (the file as it was is kept as {copy})" : "";
                    string key = name is null ? $"number {index}" : $"'{name}'";
                    Log.Warning($"{_what} file {_file}: key {key} holds {odd}, expected a number or a text; the key is dropped{kept}.");
                    continue;
                }
                if (_values.ContainsKey(name!))
                    Log.Warning($"{_what} file {_file}: key '{name}' is given twice; the last value is kept.");
                _values[name!] = p.Value.Clone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            _values.Clear();
            if (AtomicFile.KeepAside(_file, out string? moveError) is { } aside)
                Log.Warning($"{_what} file {_file} could not be read ({e.Message}); it was kept as {aside} and the game starts with {EmptyStart}.");
            else
                Log.Warning($"{_what} file {_file} could not be read ({e.Message}) nor moved aside ({moveError}); the game starts with {EmptyStart}.");
        }
    }

    /// <summary>UTF-8 that refuses bytes which are not UTF-8, for files the game reads from outside.</summary>
    public static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static string? TextOf(JsonProperty p)
    {
        try { return p.Name; }
        catch (InvalidOperationException) { return null; }
    }

    private static bool IsText(JsonElement e)
    {
        try { _ = e.GetString(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        _ => "null",
    };
}
