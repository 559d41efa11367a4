using Morrowick.Engine;
using Morrowick.Engine.Raylib;
using Morrowick.Game;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.LevelManagement;

namespace LongboardRun;

/// <summary>The composition root: command line, host (window or headless), scenes, the run.</summary>
public static class GameApp
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitUsage = 2;

    /// <summary>Whether a run records and replays a startup JIT profile in its data folder (the real process does).</summary>
    public static bool UseJitProfile { get; set; }

    public static int RunCommandLine(string[] args)
    {
        var root = GameCommandLine.Build(Run);
        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors) Console.Error.WriteLine($"longboardrun: {e.Message}");
            Console.Error.WriteLine("Try --help.");
            return ExitUsage;
        }
        return parse.Invoke();
    }

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(GameRun options)
    {
        // The log file keeps every line; the console only what a player should see, unless asked.
        Log.ConsoleMinimumLevel = options.Verbose ? LogLevel.Info : LogLevel.Warning;
        string contentRoot;
        try { contentRoot = FindContent(options.ContentRoot); }
        catch (DirectoryNotFoundException e)
        {
            Console.Error.WriteLine($"longboardrun: {e.Message}");
            return ExitError;
        }
        if (PathOptions.Problem(options) is { } problem)
        {
            Console.Error.WriteLine($"longboardrun: {problem}");
            return ExitError;
        }
        if (options.ExportLevel is { } export) return ExportLevel(export.Seed, export.Path);

        // Without a display the window library would crash the process; say what to do instead.
        if (!options.Headless && !RaylibWindow.HasDisplay())
        {
            Console.Error.WriteLine(RaylibWindow.NoDisplayMessage);
            return ExitError;
        }

        ReplayFile? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            replay = SessionTape.Open(replayPath, out var refused);
            if (replay is null)
            {
                Console.Error.WriteLine($"longboardrun: {refused}");
                return ExitError;
            }
            options = SessionTape.Effective(options, replay);
        }

        // Before anything is compiled: the profile's replay then runs ahead of the splash, menus and level build.
        if (UseJitProfile) JitProfile.Start(options.DataDirectory, Path.Combine(AppContext.BaseDirectory, JitProfile.FileName));

        RaylibBackend? backend = null;
        EngineHost? host = null;
        try
        {
            // The window needs the settings before the host (and its log file) exists; what reading
            // them had to say is logged once the host is up.
            var settingsLog = Log.Capture();
            bool console = Log.ConsoleEnabled;
            Log.ConsoleEnabled = false;
            DesktopSettings settings;
            // A replay may press the recorded settings buttons; the player's settings file stays as it was.
            try { settings = DesktopSettings.Open(options.DataDirectory, readOnly: replay is not null); }
            finally { Log.ConsoleEnabled = console; settingsLog.Dispose(); }

            var windowSize = options.WindowSize ?? settings.WindowSize;
            if (!options.Headless)
                backend = new RaylibBackend(new RaylibBackendOptions
                {
                    ContentRoot = contentRoot,
                    // --size wins for this run; otherwise the window opens where and as large as it was left.
                    Width = windowSize?.X ?? RaylibBackendOptions.DefaultWidth,
                    Height = windowSize?.Y ?? RaylibBackendOptions.DefaultHeight,
                    Position = options.WindowSize is null ? settings.WindowPosition : null,
                    VSync = settings.VSync,
                    Antialiasing = settings.AntiAliasing switch { true => Antialiasing.On, false => Antialiasing.Off, null => Antialiasing.Auto },
                    Fullscreen = options.Fullscreen || settings.Fullscreen,
                    Uncapped = options.Stats && options.Frames is not null,
                });
            // A capture or measuring run (--frames with --screenshot or --stats) steps game time by one frame per
            // frame, so frame N shows the same moment however fast the machine draws; an uncapped stats run on
            // the real clock would spend its frames on the splash.
            bool fakeClock = options.Headless || options.Frames is not null && (options.ScreenshotPath is not null || options.Stats);
            var tape = SessionTape.TapeFor(replay);
            host = new EngineHost(GameHostSettings.HostOptions(
                fakeClock ? new FakeClock(FrameTiming.FrameSeconds) : new RealClock(),
                backend,
                // A level file's runs keep their progress apart from the game's.
                options.LevelFile is null ? options.DataDirectory : Path.Combine(options.DataDirectory, "level-file"),
                contentRoot,
                tape,
                // A replay starts from the recorded progress and leaves the player's alone.
                preferencesInMemory: replay is not null));
            Log.Info($"Longboard Run starting ({(options.Headless ? "headless" : "window")}), version {GameVersion.Text}, data in {host.DataDirectory}");
            foreach (var entry in settingsLog.Entries) Log.Write(entry.Level, entry.Message);
            ComposeDesktop(host, backend, settings, options);
            if (options.ResetProgress) ResetProgress(host);

            if (backend is not null) SetLighting(backend.Lighting);
            var levelFiles = SessionRecording.LevelFiles(contentRoot, options.LevelFile);
            if (replay is not null)
            {
                if (SessionTape.CheckLevels(options.ReplayPath!, replay, levelFiles) is { } changed)
                {
                    Console.Error.WriteLine($"longboardrun: {changed}");
                    return ExitError;
                }
                SessionTape.RestoreProgress(host, replay);
            }
            int seed = SessionRecording.Seed(replay);
            string first;
            try { first = GameScenes.Compose(host, options with { ContentRoot = contentRoot, EndlessProof = ProofCommand.OfThisProcess(typeof(GameApp).Assembly.Location) }); }
            catch (GameRunException e)
            {
                Console.Error.WriteLine($"longboardrun: {e.Message}");
                return ExitUsage;
            }
            SessionRecording.Begin(host, options, SessionTape.BuildVersion, replay, levelFiles, seed, () => settings.Ghost);
            var stats = new FrameStatsRecorder(host, backend);
            using var errors = new ErrorWatch();
            host.Scenes.LoadNow(first);

            int frames = 0;
            while (!host.QuitRequested && (options.Frames is not { } n || frames < n) && !tape.Finished)
            {
                if (options.ScreenshotPath is { } shot && options.Frames is { } last && frames == last - 1)
                    backend?.RequestScreenshot(shot);
                stats.RunFrame(host);
                frames++;
            }
            if (options.ScreenshotPath is { } atQuit && options.Frames is null && backend is not null)
            {
                backend.RequestScreenshot(atQuit);
                stats.RunFrame(host);
                frames++;
            }
            // A run that could not go on still writes what --record asked for, and its trace.
            SessionTape.Finish(host, options, replay);
            // A player's session (not a scripted one with --frames, nor one sized by --size) leaves the window's
            // place and size for next time.
            if (backend is not null && options.Frames is null && options.WindowSize is null && !backend.Fullscreen)
            {
                var (position, size) = backend.WindowBounds;
                settings.RememberWindow(position, size);
            }
            if (host.FailureReason is { } reason) return RunFailure.Report(reason, host);
            Log.Info($"Longboard Run finished after {frames} frames");
            if (errors.Count > 0) RunFailure.KeepRecording(host);
            if (options.Stats) Console.WriteLine(stats.Stats.Summary());
            return ExitOk;
        }
        catch (Exception e)
        {
            return RunFailure.Report(e, host);
        }
        finally
        {
            try { host?.Dispose(); }
            finally { if (host is null) backend?.Shutdown(); }
        }
    }

    /// <summary>
    /// The desktop around the game: the haptic cues' sounds, the settings applied now and whenever the
    /// player changes them (sound, motion, palette, interface size, keys, frame rate), the keyboard steering
    /// rate, and the pause menu with its keys.
    /// </summary>
    public static void ComposeDesktop(EngineHost host, RaylibBackend? backend, DesktopSettings settings, GameRun options)
    {
        var haptics = host.GetSystem<HapticsService>();
        if (backend is not null)
        {
            haptics.Desktop.Cue = backend.SoundCues;
            backend.Muted = options.Mute;
        }
        if (!options.Mute && !settings.SoundOn) Log.Info("Sound is off in the settings (Settings, Sound).");
        var comfort = host.GetSystem<ComfortOptions>();
        var ui = host.GetSystem<UiSystem>();
        bool fullscreen = settings.Fullscreen;
        void Apply()
        {
            haptics.Enabled = settings.Vibration;
            host.Input.KeySteerInchesPerSecond = settings.SteeringSpeed;
            comfort.ReducedMotion = settings.ReducedMotion;
            comfort.ColorBlindPalette = settings.ColorBlindPalette;
            ui.Scale = settings.UiScale;
            settings.ApplyKeys(host.Input.Bindings);
            if (backend is null) return;
            backend.VSync = settings.VSync;
            backend.FrameCap = settings.FrameCap;
            backend.Volume = settings.SoundOn && !options.Mute ? settings.MasterVolume : 0f;
            backend.ShowFrameStats = settings.ShowFrameTime;
            // Only a change of the setting moves the window, so --fullscreen holds until the player chooses.
            if (settings.Fullscreen != fullscreen) backend.Fullscreen = fullscreen = settings.Fullscreen;
        }
        Apply();
        settings.Changed += Apply;

        var pause = host.GetSystem<PauseController>();
        pause.Settings = settings;
        pause.AntiAliasingDefault = backend?.Antialiased ?? false;
        pause.MapBetweenLevels = true;
    }

    /// <summary>Writes the generated level of a seed as a level file, read back through the same checks as any level.</summary>
    private static int ExportLevel(int seed, string path)
    {
        string text = Morrowick.Game.Level.LevelGenerator.Generate(seed);
        try
        {
            LevelFile.Parse(text, path);
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFileException)
        {
            Console.Error.WriteLine($"longboardrun: --export-level: cannot write {path}: {e.Message}");
            return ExitError;
        }
        Console.WriteLine($"Wrote the level of seed {seed} (\"{Morrowick.Game.Level.LevelGenerator.NameOf(seed)}\") to {path}");
        return ExitOk;
    }

    /// <summary>Removes the three stored progress entries, saying so first, so the run starts at the first level.</summary>
    private static void ResetProgress(EngineHost host)
    {
        string where = host.Prefs.FilePath ?? "memory";
        Console.WriteLine($"Resetting progress: removing the completed levels from {where}.");
        Log.Info($"Resetting progress in {where}");
        PrefsGateway.LevelManagement.LastSuccessfulLevelIndex.Delete();
        PrefsGateway.LevelManagement.DidCompleteAtLeastOnce.Delete();
        PrefsGateway.LevelManagement.LastSuccessfulVirtualLevelIndex.Delete();
        host.Prefs.Flush();
    }

    /// <summary>A warm afternoon sun from behind the right shoulder, soft sky fill and far fog.</summary>
    private static void SetLighting(SceneLighting lighting)
    {
        lighting.LightDirection = new Vec3(-0.45f, -1f, 0.6f).Normalized;
        lighting.LightColor = new Color(0.95f, 0.9f, 0.8f);
        lighting.AmbientColor = new Color(0.45f, 0.5f, 0.6f);
        lighting.FogStart = 70f;
        lighting.FogEnd = 220f;
    }

    /// <summary>The content folder: given, next to the program, or above the working folder.</summary>
    private static string FindContent(string? given)
    {
        string candidate = given ?? Path.Combine(AppContext.BaseDirectory, "content");
        if (given is null && !Directory.Exists(candidate)) candidate = EngineHost.FindContentRoot();
        if (!File.Exists(Path.Combine(candidate, "fonts", "DejaVuSans-Bold.ttf")))
            throw new DirectoryNotFoundException($"The game's content is missing: no fonts/DejaVuSans-Bold.ttf under {Path.GetFullPath(candidate)}");
        return Path.GetFullPath(candidate);
    }
}
