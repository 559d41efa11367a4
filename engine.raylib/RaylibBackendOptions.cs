namespace Morrowick.Engine.Raylib;

/// <summary>Whether edges are smoothed with multisampling.</summary>
public enum Antialiasing
{
    /// <summary>On with a graphics card, off when the renderer is a software one (it would halve the frame rate).</summary>
    Auto,
    On,
    Off,
}

public sealed class RaylibBackendOptions
{
    /// <summary>The portrait window it opens unless told otherwise, and the smallest it can be made.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinWidth = 180, MinHeight = 320;

    /// <summary>The window icon, under the content folder.</summary>
    public const string IconFile = "LongboardRun.png";

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public string Title { get; init; } = "Longboard Run";

    /// <summary>The content folder (holding fonts/); the engine's usual search when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Where the window opens (its top-left corner on the desktop); null lets the system place it.
    /// A position no monitor shows is ignored.</summary>
    public Int2? Position { get; init; }

    /// <summary>Wait for the display's refresh before showing each frame.</summary>
    public bool VSync { get; init; }

    /// <summary>Frame rate used while the application asks for the platform default (-1).</summary>
    public int DefaultFrameRate { get; init; } = FrameTiming.FrameRate;

    /// <summary>Draw as fast as possible, whatever frame rate the application asks for (measurements).</summary>
    public bool Uncapped { get; init; }

    /// <summary>The frame rate the window aims for when the application asks for <paramref name="target"/>; 0 for no cap.</summary>
    public int FrameRateFor(int target) => Uncapped ? 0 : target > 0 ? target : DefaultFrameRate;

    public Antialiasing Antialiasing { get; init; } = Antialiasing.Auto;

    /// <summary>Open the window borderless over the whole screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Where the built-in camera stands until the scene has a camera of its own.</summary>
    public Vec3 DefaultCameraPosition { get; init; } = new(0f, 4f, -8f);
    public Vec3 DefaultCameraTarget { get; init; } = new(0f, 0.5f, 0f);
    public float DefaultFieldOfView { get; init; } = 60f;
}
