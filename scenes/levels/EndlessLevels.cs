using System.Globalization;
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Databases;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The generated levels that follow the shipped ones, owned by the host. When the board crosses the finish line
/// of the finale or of a generated level, the next generated level is made and proven in the background
/// (<see cref="EndlessProof"/>) while the ending and the success screen play; a candidate that fails its proof
/// gives way to the next seed. The endless level scene is built from the level proven last; a retry builds the
/// same one again.
/// </summary>
public sealed class EndlessLevels : IFrameSystem
{
    /// <summary>The database entry after the shipped levels.</summary>
    public const string ScenePath = "Endless/Level";

    /// <summary>Seeds tried for one endless level before giving up on proving it.</summary>
    public const int MaxCandidates = 12;

    /// <summary>A generated level on offer: its place in the endless run, its seed and the level read from its file.</summary>
    public sealed record Generated(int Number, int Seed, LevelData Level);

    /// <summary>How to run the game itself for a proof; without one, levels are offered unproven (with a warning).</summary>
    public ProofCommand? Command { get; set; }

    /// <summary>Where the generated files and the proofs' data go.</summary>
    public string? Folder { get; set; }

    private Generated? _current;
    private int _nextNumber, _nextSeed;
    private EndlessProof? _proof;
    private Generated? _next;

    public Generated? Current => _current;

    public static void Register(SceneRegistry scenes) =>
        scenes.Register(ScenePath, scene =>
        {
            var endless = (EngineHost.Current ?? throw new InvalidOperationException("EndlessLevels: no engine host is running.")).GetSystem<EndlessLevels>();
            var g = endless.ForBuild();
            LevelScene.Build(scene, g.Level, endlessNumber: g.Number);
        });

    /// <summary>Whether the scene path is the last shipped level (the one before the endless entry).</summary>
    public static bool IsFinale(string scenePath)
    {
        if (!SceneLevelDatabase.HasInstance) return false;
        var levels = SceneLevelDatabase.Instance.Levels;
        return levels.Length >= 2 && levels[^1].ScenePath == ScenePath && levels[^2].ScenePath == scenePath;
    }

    /// <summary>Shipped levels before the endless entry.</summary>
    public static int ShippedCount =>
        SceneLevelDatabase.HasInstance && SceneLevelDatabase.Instance.Levels is { Length: > 0 } l && l[^1].ScenePath == ScenePath ? l.Length - 1 : 0;

    /// <summary>Starts making and proving generated level <paramref name="number"/> unless it is already under way.</summary>
    public void Prepare(int number)
    {
        if (_nextNumber == number && (_proof is not null || _next is not null)) return;
        _nextNumber = number;
        _next = null;
        StartCandidate(LevelGenerator.FirstSeed(number));
    }

    /// <summary>A proof still running when the game quits is ended with it.</summary>
    public void OnShutdown()
    {
        _proof?.Stop();
        _proof = null;
    }

    /// <summary>Checks the proof under way without waiting for it.</summary>
    public void OnAfterRoutines()
    {
        if (_proof is { Done: true }) Settle();
    }

    /// <summary>The level the endless scene is built from: the one prepared next, else the current one (a retry), else the one the loader's count says.</summary>
    private Generated ForBuild()
    {
        if (_nextNumber == 0 && _current is null)
        {
            // Resuming straight into the endless run: its number follows from the virtual level index.
            int virtualIndex = LevelServiceLocator.Instance.ActiveLoader?.VirtualCurrentLevelIndex ?? -1;
            Prepare(Math.Max(1, virtualIndex + 2 - ShippedCount));
        }
        if (_nextNumber > 0)
        {
            // A proof still running when its level is needed is waited for: a headless run then stays frame-exact.
            while (_next is null && _proof is not null) { _proof.Wait(); Settle(); }
            _current = _next ?? _current;
            _nextNumber = 0;
            _next = null;
        }
        return _current ?? throw new InvalidOperationException("EndlessLevels: no generated level could be made.");
    }

    private void StartCandidate(int seed)
    {
        _nextSeed = seed;
        string folder = Folder ?? Path.Combine(Path.GetTempPath(), "LongboardRun-endless");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"endless-{_nextNumber}-seed-{seed}.json"));
        File.WriteAllText(file, LevelGenerator.Generate(seed));
        if (Command is null)
        {
            Log.Warning($"Endless level: Endless {_nextNumber} from seed {seed} is offered unproven (no way to run the game for its proof)");
            _next = new Generated(_nextNumber, seed, LevelFile.LoadPath(file, file));
            return;
        }
        _proof = new EndlessProof(Command, file, Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"proof-{seed}")));
    }

    private void Settle()
    {
        var proof = _proof!;
        _proof = null;
        var (won, lost) = proof.Outcome();
        int seed = _nextSeed;
        if (won && lost)
        {
            _next = new Generated(_nextNumber, seed, LevelFile.LoadPath(proof.LevelFile, proof.LevelFile));
            Log.Info($"Endless level: Endless {_nextNumber} \"{_next.Level.Name}\" from seed {seed}, difficulty {LevelGenerator.Difficulty(_nextNumber).ToString("0.00", CultureInfo.InvariantCulture)}: proven (the perfect player won it, a never-steering player lost it)");
            return;
        }
        Log.Info($"Endless level: seed {seed} for Endless {_nextNumber} refused ({(won ? "a never-steering player won it" : "the perfect player lost it")})");
        if (seed + 1 < LevelGenerator.FirstSeed(_nextNumber) + MaxCandidates) StartCandidate(seed + 1);
        else
        {
            // Nothing proven: the level before comes again rather than an unproven one (the last candidate when there is none).
            Log.Warning($"Endless level: no seed for Endless {_nextNumber} passed its proof; {(_current is null ? "offering the last candidate unproven" : "the last generated level comes again")}");
            _next = _current ?? new Generated(_nextNumber, seed, LevelFile.LoadPath(proof.LevelFile, proof.LevelFile));
        }
    }

    /// <summary>The name the HUD and the log lines give generated level <paramref name="number"/>.</summary>
    public static string Title(int number) => LevelResultLog.EndlessTitle(number);
}
