namespace Morrowick.Engine;

/// <summary>
/// One running copy per data folder: an exclusive lock on a file in the folder, held while the host runs
/// and let go by the system when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "longboardrun.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string folder)
    {
        _stream = stream;
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the folder's lock. Throws <see cref="DataFolderInUseException"/> when another copy holds it;
    /// returns null when the folder cannot be written (then nothing in it can be overwritten either), with
    /// the reason in <paramref name="unwritable"/>.
    /// </summary>
    public static DataFolderLock? Acquire(string folder, out string? unwritable)
    {
        string full = Path.GetFullPath(folder);
        string file = Path.Combine(full, FileName);
        unwritable = null;
        try
        {
            Directory.CreateDirectory(full);
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            return new DataFolderLock(new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), full);
        }
        catch (UnauthorizedAccessException e)
        {
            unwritable = e.Message;
            return null;
        }
        catch (IOException e) when (IsLockHeld(e))
        {
            throw new DataFolderInUseException(full, e);
        }
        catch (IOException e)
        {
            // A read-only or full file system cannot take even the empty lock file.
            unwritable = e.Message;
            return null;
        }
    }

    // EWOULDBLOCK from the lock (11 on Linux, 35 on macOS), or a Windows sharing violation (32, 33).
    private static bool IsLockHeld(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021)
        || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    public void Dispose() => _stream.Dispose();
}
