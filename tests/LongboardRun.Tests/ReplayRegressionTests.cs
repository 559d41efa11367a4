using Morrowick.Game;
using Morrowick.Game.Scenes;

namespace LongboardRun.Tests;

/// <summary>
/// Recordings of shipped levels (a win, a saw death, a cut the run survives, a barrier death) replayed
/// headless: each must print the trace recorded beside it. A change that alters the simulation on purpose
/// refreshes them with Replays/refresh.sh (see the README).
/// </summary>
public sealed class ReplayRegressionTests : AppRunTest
{
    private static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Replays");

    public static TheoryData<string> Recordings()
    {
        var data = new TheoryData<string>();
        foreach (var line in File.ReadAllLines(Path.Combine(Folder, "expected.txt")))
            if (line.Length > 0) data.Add(line.Split(' ', 2)[0]);
        return data;
    }

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_regression_recording_replays_to_its_expected_trace(string name)
    {
        string expected = File.ReadAllLines(Path.Combine(Folder, "expected.txt")).Single(l => l.StartsWith(name + " ", StringComparison.Ordinal))[(name.Length + 1)..];
        string path = Path.Combine(Folder, name);
        var recording = ReplayFile.Read(path);
        Assert.True(expected == RunTrace.FormatLine(recording.TraceSteps, recording.TraceHash),
            $"{name}: expected.txt says '{expected}' but the recording holds {RunTrace.FormatLine(recording.TraceSteps, recording.TraceHash)}; run Replays/refresh.sh");

        var run = AppRun.Run(new GameRun { Headless = true, ReplayPath = path, DataDirectory = DataDir });

        Assert.True(run.ExitCode == GameApp.ExitOk, $"{name}: the replay was refused or failed: {run.Error}");
        string got = run.Out.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("trace: ", StringComparison.Ordinal)) ?? "(no trace line)";
        Assert.True(expected == got, $"{name}: expected '{expected}', replayed '{got}'. {run.Error.Trim()} (refresh with Replays/refresh.sh if the change was meant)");
    }
}
