namespace Morrowick.Engine;

/// <summary>A window, renderer and input source; absent when running headless.</summary>
public interface IPlatformBackend
{
    /// <summary>Reads the platform's events into <paramref name="input"/>.</summary>
    void PollInput(InputState input);

    /// <summary>True when the player asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Draws the frame.</summary>
    void Render(EngineHost host);

    /// <summary>Saves the next rendered frame as a PNG.</summary>
    void RequestScreenshot(string path);

    void Shutdown();
}
