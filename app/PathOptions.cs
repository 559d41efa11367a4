using Morrowick.Game.Scenes;

namespace LongboardRun;

/// <summary>Paths from the command line that the run would otherwise trip over late, or silently.</summary>
public static class PathOptions
{
    /// <summary>What is wrong with the given paths, or null when the run can use them.</summary>
    public static string? Problem(GameRun options)
    {
        string data = options.DataDirectory;
        if (File.Exists(data)) return $"--data-dir: '{data}' is a file; the data folder must be a folder.";
        try { Directory.CreateDirectory(data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--data-dir: the data folder '{data}' cannot be created ({e.Message}).";
        }

        if (options.ScreenshotPath is { } shot)
        {
            if (Directory.Exists(shot)) return $"--screenshot: '{shot}' is a folder; give the PNG file to write.";
            string? parent = Path.GetDirectoryName(Path.GetFullPath(shot));
            if (parent is not null && !Directory.Exists(parent))
                return $"--screenshot: the folder '{parent}' does not exist.";
        }
        return null;
    }
}
