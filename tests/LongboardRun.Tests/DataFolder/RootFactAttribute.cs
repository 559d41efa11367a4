namespace LongboardRun.Tests.DataFolder;

/// <summary>A test that mounts file systems: it runs as root (CI does) and is skipped otherwise.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
            Skip = "mounts a file system: run as root on Linux";
    }
}
