using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.Utility;

namespace LongboardRun.TestSupport;

/// <summary>
/// The one fixture for process-wide state: every test gets a fresh headless host with the shipped game's
/// settings (fake clock at 60 fps, one physics step per frame)
/// and starts and ends with the framework's static registrations cleared (singleton modules,
/// event-bus listeners, and whatever else registers a reset), a fixed random seed and captured logs.
/// Preferences live in the host: in memory unless a data directory is given.
/// Framework code with process-wide state joins the reset by calling ProcessWideState.RegisterReset
/// from the static constructor that creates that state.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    private readonly List<string> _tempDirectories = new();
    private string? _contentRoot;
    private string? _dataDirectory;

    private readonly IPlatformBackend? _backend;

    protected FrameworkTest(string? contentRoot = null, string? dataDirectory = null, IPlatformBackend? backend = null)
    {
        Log.ConsoleEnabled = false;
        ResetProcessWideState();
        Logs = Log.Capture();
        _backend = backend;
        StartHost(contentRoot, dataDirectory);
    }

    protected EngineHost Host { get; private set; } = null!;

    /// <summary>A physics step other than the shipped game's, for tests whose worked examples are stated per step.</summary>
    protected virtual float? StepOverride => null;

    /// <summary>Seconds the fake clock advances a frame, when not the shipped game's frame.</summary>
    protected virtual double? FrameSecondsOverride => null;
    protected LogCapture Logs { get; }

    /// <summary>Folder of a named test content root (TestContent/&lt;name&gt;, holding Resources/).</summary>
    public static string TestContent(string name) => Path.Combine(AppContext.BaseDirectory, "TestContent", name);

    /// <summary>The shipped content folder of the repository.</summary>
    public static string ShippedContent() => EngineHost.FindContentRoot();

    /// <summary>Clears every static registration of the framework and seeds the shared random generator.</summary>
    public static void ResetProcessWideState(int randomSeed = 12345) => TestHost.ResetProcessWideState(randomSeed);

    /// <summary>Replaces the running host; process-wide state is kept (a new run of the same process).</summary>
    protected EngineHost StartHost(string? contentRoot = null, string? dataDirectory = null)
    {
        if (Host is not null) Host.Dispose();
        _contentRoot = contentRoot;
        _dataDirectory = dataDirectory;
        Host = TestHost.Create(contentRoot ?? TestContent("Empty"), dataDirectory, _backend,
            FrameSecondsOverride is { } seconds ? new FakeClock(seconds) : null, StepOverride);
        return Host;
    }

    /// <summary>Quits and starts again on the same content and data folders, as a new process would.</summary>
    protected EngineHost RestartProcess()
    {
        Host.Dispose();
        ResetProcessWideState();
        return StartHost(_contentRoot, _dataDirectory);
    }

    /// <summary>A fresh folder removed after the test.</summary>
    protected string CreateTempDirectory()
    {
        string dir = Path.Combine(Path.GetTempPath(), "orbelin-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        _tempDirectories.Add(dir);
        return dir;
    }

    /// <summary>Composes the game on this host from <paramref name="run"/> and opens its first scene, as the app does.</summary>
    protected void StartGame(GameRun? run = null) => GameScenes.Start(Host, run ?? new GameRun());

    /// <summary>Runs the framework's start-up over the host's content ("ModuleRegistry"); the game's own start goes through <see cref="StartGame"/>.</summary>
    protected static void Bootstrap() => Bootstrapper.Bootstrap();

    /// <summary>Runs the two bootstrap passes over modules given in code.</summary>
    protected static void Bootstrap(params Module[] modules) => ModuleRegistry.FromModules(modules).Bootstrap();

    public virtual void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        ResetProcessWideState();
        foreach (var dir in _tempDirectories)
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
        GC.SuppressFinalize(this);
    }
}
