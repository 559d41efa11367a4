using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement.Events;

namespace LongboardRun.Tests;

/// <summary>
/// The shipped game played on and on by the automatic player, through wins, deaths and the retries that
/// follow: no error line, and every level scene starts with the same event-bus listeners each time it
/// opens (a scene that leaves a listener behind shows up as a count that grows).
/// </summary>
public sealed class FailureSoakTests : FrameworkTest
{
    /// <summary>Levels in the long form (bench/soak.sh sets it); the ordinary test run plays a few.</summary>
    public const string LevelsVariable = "LONGBOARD_SOAK_LEVELS";

    public FailureSoakTests() : base(ShippedContent()) { }

    [Fact]
    public void Wins_deaths_and_retries_leave_no_error_and_no_listener_behind()
    {
        // Won three, lost the fourth, won it on the retry.
        var soak = Soak(levels: 4, human: false);
        Assert.True(soak.Deaths >= 1 && soak.Wins >= 3, soak.Report());
    }

    [SoakFact]
    public void A_long_soak_stays_clean_and_its_memory_flat()
    {
        int levels = int.Parse(Environment.GetEnvironmentVariable(LevelsVariable)!, System.Globalization.CultureInfo.InvariantCulture);
        // The person-like player: its slips give the deaths, and the retries that follow them.
        var soak = Soak(levels, human: true);
        Assert.True(soak.Deaths >= 1 && soak.Wins >= 1, soak.Report());
        string report = soak.Report();
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "longboard-soak-report.txt"), report);
        Console.WriteLine(report);
        // After a warm-up of a few levels the live heap at each level start must not keep rising.
        var settled = soak.HeapAtLevelStart.Skip(5).ToArray();
        Assert.True(settled.Length < 4 || settled[^3..].Average() - settled[..3].Average() < 8 << 20, report);
    }

    private Soak Soak(int levels, bool human)
    {
        string first = GameScenes.Compose(Host, new GameRun { Autoplay = Autoplayer.Style.Play });
        var soak = new Soak(human);
        EventListener<LevelLoadCompletedEvent> onLoaded = (_, e) =>
        {
            // Kept per level and then dropped, so the captured log does not grow the heap being watched.
            soak.Errors.AddRange(Logs.OfLevel(LogLevel.Error));
            Logs.Clear();
            soak.LevelStarted(e);
        };
        EventBus<LevelLoadCompletedEvent>.AddListener(onLoaded);
        try
        {
            Host.Scenes.LoadNow(first);
            // A level takes well under two minutes of game time, even with the ramp and the result screen.
            bool done = Host.RunUntil(() => soak.Loads > levels, maxFrames: (levels + 1) * 60 * 120);
            Assert.True(done, $"the soak stopped after {soak.Loads} level start(s)\n" + soak.Report());
        }
        finally { EventBus<LevelLoadCompletedEvent>.RemoveListener(onLoaded); }

        soak.Tally(Ventrix.Calls);
        soak.Errors.AddRange(Logs.OfLevel(LogLevel.Error));
        Assert.Empty(soak.Errors);
        Assert.True(soak.ListenerLeaks.Count == 0, soak.Report());
        return soak;
    }
}

/// <summary>What the soak saw at each level start.</summary>
internal sealed class Soak
{
    private readonly Dictionary<int, SortedDictionary<string, int>> _firstCountsByLevel = new();
    private readonly bool _human;

    public Soak(bool human) => _human = human;

    public int Loads { get; private set; }
    public int Wins { get; private set; }
    public int Deaths { get; private set; }
    public List<long> HeapAtLevelStart { get; } = new();
    public List<string> ListenerLeaks { get; } = new();
    public List<string> Errors { get; } = new();

    public void LevelStarted(LevelLoadCompletedEvent e)
    {
        Loads++;
        // The person-like player loses where it slips; otherwise every fourth start (level 4 first, the first
        // with barriers) is played to lose. Either way each death is followed by a retry of the same level.
        if (EngineObject.FindFirst<Autoplayer>() is { } player)
            player.style = _human ? Autoplayer.Style.Human
                : Loads % 4 == 0 ? Autoplayer.Style.CrashIntoBarrier : Autoplayer.Style.Play;
        HeapAtLevelStart.Add(GC.GetTotalMemory(forceFullCollection: true));

        var counts = EventBusChannels.ListenerCounts();
        if (!_firstCountsByLevel.TryGetValue(e.CurrentLevelIndexAfterLoad, out var first))
        {
            _firstCountsByLevel[e.CurrentLevelIndexAfterLoad] = counts;
            return;
        }
        foreach (var (channel, n) in counts)
        {
            int before = first.GetValueOrDefault(channel);
            if (n != before) ListenerLeaks.Add($"start {Loads} (level {e.CurrentLevelIndexAfterLoad}): {channel} has {n} listener(s), {before} the first time");
        }
    }

    public void Tally(IReadOnlyList<VentrixCall> calls)
    {
        foreach (var c in calls)
        {
            if (c.Name == nameof(Ventrix.LevelCompleted)) Wins++;
            else if (c.Name == nameof(Ventrix.LevelFailed)) Deaths++;
        }
    }

    public string Report() =>
        $"{Loads} level start(s), {Wins} win(s), {Deaths} death(s); live heap at level starts (MiB): "
        + string.Join(" ", HeapAtLevelStart.Select(b => (b / 1048576.0).ToString("F1", System.Globalization.CultureInfo.InvariantCulture)))
        + string.Concat(ListenerLeaks.Take(20).Select(l => "\n  " + l));
}

/// <summary>Runs only when LONGBOARD_SOAK_LEVELS names how many levels to play.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(FailureSoakTests.LevelsVariable) is null)
            Skip = $"long run: set {FailureSoakTests.LevelsVariable}=N (bench/soak.sh)";
    }
}
