/*
 * Turns the process arguments into a GameRun and hands it to the delegate that runs the game.
 * GameApp.RunCommandLine calls Build, then Parse, which runs the custom parsers on single values
 * and the root validator on combinations. Both report through AddError, and RunCommandLine prints
 * those errors and returns before Invoke, so the action at the end of Build sees only values that
 * passed. A rule loosened in the checks therefore has to be matched by what the action does with
 * the value.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Morrowick.Engine;
using Morrowick.Engine.Raylib;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;

namespace LongboardRun;

/// <summary>
/// The command line: every option is declared in <see cref="Build"/>, in the order --help lists them,
/// and read into a <see cref="GameRun"/> in the same place.
/// </summary>
public static class GameCommandLine
{
    /// <summary>
    /// Taken from the backend, so the size quoted in the help text is the one GameApp falls back to
    /// when neither --size nor the settings give one.
    /// </summary>
    public const int DefaultWidth = RaylibBackendOptions.DefaultWidth, DefaultHeight = RaylibBackendOptions.DefaultHeight;
    /// <summary>
    /// Inclusive bounds checked by WindowSize; MaxSide limits the width and the height alike.
    /// </summary>
    public const int MinWidth = RaylibBackendOptions.MinWidth, MinHeight = RaylibBackendOptions.MinHeight, MaxSide = 16384;

    /// <summary>
    /// The int that run returns becomes the result of Invoke, and so the process exit code.
    /// </summary>
    public static RootCommand Build(Func<GameRun, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fake clock, 1/60 s per frame)." };
        // The minimum of 1 matters to GameApp: it takes the screenshot when its frame count equals
        // N - 1, so N = 1 captures the first frame, at count 0.
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames.", HelpName = "N", CustomParser = r => WholeNumber(r, min: 1) };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG (taken at quit without --frames).", HelpName = "PATH" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for progress, settings and the log (default $XDG_DATA_HOME/LongboardRun, or ~/.local/share/LongboardRun).", HelpName = "PATH" };
        // ZeroOrOne gives three cases: absent, bare and with a style. GetValue is null for both of
        // the first two, so code that must tell them apart asks GetResult.
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "Let the automatic player play the levels; STYLE \"human\" plays like a person, late and sometimes wrong, \"no-steering\" never steers.",
            HelpName = "STYLE",
            Arity = ArgumentArity.ZeroOrOne,
        };
        // Zero is a usable seed, hence the lower minimum than for the counts.
        var autoplaySeed = new Option<int?>("--autoplay-seed") { Description = "Seed of the person-like player's slips (--autoplay human); the same seed plays the same way.", HelpName = "N", CustomParser = r => WholeNumber(r, min: 0) };
        var tries = new Option<int?>("--tries") { Description = "With --autoplay: quit after N finished tries (wins and losses).", HelpName = "N", CustomParser = r => WholeNumber(r, min: 1) };
        // Both values follow one mention of the option: "--export-level 7 a.txt" arrives as the
        // array "7", "a.txt".
        var exportLevel = new Option<string[]?>("--export-level")
        {
            Description = "Write the generated level of SEED to PATH as a level file, then quit.",
            HelpName = "SEED PATH",
            Arity = new ArgumentArity(2, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        var levelFile = new Option<string?>("--level-file") { Description = "Play this level file; it reloads when the file changes.", HelpName = "PATH" };
        var scene = new Option<string?>("--scene") { Description = "Open this registered scene instead of the splash (e.g. Scenes/Showcase).", HelpName = "NAME" };
        var level = new Option<int?>("--level") { Description = "Start at level N (1 is the first); progress is stored only when a level is completed, and never moved back by replaying one.", HelpName = "N", CustomParser = r => WholeNumber(r, min: 1) };
        var resetProgress = new Option<bool>("--reset-progress") { Description = "Forget which levels were completed, then start at the first level." };
        var mute = new Option<bool>("--mute") { Description = "No sound this run." };
        // Nullable, so that no --size stays distinct from a given one; GameApp then restores the
        // remembered window size and position.
        var size = new Option<(int W, int H)?>("--size") { Description = $"Window size in pixels (default {DefaultWidth}x{DefaultHeight}, portrait).", HelpName = "WxH", CustomParser = WindowSize };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen." };
        var verbose = new Option<bool>("--verbose") { Description = "Show info lines on the console too (the log file always has them)." };
        var record = new Option<string?>("--record") { Description = "Write this run (or session of runs) to a recording file at exit.", HelpName = "PATH" };
        var replay = new Option<string?>("--replay") { Description = "Play a recording back exactly, headless or in the window.", HelpName = "PATH" };
        var stats = new Option<bool>("--stats") { Description = "Print frame times, draws and triangles at exit (uncapped with --frames)." };

        // An option has to be listed here to be recognised; declaring the variable alone does not
        // add it.
        var root = new RootCommand("Longboard Run: steer a long, bendy skateboard along a curved track.")
        {
            headless, frames, screenshot, dataDir, autoplay, autoplaySeed, tries, scene, level, resetProgress, mute, size, fullscreen, verbose, stats, levelFile,
            exportLevel, record, replay,
        };
        // The root command brings its own --version option; only its action is replaced.
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new VersionAction();
        // The checks don't stop at the first failure, so one parse can report several conflicts.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (r.GetValue(dataDir) is "") r.AddError("--data-dir must not be empty.");
            // GetResult asks only whether an option was given, so the conflict is found whatever
            // the values are.
            if (r.GetResult(level) is not null && r.GetResult(scene) is not null)
                r.AddError("--level and --scene cannot be used together: --level starts the game's own levels.");
            // The match is case-sensitive, so "Human" is refused; absent and bare both give null
            // and pass.
            if (r.GetValue(autoplay) is { } style && style is not ("human" or "no-steering")) r.AddError($"--autoplay takes no value, \"human\" or \"no-steering\", not \"{style}\".");
            if (r.GetValue(levelFile) is "") r.AddError("--level-file must not be empty.");
            // Null differs from "human" too, so the seed is refused with a bare --autoplay as well
            // as with none.
            if (r.GetResult(autoplaySeed) is not null && r.GetValue(autoplay) != "human")
                r.AddError("--autoplay-seed seeds the person-like player; use it with --autoplay human.");
            if (r.GetResult(tries) is not null && r.GetResult(autoplay) is null) r.AddError("--tries counts the automatic player's tries; use it with --autoplay.");
            if (r.GetValue(exportLevel) is { Length: 2 } export)
            {
                // Digits only: "-3", "+3" and "2147483648" (too large for an int) all fail. The
                // action parses the seed again with int.Parse in the same style, and relies on
                // this check to do so without throwing.
                if (!int.TryParse(export[0], NumberStyles.None, CultureInfo.InvariantCulture, out _))
                    r.AddError($"--export-level expects a seed (a whole number of 0 or more) and a path, got seed '{export[0]}'.");
                if (export[1].Length == 0) r.AddError("--export-level: the path must not be empty.");
            }
            if (r.GetValue(levelFile) is not null && (r.GetResult(scene) is not null || r.GetResult(level) is not null))
                r.AddError("--level-file plays that one file; it cannot be used with --scene or --level.");
            if (r.GetValue(record) is "") r.AddError("--record must not be empty.");
            if (r.GetValue(replay) is "") r.AddError("--replay must not be empty.");
            // Options that shape how the run is shown, such as --headless, --frames and --size,
            // stay allowed. --tries and --autoplay-seed need no mention, since they already
            // require --autoplay.
            if (r.GetValue(replay) is not null && (r.GetResult(autoplay) is not null || r.GetResult(level) is not null || r.GetResult(scene) is not null || r.GetResult(levelFile) is not null || r.GetResult(resetProgress) is not null || r.GetResult(record) is not null))
                r.AddError("--replay plays what the recording holds; it cannot be used with --autoplay, --level, --scene, --level-file, --reset-progress or --record.");
        });
        root.SetAction(parse =>
        {
            // Options left out stay null where GameRun allows it, which leaves the default to
            // GameApp. For Autoplay, absent gives null, while a bare --autoplay reaches the last
            // switch arm and gives Style.Play.
            return run(new GameRun
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                ScreenshotPath = parse.GetValue(screenshot),
                DataDirectory = parse.GetValue(dataDir) ?? Application.DefaultDataDirectory,
                Autoplay = parse.GetResult(autoplay) is null ? null : parse.GetValue(autoplay) switch
                {
                    "human" => Autoplayer.Style.Human,
                    "no-steering" => Autoplayer.Style.NoSteering,
                    _ => Autoplayer.Style.Play,
                },
                AutoplaySeed = parse.GetValue(autoplaySeed),
                Tries = parse.GetValue(tries),
                ExportLevel = parse.GetValue(exportLevel) is { Length: 2 } e ? (int.Parse(e[0], NumberStyles.None, CultureInfo.InvariantCulture), e[1]) : null,
                LevelFile = parse.GetValue(levelFile),
                Scene = parse.GetValue(scene),
                Level = parse.GetValue(level),
                ResetProgress = parse.GetValue(resetProgress),
                Mute = parse.GetValue(mute),
                WindowSize = parse.GetValue(size) is { } wh ? new Int2(wh.W, wh.H) : null,
                Fullscreen = parse.GetValue(fullscreen),
                Verbose = parse.GetValue(verbose),
                Stats = parse.GetValue(stats),
                RecordPath = parse.GetValue(record),
                ReplayPath = parse.GetValue(replay),
            });
        });
        return root;
    }

    /// <summary>
    /// Shared parser for the numeric options. Null is returned only after an error was added, so a
    /// null without an error still means the option was not given.
    /// </summary>
    private static int? WholeNumber(ArgumentResult r, int min)
    {
        string name = OptionName(r);
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // A sign is accepted so that "-5" gets the range message below; "1.5" or "3000000000" gets
        // this one.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            r.AddError($"{name} expects a whole number, got '{text}'.");
            return null;
        }
        // The number is returned even when too small; the added error is what stops the run.
        if (n < min) r.AddError($"{name} expects a whole number of {min} or more, got {n}.");
        return n;
    }

    /// <summary>
    /// Reads "540x960" as (540, 960); a capital X works too.
    /// </summary>
    private static (int W, int H)? WindowSize(ArgumentResult r)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        string[] parts = text.Split('x', 'X');
        // The length test comes first, so parts[1] exists when it is read. "540x" fails on its
        // empty second part, "1x2x3" on its three parts.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            r.AddError($"--size expects a width and a height in pixels like 540x960, got '{text}'.");
            return null;
        }
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
            r.AddError($"--size expects at least {MinWidth}x{MinHeight} and at most {MaxSide} on a side, got {w}x{h}.");
        return (w, h);
    }

    /// <summary>
    /// Gives the name as declared, such as "--frames", so the shared parser's messages point at the
    /// right option.
    /// </summary>
    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : "The option";
}
