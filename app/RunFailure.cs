using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.Core;

namespace LongboardRun;

/// <summary>
/// How a failed run is told to the player: one line on the error output, the full text (stack trace
/// included) in the log file only.
/// </summary>
public static class RunFailure
{
    /// <summary>Broken content names its own file and field; anything else is a fault of the program.</summary>
    public static bool IsContentError(Exception e) =>
        e is AssetLoadException or LevelFileException or OrbelinCommonException
        || e.InnerException is AssetLoadException or LevelFileException;

    /// <summary>Reports an exception that ended the run; returns the exit code.</summary>
    public static int Report(Exception e, EngineHost? host)
    {
        // A folder in use is the player's situation, not a fault: its message says what to do.
        string line = IsContentError(e) || e is DataFolderInUseException
            ? $"longboardrun: {OneLine(e.Message)}"
            : $"longboardrun: unexpected error: {Log.OneLine(e)}";
        return Tell(line, host, e);
    }

    /// <summary>Reports a run that stopped because the game could not go on; returns the exit code.</summary>
    public static int Report(string reason, EngineHost host) => Tell($"longboardrun: {OneLine(reason)}", host, null);

    private static int Tell(string line, EngineHost? host, Exception? e)
    {
        string? logFile = host?.LogFilePath;
        if (logFile is not null)
        {
            // The log keeps the whole story; the console gets the one line below.
            bool console = Log.ConsoleEnabled;
            Log.ConsoleEnabled = false;
            try
            {
                if (e is null) Log.Error(line);
                else Log.Error(line, e);
            }
            finally { Log.ConsoleEnabled = console; }
            if (e is null || !IsContentError(e)) line += $" (details in {logFile})";
        }
        Console.Error.WriteLine(line);
        return GameApp.ExitError;
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
