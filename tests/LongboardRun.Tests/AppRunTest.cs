using System.Text.RegularExpressions;
using Morrowick.Engine;

namespace LongboardRun.Tests;

/// <summary>A run of the app's own command line with a throw-away data folder.</summary>
public abstract class AppRunTest : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "lbr-run-" + Guid.NewGuid().ToString("N"));

    protected AppRunTest()
    {
        Log.ConsoleEnabled = false;
        // Each run bootstraps the modules again, as a fresh process would.
        TestHost.ResetProcessWideState();
    }

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
        GC.SuppressFinalize(this);
    }
}

/// <summary>Runs the command line and keeps what it printed; the --stats line's pattern.</summary>
internal static class StatsRun
{
    public static readonly Regex Line = new(
        @"^frames (?<frames>\d+), frame ms p50 (?<p50>\d+\.\d\d) p95 (?<p95>\d+\.\d\d) p99 (?<p99>\d+\.\d\d), draws (?<draws>\d+), triangles (?<triangles>\d+)$");

    public static (int Code, string[] Lines) Run(string[] args)
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        try { code = GameApp.RunCommandLine(args); }
        finally { Console.SetOut(old); }
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
