namespace Morrowick.Engine;

public sealed record EngineHostOptions
{
    /// <summary>The clock; a fake one by default so runs are repeatable.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Window and input; null runs headless.</summary>
    public IPlatformBackend? Backend { get; init; }

    /// <summary>Folder for preferences and logs; null keeps preferences in memory and writes no log file.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The content folder holding Resources/; found next to the program or above it when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Records the session's frame times and input, or plays a recorded session back in their place.</summary>
    public InputTape? Tape { get; init; }

    /// <summary>Keep preferences in memory even with a data folder (a replay must not change the player's progress).</summary>
    public bool PreferencesInMemory { get; init; }

    /// <summary>The physics step; the shipped one unless a test states its numbers per another.</summary>
    public float FixedDeltaTime { get; init; } = FrameTiming.FixedStep;

    /// <summary>Most fixed steps run in one frame; the rest of the time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;

    /// <summary>Time every frame's phases and the calls in them (<see cref="EngineHost.Profiler"/>); for probes.</summary>
    public bool Profile { get; init; }
}
