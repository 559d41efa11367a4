using System.Runtime.InteropServices;

namespace Morrowick.Engine;

/// <summary>
/// Writing and setting aside the player's small data files (preferences, settings) so that neither a
/// crash nor a power cut leaves half a file, and a file that cannot be read is kept, not deleted.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="path"/> through a temporary file in the same folder: the data is flushed
    /// to disk, renamed over the old file, and the folder is synced so the rename itself survives.
    /// </summary>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        string tmp = full + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>
    /// Moves an unreadable file to "{path}.corrupt-{UTC time}" and returns that name, or null when it
    /// could not be moved (the reason is in <paramref name="moveError"/>).
    /// </summary>
    public static string? KeepAside(string path, out string? moveError) => Aside(path, copy: false, out moveError);

    /// <summary>Like <see cref="KeepAside"/> but leaves the file in place: for a file read only in part.</summary>
    public static string? KeepCopy(string path, out string? copyError) => Aside(path, copy: true, out copyError);

    private static string? Aside(string path, bool copy, out string? error)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{n}";
        try
        {
            if (copy) File.Copy(path, aside, overwrite: false);
            else File.Move(path, aside, overwrite: false);
            error = null;
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The file's bytes without a UTF-8 byte-order mark, which some editors write.</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    // A rename is a change to the folder: until the folder is synced, a power cut may bring back the old file.
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        int fd = open(folder, 0 /* O_RDONLY */);
        if (fd < 0) return; // best effort: the file itself is already on disk
        try { fsync(fd); }
        finally { close(fd); }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
