using System.Runtime.InteropServices;

namespace Morrowick.Engine.Raylib;

/// <summary>
/// Runs native code with the process's standard output and error sent to a file, and hands back what it
/// printed. The system sound library prints dozens of lines straight to the terminal when a machine has no
/// sound card; those belong in the log, not in front of the player. Only on Linux, the one system that does.
/// </summary>
internal static partial class NativeOutput
{
    private const int StdOut = 1, StdErr = 2;

    /// <summary>Runs <paramref name="action"/> and returns the lines native code printed meanwhile.</summary>
    public static string[] Capture(Action action)
    {
        if (!OperatingSystem.IsLinux()) { action(); return []; }
        string file = Path.Combine(Path.GetTempPath(), $"longboardrun-native-{Environment.ProcessId}.txt");
        int target = -1, savedOut = -1, savedErr = -1;
        try
        {
            target = Open(file, OWriteOnly | OCreate | OTruncate, 384 /* 0600 */);
            if (target >= 0)
            {
                Flush(IntPtr.Zero);
                savedOut = Dup(StdOut);
                savedErr = Dup(StdErr);
                Dup2(target, StdOut);
                Dup2(target, StdErr);
            }
            action();
        }
        finally
        {
            if (target >= 0)
            {
                Flush(IntPtr.Zero);
                if (savedOut >= 0) { Dup2(savedOut, StdOut); Close(savedOut); }
                if (savedErr >= 0) { Dup2(savedErr, StdErr); Close(savedErr); }
                Close(target);
            }
        }
        try
        {
            return File.Exists(file) ? File.ReadAllLines(file) : [];
        }
        catch (IOException) { return []; }
        finally
        {
            try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private const int OWriteOnly = 1, OCreate = 64, OTruncate = 512;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "fflush")]
    private static partial int Flush(IntPtr stream);
}
