namespace Morrowick.Engine;

/// <summary>Drives everything: clocks, input, fixed steps, updates, routines, services, rendering, end of frame.</summary>
public sealed class EngineHost : IDisposable
{
    private readonly List<IFrameSystem> _systems = new();
    // Per system, the phases its type implements (bits of SystemPhase): the profiler times only those.
    private readonly List<int> _systemPhases = new();
    private readonly Dictionary<Type, IFrameSystem> _systemsByType = new();
    private readonly int _maxFixedSteps;
    private readonly FileLogSink? _logFile;
    private readonly DataFolderLock? _lock;

    /// <summary>The session's log in the data folder; earlier sessions' are kept beside it (see <see cref="FileLogSink"/>).</summary>
    public const string LogFileName = "longboardrun.log";
    private double _startTime;
    private double _lastFrameTime;
    private double _fixedAccumulator;
    private double _pausedTime;
    private bool _disposed;
    private bool _quitRequested;

    public EngineHost(EngineHostOptions? options = null)
    {
        options ??= new EngineHostOptions();
        if (Current is not null && !Current._disposed)
            throw new InvalidOperationException("Another engine host is running; dispose it first.");
        DataDirectory = options.DataDirectory is null ? null : Path.GetFullPath(options.DataDirectory);
        string? unwritable = null;
        // First of all: a second copy on the same folder must not touch the first one's log or progress.
        if (DataDirectory is not null) _lock = DataFolderLock.Acquire(DataDirectory, out unwritable);
        Time.Reset();
        Current = this;
        Clock = options.Clock ?? new FakeClock();
        if (options.Tape is { } tape)
        {
            Clock = tape.Wrap(Clock);
            Input.Tape = tape;
        }
        Tape = options.Tape;
        Backend = options.Backend;
        if (DataDirectory is not null && unwritable is null)
        {
            try
            {
                _logFile = new FileLogSink(Path.Combine(DataDirectory, LogFileName));
                Log.AddSink(_logFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The log file in {DataDirectory} cannot be opened ({e.Message}); this run logs to the console only.");
            }
        }
        if (unwritable is not null)
        {
            DataReadOnly = true;
            Log.Warning($"The data folder {DataDirectory} cannot be written ({unwritable}); the game plays, but progress and settings will not be saved.");
        }
        Prefs = DataDirectory is null || options.PreferencesInMemory ? new PreferenceStore() : new PreferenceStore(Path.Combine(DataDirectory, "prefs.json"), readOnly: DataReadOnly);
        ContentRoot = options.ContentRoot ?? FindContentRoot();
        Resources = new ResourceStore(Path.Combine(ContentRoot, "Resources"));
        World = new World(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneRegistry(this);
        Time.FixedDeltaTime = options.FixedDeltaTime;
        _maxFixedSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        Profiler = options.Profile ? new FrameProfiler() : null;
        _startTime = _lastFrameTime = Clock.Now;
        JobScheduler.SetMainThread();
    }

    /// <summary>The running host, if any.</summary>
    public static EngineHost? Current { get; private set; }

    internal static EngineHost Require() =>
        Current ?? throw new InvalidOperationException("No engine host is running.");

    public IClock Clock { get; }

    /// <summary>Times each frame's phases when the host was made with <see cref="EngineHostOptions.Profile"/>; null otherwise.</summary>
    public FrameProfiler? Profiler { get; }

    /// <summary>The session's recording or the recording being played, if any.</summary>
    public InputTape? Tape { get; }
    public IPlatformBackend? Backend { get; }
    public string? DataDirectory { get; }

    /// <summary>The data folder could not be written at start (read-only): nothing is saved this run.</summary>
    public bool DataReadOnly { get; }

    /// <summary>The log file of this run, or null without a data folder.</summary>
    public string? LogFilePath => _logFile?.FilePath;
    public string ContentRoot { get; }
    public ResourceStore Resources { get; }
    public PreferenceStore Prefs { get; }
    public SceneRegistry Scenes { get; }
    public InputState Input { get; } = new();
    internal World World { get; }
    internal RoutineRunner Routines { get; }
    public int FrameCount => Time.FrameCount;
    public int TargetFrameRate { get; set; } = -1;
    public bool IsQuitting { get; private set; }
    public bool QuitRequested => _quitRequested || (Backend?.CloseRequested ?? false);

    /// <summary>
    /// While paused a frame only reads input, runs the systems' input phase (the user interface) and draws:
    /// no fixed steps, updates, routines, tweens or animation run, game time stands still and real time
    /// as the game sees it does too, so nothing waiting on either runs on. The time scale is left alone.
    /// </summary>
    public bool IsPaused { get; set; }

    /// <summary>Runs a host-level routine (not tied to any component).</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Routines.Start(routine, null);

    public void RequestQuit() => _quitRequested = true;

    /// <summary>Why the run cannot go on, once something has said so; the first reason is kept.</summary>
    public string? FailureReason { get; private set; }

    internal void Fail(string reason)
    {
        FailureReason ??= reason;
        _quitRequested = true;
    }

    /// <summary>The host's instance of an engine service, created on first use.</summary>
    public T GetSystem<T>() where T : class, IFrameSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        return AddSystem(new T());
    }

    /// <summary>Adds a service built by the caller (one that needs arguments); one instance per type.</summary>
    public T AddSystem<T>(T system) where T : class, IFrameSystem
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!_systemsByType.TryAdd(typeof(T), system))
            throw new InvalidOperationException($"The host already has a {typeof(T).Name}.");
        _systems.Add(system);
        _systemPhases.Add(Profiler is null ? 0 : PhasesOf(system.GetType()));
        system.OnAttached(this);
        return system;
    }

    public bool TryGetSystem<T>(out T? system) where T : class, IFrameSystem
    {
        bool found = _systemsByType.TryGetValue(typeof(T), out var s);
        system = (T?)s;
        return found;
    }

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var profiler = Profiler;
        profiler?.BeginFrame();

        // 1. Clocks
        Clock.BeginFrame();
        double now = Clock.Now;
        float unscaled = (float)Math.Min(now - _lastFrameTime, Time.MaximumDeltaTime);
        if (unscaled < 0f) unscaled = 0f;
        bool paused = IsPaused;
        if (paused) { _pausedTime += now - _lastFrameTime; unscaled = 0f; }
        _lastFrameTime = now;
        Time.FrameCountValue++;
        Time.RealtimeValue = now - _startTime - _pausedTime;
        Time.UnscaledDeltaTimeValue = unscaled;
        Time.UnscaledTimeValue += unscaled;
        float dt = unscaled * Time.TimeScaleValue;
        Time.DeltaTimeValue = dt;
        Time.GameTimeValue += dt;
        Time.SmoothDeltaTimeValue = Time.FrameCountValue == 1 ? dt : Time.SmoothDeltaTimeValue + (dt - Time.SmoothDeltaTimeValue) * 0.2f;

        // 2. Input
        profiler?.Begin(FrameProfiler.Input);
        Backend?.PollInput(Input);
        Input.BeginFrame();
        profiler?.End();
        RunSystems(static x => x.OnInput(), SystemPhase.Input, FrameProfiler.InputHandlers);

        // A pause asked for by this frame's input (a click on a pause button) holds from this frame on, so the
        // click that paused never reaches the game as a tap; a resume waits for the next frame for the same reason.
        if (paused || IsPaused)
        {
            RenderAndEndFrame();
            return;
        }

        // 3. Fixed steps (none at time scale 0)
        _fixedAccumulator += dt;
        float fixedDt = Time.FixedDeltaTime;
        int steps = 0;
        double fixedStart = Time.GameTimeValue - _fixedAccumulator;
        profiler?.Begin(FrameProfiler.FixedSteps);
        while (_fixedAccumulator >= fixedDt && steps < _maxFixedSteps)
        {
            _fixedAccumulator -= fixedDt;
            steps++;
            Time.FixedTimeValue = fixedStart + steps * (double)fixedDt;
            Time.InFixedStep = true;
            try
            {
                profiler?.Begin(FrameProfiler.FixedComponents);
                World.RunFixedStep();
                profiler?.End();
                RunFixedSystems(fixedDt);
            }
            finally { Time.InFixedStep = false; }
        }
        profiler?.End();
        if (steps == _maxFixedSteps && _fixedAccumulator > fixedDt) _fixedAccumulator = 0; // drop what cannot be caught up
        // Jobs kept back for a completion in the same phase go to the pool at each phase's end.
        HandOutJobs();

        // 4. First-frame and every-frame points
        profiler?.Begin(FrameProfiler.Updates);
        World.RunStartsAndUpdates();
        profiler?.End();
        HandOutJobs();

        // 5. Routines, tweens, animators and particles
        profiler?.Begin(FrameProfiler.Routines);
        Routines.ResumeAll();
        profiler?.End();
        RunSystems(static x => x.OnAfterRoutines(), SystemPhase.AfterRoutines, FrameProfiler.Tweens);
        RunSystems(static x => x.OnAnimate(), SystemPhase.Animate, FrameProfiler.Animation);

        // 6. Late every-frame points
        profiler?.Begin(FrameProfiler.LateUpdates);
        World.RunLateUpdates();
        profiler?.End();
        RunSystems(static x => x.OnAfterLateUpdate(), SystemPhase.AfterLateUpdate, FrameProfiler.Cameras);
        HandOutJobs();

        RenderAndEndFrame();
    }

    private void HandOutJobs()
    {
        var profiler = Profiler;
        profiler?.Begin(FrameProfiler.JobHandOut);
        JobScheduler.ScheduleBatchedJobs();
        profiler?.End();
    }

    // Index loops: a handler may bring a new service into being mid-walk.
    private void RunSystems(Action<IFrameSystem> phase, SystemPhase which, string section)
    {
        var profiler = Profiler;
        if (profiler is null)
        {
            for (int i = 0; i < _systems.Count; i++) Call(_systems[i], phase);
            return;
        }
        profiler.Begin(section);
        for (int i = 0; i < _systems.Count; i++)
        {
            if ((_systemPhases[i] & (int)which) == 0) { Call(_systems[i], phase); continue; }
            profiler.BeginCall(_systems[i], FrameProfiler.Now());
            Call(_systems[i], phase);
            profiler.EndCall();
        }
        profiler.End();
    }

    private void RunFixedSystems(float fixedDt)
    {
        var profiler = Profiler;
        if (profiler is null)
        {
            for (int i = 0; i < _systems.Count; i++) CallFixed(_systems[i], fixedDt);
            return;
        }
        profiler.Begin(FrameProfiler.FixedSystems);
        for (int i = 0; i < _systems.Count; i++)
        {
            if ((_systemPhases[i] & (int)SystemPhase.FixedStep) == 0) { CallFixed(_systems[i], fixedDt); continue; }
            profiler.BeginCall(_systems[i], FrameProfiler.Now());
            CallFixed(_systems[i], fixedDt);
            profiler.EndCall();
        }
        profiler.End();
    }

    [Flags]
    private enum SystemPhase { Input = 1, FixedStep = 2, AfterRoutines = 4, Animate = 8, AfterLateUpdate = 16 }

    /// <summary>The phases a system type implements itself (the others are the interface's empty defaults).</summary>
    private static int PhasesOf(Type type)
    {
        var map = type.GetInterfaceMap(typeof(IFrameSystem));
        int phases = 0;
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.TargetMethods[i].DeclaringType == typeof(IFrameSystem)) continue;
            phases |= map.InterfaceMethods[i].Name switch
            {
                nameof(IFrameSystem.OnInput) => (int)SystemPhase.Input,
                nameof(IFrameSystem.OnFixedStep) => (int)SystemPhase.FixedStep,
                nameof(IFrameSystem.OnAfterRoutines) => (int)SystemPhase.AfterRoutines,
                nameof(IFrameSystem.OnAnimate) => (int)SystemPhase.Animate,
                nameof(IFrameSystem.OnAfterLateUpdate) => (int)SystemPhase.AfterLateUpdate,
                _ => 0,
            };
        }
        return phases;
    }

    private void RenderAndEndFrame()
    {
        var profiler = Profiler;
        // 7. Rendering
        if (Backend is not null)
        {
            profiler?.Begin(FrameProfiler.Render);
            try { Backend.Render(this); }
            catch (Exception e) { Caught(e); }
            profiler?.End();
        }

        // 8. End of frame
        profiler?.Begin(FrameProfiler.EndOfFrame);
        World.ProcessEndOfFrameDestroys();
        Scenes.ProcessPending();
        Prefs.Flush();
        profiler?.End();
        profiler?.EndFrame();
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !QuitRequested; i++) RunFrame();
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (QuitRequested) return false;
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs frames until this much real (clock) time has passed.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Time.RealtimeSinceStartupAsDouble + seconds;
        while (Time.RealtimeSinceStartupAsDouble < end - 1e-9 && !QuitRequested) RunFrame();
    }

    private static void Call(IFrameSystem s, Action<IFrameSystem> phase)
    {
        try { phase(s); }
        catch (Exception e) { Caught(e); }
    }

    private static void CallFixed(IFrameSystem s, float dt)
    {
        try { s.OnFixedStep(dt); }
        catch (Exception e) { Caught(e); }
    }

    /// <summary>
    /// An exception caught where the frame goes on: logged with its object. Running out of memory is not
    /// something the next frame gets over, so it ends the run (exit 1) instead of playing on half-built.
    /// </summary>
    internal static void Caught(Exception e, EngineObject? context = null)
    {
        Log.Exception(e, context);
        if (e is OutOfMemoryException)
            Current?.Fail(context is null ? $"out of memory: {e.Message}" : $"out of memory in {context}: {e.Message}");
    }

    /// <summary>Quits: raises the quitting event, destroys everything, saves preferences.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        IsQuitting = true;
        try
        {
            Application.RaiseQuitting();
            Routines.StopAll();
            Scenes.UnloadEverything();
            for (int i = 0; i < _systems.Count; i++) Call(_systems[i], static x => x.OnShutdown());
            Prefs.Flush(force: true);
            Backend?.Shutdown();
        }
        finally
        {
            _disposed = true;
            JobScheduler.ClearMainThread();
            if (_logFile is not null) { Log.RemoveSink(_logFile); _logFile.Dispose(); }
            _lock?.Dispose();
            if (Current == this) Current = null;
        }
    }

    /// <summary>The content folder next to the program, or the nearest one above the working folder.</summary>
    public static string FindContentRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
