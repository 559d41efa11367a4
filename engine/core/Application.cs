using System.Runtime.InteropServices;

namespace Morrowick.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>Facts about the running program.</summary>
public static class Application
{
    public static RuntimePlatform Platform =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? RuntimePlatform.WindowsPlayer
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>This game never runs inside an editor.</summary>
    public static bool IsEditor => false;

    /// <summary>True once the program has begun to quit.</summary>
    public static bool IsQuitting => EngineHost.Current?.IsQuitting ?? false;

    /// <summary>Frames per second the window aims for; -1 for the platform default.</summary>
    public static int TargetFrameRate
    {
        get => EngineHost.Current?.TargetFrameRate ?? -1;
        set { if (EngineHost.Current is { } h) h.TargetFrameRate = value; }
    }

    /// <summary>Folder for the player's data (preferences, logs).</summary>
    public static string DataPath => EngineHost.Current?.DataDirectory ?? DefaultDataDirectory;

    public static string DefaultDataDirectory
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "LongboardRun");
        }
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => EngineHost.Current?.RequestQuit();

    /// <summary>
    /// The game cannot go on (a level can no longer load, the splash can no longer hand over): the host
    /// stops after this frame and keeps <paramref name="reason"/> for the program to report as a failure.
    /// </summary>
    public static void Fail(string reason) => EngineHost.Current?.Fail(reason);

    /// <summary>Raised when the program begins to quit.</summary>
    public static event Action? Quitting;

    internal static void RaiseQuitting() => Quitting?.Invoke();
}
