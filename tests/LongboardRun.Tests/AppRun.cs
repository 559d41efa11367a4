using Morrowick.Game.Scenes;
using Morrowick.Engine;

namespace LongboardRun.Tests;

/// <summary>A throw-away copy of the shipped content that a test may break, and a data folder.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        string shipped = EngineHost.FindContentRoot();
        Root = Path.Combine(Path.GetTempPath(), "lbr-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(shipped, file);
            if (rel.StartsWith("fonts", StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(Root, rel))!);
            File.Copy(file, Path.Combine(Root, rel));
        }
        // The font is large and never broken here.
        Directory.CreateSymbolicLink(Path.Combine(Root, "fonts"), Path.Combine(shipped, "fonts"));
        DataDirectory = Path.Combine(Root, "data");
    }

    public string Root { get; }
    public string DataDirectory { get; }

    public string Read(string relative) => File.ReadAllText(Path.Combine(Root, relative));

    public void Write(string relative, string text)
    {
        string file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void WriteBytes(string relative, byte[] bytes)
    {
        string file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>Replaces the one occurrence of <paramref name="from"/> in a content file.</summary>
    public void Replace(string relative, string from, string to)
    {
        string text = Read(relative);
        Assert.True(text.Contains(from, StringComparison.Ordinal), $"{relative} has no '{from}'");
        Write(relative, text.Replace(from, to, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Runs the app in-process as a player would see it: console on, both outputs captured.</summary>
public static class AppRun
{
    public sealed record Result(int ExitCode, string Out, string Error)
    {
        /// <summary>The run's analytics.jsonl, when the caller read it.</summary>
        public string Analytics { get; init; } = "";

        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private static readonly object Gate = new();

    public static Result Run(GameRun options) => Captured(() => GameApp.Run(options));

    /// <summary>The app's own command line, as a player types it, with both outputs captured.</summary>
    public static Result RunCommandLine(params string[] args) => Captured(() => GameApp.RunCommandLine(args));

    private static Result Captured(Func<int> run)
    {
        lock (Gate)
        {
            // Each run bootstraps the modules again, as a fresh process would.
            TestHost.ResetProcessWideState();
            var (oldOut, oldErr, console) = (Console.Out, Console.Error, Log.ConsoleEnabled);
            var (stdout, stderr) = (new StringWriter(), new StringWriter());
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Log.ConsoleEnabled = true;
            try
            {
                int code = run();
                return new Result(code, stdout.ToString(), stderr.ToString());
            }
            finally
            {
                Log.ConsoleEnabled = console;
                Console.SetOut(oldOut);
                Console.SetError(oldErr);
            }
        }
    }

    public static Result Run(ContentCopy content, int frames, bool autoplay = false) =>
        Run(new GameRun { Headless = true, Frames = frames, Autoplay = autoplay ? Autoplayer.Style.Play : null, ContentRoot = content.Root, DataDirectory = content.DataDirectory });
}
