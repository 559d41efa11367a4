using System.Runtime;

namespace Morrowick.Engine;

/// <summary>
/// Startup JIT profile: the runtime records which methods a run compiled into a file in the data folder, and
/// the next run compiles them on a background thread ahead of use. A cold level build is mostly compiling
/// code on first use, so from the second launch on the level's build code is ready, or nearly, when it runs.
/// A package can carry a profile recorded when it was built (beside the program): a data folder without one
/// starts from that copy, so even a player's first launch has it.
/// </summary>
public static class JitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>
    /// Starts recording (and replaying a profile left by an earlier run, or else a copy of
    /// <paramref name="shipped"/> when that file exists); false when the folder cannot be made.
    /// </summary>
    public static bool Start(string directory, string? shipped = null)
    {
        try
        {
            Directory.CreateDirectory(directory);
            if (shipped is not null) Seed(directory, shipped);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only a speed-up: without the folder the run compiles everything on first use, as always.
            return false;
        }
        ProfileOptimization.SetProfileRoot(directory);
        ProfileOptimization.StartProfile(FileName);
        return true;
    }

    /// <summary>Copies <paramref name="shipped"/> into <paramref name="directory"/> unless that folder has a profile of its own or there is nothing to copy.</summary>
    public static void Seed(string directory, string shipped)
    {
        string own = Path.Combine(directory, FileName);
        if (!File.Exists(own) && File.Exists(shipped)) File.Copy(shipped, own);
    }
}
