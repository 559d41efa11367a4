using System.Text;
using System.Text.Json;

namespace Morrowick.Engine;

/// <summary>The analytics record of one host.</summary>
public sealed class VentrixService : IFrameSystem
{
    private readonly List<VentrixCall> _calls = new();
    private bool _writeFailed;
    private bool _checkedEnd;

    // Plain UTF-8: a byte-order mark would make the first line unreadable to line-by-line JSON readers.
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private static bool EndsMidLine(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }

    /// <summary>Size past which the file is moved to <see cref="EarlierFile"/> before the next call is appended.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private long _size = -1;

    /// <summary>Where the previous full record is kept: "analytics.1.jsonl" beside it.</summary>
    public static string EarlierFile(string path) => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + Path.GetExtension(path));

    public IReadOnlyList<VentrixCall> Calls => _calls;
    internal VentrixSdk? Sdk { get; set; }

    /// <summary>The file the calls are appended to, or null when the host keeps no data folder.</summary>
    public string? FilePath => EngineHost.Current is not { DataDirectory: not null, DataReadOnly: false } ? null : Path.Combine(Application.DataPath, Ventrix.FileName);

    internal void Record(string name, string? level)
    {
        var call = new VentrixCall(name, level, Time.RealtimeSinceStartupAsDouble, Time.FrameCount, DateTime.UtcNow);
        _calls.Add(call);
        string? path = FilePath;
        if (path is null) return;
        try
        {
            string line = ToJsonLine(call);
            if (_size < 0) _size = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (_size >= MaxFileBytes)
            {
                // The record rotates: the last full file is kept as analytics.1.jsonl, the one before goes.
                File.Move(path, EarlierFile(path), overwrite: true);
                _size = 0;
            }
            // A line cut short by a crash must not swallow the next record.
            if (!_checkedEnd && EndsMidLine(path)) line = "\n" + line;
            _checkedEnd = true;
            File.AppendAllText(path, line, Utf8NoBom);
            _size += Utf8NoBom.GetByteCount(line);
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game; say so once per run of failures.
            if (!_writeFailed) Log.Warning($"Ventrix: could not append to '{path}': {e.Message}. The call is kept in memory only.");
            _writeFailed = true;
        }
    }

    public static string ToJsonLine(VentrixCall call)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("event", call.Name);
            if (call.Level is not null) w.WriteString("level", call.Level);
            w.WriteString("utc", call.UtcTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteNumber("realtime", Math.Round(call.RealTime, 4));
            w.WriteNumber("frame", call.Frame);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    void IFrameSystem.OnShutdown() => Sdk = null;
}
