using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>
/// What a command line or a test says about one run of the game. <see cref="GameScenes.Compose"/> builds the
/// whole game from it; nothing else holds run options.
/// </summary>
public sealed record GameRun
{
    /// <summary>The content folder; found next to the program when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Folder for progress, settings and the log.</summary>
    public string DataDirectory { get; init; } = Application.DefaultDataDirectory;

    /// <summary>Without a window, on a fake clock.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written at the last frame (or at quit).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The automatic player and how it plays; null leaves the game to the player.</summary>
    public Autoplayer.Style? Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/> human: seeds the person-like player's slips (the same seed plays the same way); null takes the default seed.</summary>
    public int? AutoplaySeed { get; init; }

    /// <summary>With <see cref="Autoplay"/>: quit after this many finished tries (a win or a loss each).</summary>
    public int? Tries { get; init; }

    /// <summary>Write the generated level of this seed to this path and quit instead of playing.</summary>
    public (int Seed, string Path)? ExportLevel { get; init; }

    /// <summary>How to start the game itself for the endless levels' proofs; null offers them unproven (with a warning).</summary>
    public ProofCommand? EndlessProof { get; init; }

    /// <summary>A level file to play from anywhere, reloaded when it changes on disk.</summary>
    public string? LevelFile { get; init; }

    /// <summary>A registered scene to open instead of build position 0 (e.g. "Scenes/Showcase").</summary>
    public string? Scene { get; init; }

    /// <summary>The level to start at, counted from 1; null follows the stored progress.</summary>
    public int? Level { get; init; }

    /// <summary>A shipped level file (e.g. "level05.json") that becomes the only level, so every retry and next level plays it.</summary>
    public string? OnlyLevel { get; init; }

    /// <summary>Remove the stored progress before the run.</summary>
    public bool ResetProgress { get; init; }

    /// <summary>No sound this run (the settings stay as they are).</summary>
    public bool Mute { get; init; }

    /// <summary>Window size in pixels; null takes the window's default.</summary>
    public Int2? WindowSize { get; init; }

    /// <summary>Start fullscreen this run.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Info lines on the console too (the log file always has them).</summary>
    public bool Verbose { get; init; }

    /// <summary>Print frame-time, draw and triangle figures at exit (and draw uncapped with <see cref="Frames"/>).</summary>
    public bool Stats { get; init; }

    /// <summary>Write this session's recording here at exit.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this recording back in place of the clock and the input.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Called after each step of a level build with the step's name (the load probe times the steps).</summary>
    public Action<string>? LevelBuildStep { get; init; }
}
