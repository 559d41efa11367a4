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

    public IReadOnlyList<VentrixCall> Calls => _calls;
    internal VentrixSdk? Sdk { get; set; }

    /// <summary>The file the calls are appended to, or null when the host keeps no data folder.</summary>
    public string? FilePath => EngineHost.Current?.DataDirectory is null ? null : Path.Combine(Application.DataPath, Ventrix.FileName);

    internal void Record(string name, string? level)
    {
        var call = new VentrixCall(name, level, Time.RealtimeSinceStartupAsDouble, Time.FrameCount, DateTime.UtcNow);
        _calls.Add(call);
        string? path = FilePath;
        if (path is null) return;
        try
        {
            string line = ToJsonLine(call);
            // A line cut short by a crash must not swallow the next record.
            if (!_checkedEnd && EndsMidLine(path)) line = "\n" + line;
            _checkedEnd = true;
            File.AppendAllText(path, line, Utf8NoBom);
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
