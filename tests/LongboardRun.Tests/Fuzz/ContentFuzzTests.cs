using Morrowick.Game.Scenes;
using CsCheck;
using Morrowick.Engine;

namespace LongboardRun.Tests.Fuzz;

/// <summary>
/// Mutated configuration assets and level files either load or fail with the content's own error naming
/// the file (and the field, where the text still parses), never another exception, never a hang.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    /// <summary>Inputs per run of the quick property in the ordinary test run.</summary>
    private const int QuickInputs = 200;

    private static readonly TimeSpan HangAfter = TimeSpan.FromSeconds(30);

    private readonly ContentCopy _content = new();
    private readonly LogCapture _logs;

    public ContentFuzzTests()
    {
        Log.ConsoleEnabled = false;
        _logs = Log.Capture();
    }

    public void Dispose()
    {
        _logs.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void Every_mutated_content_file_loads_or_fails_naming_its_file()
    {
        var original = ContentMutations.Files(_content.Root).ToDictionary(f => f, _content.Read);
        ContentMutations.Gen(_content.Root).Sample(m =>
        {
            try { LoadOrExplain(m); }
            finally { _content.Write(m.File, original[m.File]); }
        }, iter: QuickInputs, threads: 1);
    }

    /// <summary>
    /// The long form: each mutated input runs the whole program headless with the automatic player, as a
    /// player would start it. Off in the ordinary test run; bench/fuzz-content.sh runs it.
    /// </summary>
    [ProgramRunFact]
    public void Mutated_inputs_through_the_whole_program_never_hang_exit_0_unplayed_or_print_stack_traces()
    {
        int runs = int.Parse(Environment.GetEnvironmentVariable(ProgramRunFactAttribute.Variable)!, System.Globalization.CultureInfo.InvariantCulture);
        var original = ContentMutations.Files(_content.Root).ToDictionary(f => f, _content.Read);
        var tally = new ProgramRunTally();
        ContentMutations.Gen(_content.Root).Sample(m =>
        {
            try { tally.Add(m, RunProgram(m)); tally.NoteMemory(); }
            finally { _content.Write(m.File, original[m.File]); }
        }, iter: runs, threads: 1);
        string report = tally.Report();
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "longboard-fuzz-report.txt"), report);
        Console.WriteLine(report);
        Assert.True(tally.Faults == 0, report);
    }

    private AppRun.Result? RunProgram(ContentMutation m)
    {
        _content.WriteBytes(m.File, m.Bytes);
        if (Directory.Exists(_content.DataDirectory)) Directory.Delete(_content.DataDirectory, recursive: true);
        AppRun.Result? result = null;
        var thread = new Thread(() => result = AppRun.Run(_content, frames: ProgramRunTally.Frames, autoplay: true));
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(120))) return null; // a hang; the thread cannot be stopped
        result = result! with { Analytics = ReadIfThere(Path.Combine(_content.DataDirectory, Ventrix.FileName)) };
        return result;
    }

    private static string ReadIfThere(string file) => File.Exists(file) ? File.ReadAllText(file) : "";

    /// <summary>Loads the content as the program's start-up does; throws when the outcome is not acceptable.</summary>
    private void LoadOrExplain(ContentMutation m)
    {
        _content.WriteBytes(m.File, m.Bytes);
        Exception? error = null;
        var thread = new Thread(() =>
        {
            try { LoadAsTheProgramDoes(_content.Root); }
            catch (Exception e) { error = e; }
        });
        thread.Start();
        if (!thread.Join(HangAfter)) throw new TimeoutException($"loading hung for {HangAfter.TotalSeconds} s");
        if (error is null) return;
        if (!RunFailure.IsContentError(error))
            throw new InvalidOperationException($"not the content's own error: {error.GetType().Name}: {error.Message}", error);
        if (ContentError.Problem(error.Message) is { } problem)
            throw new InvalidOperationException($"{problem}: {error.Message}", error);
    }

    internal static void LoadAsTheProgramDoes(string contentRoot)
    {
        TestHost.ResetProcessWideState();
        using var host = TestHost.Create(contentRoot);
        GameScenes.Compose(host, new GameRun());
    }
}

/// <summary>What makes an error line acceptable to the player: it starts with the file at fault.</summary>
public static class ContentError
{
    /// <summary>Null when the message names a content file first, else what is wrong with it.</summary>
    public static string? Problem(string message)
    {
        if (!(message.StartsWith("Resources/", StringComparison.Ordinal) || message.StartsWith("content/levels/", StringComparison.Ordinal)))
            return "the error does not start with the file at fault";
        int json = message.IndexOf(".json", StringComparison.Ordinal);
        if (json < 0) return "the error names no .json file";
        return null;
    }
}

/// <summary>Runs only when LONGBOARD_FUZZ_RUNS names how many inputs to try.</summary>
public sealed class ProgramRunFactAttribute : FactAttribute
{
    public const string Variable = "LONGBOARD_FUZZ_RUNS";

    public ProgramRunFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) is null)
            Skip = $"long run: set {Variable}=N (bench/fuzz-content.sh)";
    }
}

/// <summary>Counts the outcomes of whole-program runs over mutated content and the faults among them.</summary>
public sealed class ProgramRunTally
{
    /// <summary>Past the splash, the level's start screen and the automatic player's first tap.</summary>
    public const int Frames = 600;

    private readonly List<string> _faults = new();
    private int _runs, _played, _refused;

    public int Faults => _faults.Count;

    public void Add(ContentMutation m, AppRun.Result? run)
    {
        _runs++;
        if (run is null) { _faults.Add($"hang: {m}"); return; }
        foreach (var line in run.ErrorLines)
        {
            if (line.StartsWith("at ", StringComparison.Ordinal)) { _faults.Add($"stack trace on the error output: {m}\n    {line}"); break; }
            // Under the script's 1 GB heap limit, a run that needs more ends out of memory.
            if (line.Contains("out of memory", StringComparison.OrdinalIgnoreCase)) { _faults.Add($"out of memory: {m}\n    {line}"); break; }
            string? said = line.StartsWith("longboardrun: ", StringComparison.Ordinal) ? line["longboardrun: ".Length..]
                : line.StartsWith("[error] ", StringComparison.Ordinal) ? line["[error] ".Length..] : null;
            if (said is not null && !said.Contains(".json", StringComparison.Ordinal))
                _faults.Add($"error line without its file: {m}\n    {line}");
        }
        if (run.ExitCode == GameApp.ExitOk)
        {
            if (run.Analytics.Contains("GameplayStarted", StringComparison.Ordinal)) _played++;
            else _faults.Add($"exit 0 without playing: {m}\n    {string.Join("\n    ", run.ErrorLines.Take(5))}");
        }
        else if (run.ExitCode == GameApp.ExitError) _refused++;
        else _faults.Add($"exit {run.ExitCode}: {m}");
    }

    private long _largestHeap;

    /// <summary>Notes the managed heap a run left behind at its largest (its memory, as the runs share one process).</summary>
    public void NoteMemory()
    {
        long heap = GC.GetGCMemoryInfo(GCKind.Any).HeapSizeBytes;
        if (heap > _largestHeap) _largestHeap = heap;
        if (heap > MaxRunBytes) _faults.Add($"a run left {heap / (1 << 20)} MB of managed heap (more than {MaxRunBytes >> 20} MB)");
    }

    /// <summary>Memory one run may take (the script also caps the heap at this, so a run needing more ends out of memory).</summary>
    public const long MaxRunBytes = 1L << 30;

    public string Report() =>
        $"{_runs} mutated inputs: {_played} played, {_refused} refused at start-up with exit 1, {_faults.Count} fault(s); "
        + $"largest managed heap after a run {_largestHeap / (1 << 20)} MB, peak working set of the whole test process {System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64 / (1 << 20)} MB"
        + string.Concat(_faults.Take(40).Select(f => "\n  " + f));
}
