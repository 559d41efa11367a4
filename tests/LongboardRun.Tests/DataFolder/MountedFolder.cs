using System.Diagnostics;

namespace LongboardRun.Tests.DataFolder;

/// <summary>
/// A folder on a file system of its own, as a player's might be: a tiny one that fills up, or one mounted
/// read-only. Needs root (CI and the workplace run as root); <see cref="RootFactAttribute"/> skips otherwise.
/// </summary>
public sealed class MountedFolder : IDisposable
{
    private MountedFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>A tmpfs of <paramref name="kilobytes"/> kB.</summary>
    public static MountedFolder Tiny(string path, int kilobytes)
    {
        Directory.CreateDirectory(path);
        Mount("-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        return new MountedFolder(path);
    }

    /// <summary>The folder as it is, mounted over itself read-only.</summary>
    public static MountedFolder ReadOnly(string path)
    {
        Mount("--bind", path, path);
        var folder = new MountedFolder(path);
        try { Mount("-o", "remount,bind,ro", path); }
        catch { folder.Dispose(); throw; }
        return folder;
    }

    /// <summary>Fills the file system until fewer than <paramref name="bytesLeft"/> bytes are free.</summary>
    public void FillLeaving(long bytesLeft)
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (new DriveInfo(Path).AvailableFreeSpace > bytesLeft) filler.Write(block);
        }
        catch (IOException) { } // full already
    }

    private static void Mount(params string[] args) => Run("mount", args);

    private static void Run(string program, string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {error.Trim()}");
    }

    public void Dispose() => Run("umount", [Path]);
}
