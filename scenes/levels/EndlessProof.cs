using Morrowick.Engine;
using System.Diagnostics;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Proves one generated level file by playing it in two child processes of the game itself, headless: the
/// perfect automatic player must win it and a never-steering one must lose it. Each simulation needs a process
/// of its own because the event bus's channels belong to the process: a second game in this one would hear the
/// live game's events and it ours. Every argument is passed as its own list entry; no shell sees them.
/// </summary>
public sealed class EndlessProof
{
    /// <summary>Frames a child may play: several times the longest try; it quits at the end of its one try.</summary>
    public const int ChildFrames = 12000;

    private readonly (Process Process, string DataDir)[] _runs;

    private readonly string _workDir;

    public EndlessProof(ProofCommand command, string levelFile, string workDir)
    {
        LevelFile = levelFile;
        _workDir = workDir;
        _runs = new[] { Start(command, levelFile, Path.Combine(workDir, "perfect"), null), Start(command, levelFile, Path.Combine(workDir, "no-steering"), "no-steering") };
    }

    public string LevelFile { get; }

    public bool Done => Array.TrueForAll(_runs, r => r.Process.HasExited);

    /// <summary>Waits for both children (they quit at the end of their one try).</summary>
    public void Wait()
    {
        foreach (var r in _runs) r.Process.WaitForExit();
    }

    /// <summary>Ends both children if they still run (the game is quitting): they are this proof's own processes.</summary>
    public void Stop()
    {
        foreach (var r in _runs)
        {
            try { if (!r.Process.HasExited) r.Process.Kill(); }
            catch (InvalidOperationException) { } // exited meanwhile
            r.Process.WaitForExit(1000);
            r.Process.Dispose();
        }
        try { Directory.Delete(_workDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // a child's last write; the next proof of this seed starts afresh
    }

    /// <summary>The outcome once <see cref="Done"/>: whether the perfect player won and the never-steering player lost.</summary>
    public (bool PerfectWon, bool StillLost) Outcome()
    {
        Wait();
        bool won = Line(_runs[0].DataDir)?.StartsWith(LevelResultLog.ResultPrefix, StringComparison.Ordinal) == true;
        bool lost = Line(_runs[1].DataDir)?.StartsWith(LevelResultLog.FailedPrefix, StringComparison.Ordinal) == true;
        foreach (var r in _runs) r.Process.Dispose();
        // The children's logs and progress have said what they had to; the level file itself stays.
        try { Directory.Delete(_workDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Endless level: could not remove {_workDir}: {e.Message}"); }
        return (won, lost);
    }

    private static (Process, string) Start(ProofCommand command, string levelFile, string dataDir, string? style)
    {
        // A log left by an earlier, interrupted proof of this seed must not be read as this one's.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        Directory.CreateDirectory(dataDir);
        var info = new ProcessStartInfo(command.FileName)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in command.Arguments) info.ArgumentList.Add(a);
        foreach (var a in new[] { "--headless", "--level-file", levelFile, "--tries", "1", "--frames", ChildFrames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir, "--mute", "--autoplay" })
            info.ArgumentList.Add(a);
        if (style is not null) info.ArgumentList.Add(style);
        var p = Process.Start(info) ?? throw new InvalidOperationException($"Could not start {command.FileName} to prove {levelFile}");
        // Drained so a chatty child never blocks on a full pipe.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return (p, dataDir);
    }

    /// <summary>The child's first result or failure line: a level file's runs keep their data in its level-file folder.</summary>
    private static string? Line(string dataDir)
    {
        string log = Path.Combine(dataDir, "level-file", "longboardrun.log");
        if (!File.Exists(log)) return null;
        foreach (var line in File.ReadLines(log))
        {
            int at = line.IndexOf(LevelResultLog.ResultPrefix, StringComparison.Ordinal);
            if (at < 0) at = line.IndexOf(LevelResultLog.FailedPrefix, StringComparison.Ordinal);
            if (at >= 0) return line[at..];
        }
        return null;
    }
}
