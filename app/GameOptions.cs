using System.CommandLine;
using Morrowick.Engine;

namespace LongboardRun;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written at the last frame (or at quit).</summary>
    public string? ScreenshotPath { get; init; }

    public string DataDirectory { get; init; } = Application.DefaultDataDirectory;

    /// <summary>Let the automatic player play (taps, steering, ramp taps, result screens).</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: play like a person (late, sometimes wrong) instead of perfectly.</summary>
    public bool AutoplayHuman { get; init; }

    /// <summary>A level file to play from anywhere, reloaded when it changes on disk.</summary>
    public string? LevelFile { get; init; }

    /// <summary>A registered scene to open instead of build position 0 (e.g. "Scenes/Showcase").</summary>
    public string? Scene { get; init; }

    /// <summary>Print frame-time, draw and triangle figures at exit (and draw uncapped with <see cref="Frames"/>).</summary>
    public bool Stats { get; init; }

    /// <summary>The content folder; found next to the program when null.</summary>
    public string? ContentRoot { get; init; }
}

/// <summary>The command line: options, help and validation.</summary>
public static class GameCommandLine
{
    public static RootCommand Build(Func<GameOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (fake clock, 1/60 s per frame)." };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames.", HelpName = "N" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG (taken at quit without --frames).", HelpName = "PATH" };
        var autoplay = new Option<string?>("--autoplay")
        {
            Description = "Let the automatic player play the levels; \"human\" plays like a person, late and sometimes wrong.",
            HelpName = "human",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var levelFile = new Option<string?>("--level-file") { Description = "Play this level file; it reloads when the file changes.", HelpName = "PATH" };
        var scene = new Option<string?>("--scene") { Description = "Open this registered scene instead of the splash (e.g. Scenes/Showcase).", HelpName = "PATH" };
        var stats = new Option<bool>("--stats") { Description = "Print frame times, draws and triangles at exit (uncapped with --frames)." };
        var dataDir = new Option<string?>("--data-dir") { Description = $"Folder for prefs.json and longboardrun.log (default {Application.DefaultDataDirectory}).", HelpName = "PATH" };

        frames.Validators.Add(r =>
        {
            // A token that is not a number is reported by the parser itself.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out int n) && n <= 0)
                r.AddError("--frames must be a positive number of frames.");
        });

        var root = new RootCommand("Longboard Run: steer a long, bendy skateboard along a curved track.")
        {
            headless, frames, screenshot, autoplay, scene, dataDir, stats, levelFile,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
                r.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (r.GetValue(dataDir) is "") r.AddError("--data-dir must not be empty.");
            if (r.GetValue(autoplay) is { } style && style != "human") r.AddError($"--autoplay takes no value or \"human\", not \"{style}\".");
            if (r.GetValue(levelFile) is "") r.AddError("--level-file must not be empty.");
            if (r.GetValue(levelFile) is not null && r.GetValue(scene) is not null) r.AddError("--level-file and --scene cannot be used together.");
        });
        root.SetAction(parse => run(new GameOptions
        {
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            ScreenshotPath = parse.GetValue(screenshot),
            Autoplay = parse.GetResult(autoplay) is not null,
            AutoplayHuman = parse.GetValue(autoplay) == "human",
            LevelFile = parse.GetValue(levelFile),
            Scene = parse.GetValue(scene),
            Stats = parse.GetValue(stats),
            DataDirectory = parse.GetValue(dataDir) ?? Application.DefaultDataDirectory,
        }));
        return root;
    }
}
