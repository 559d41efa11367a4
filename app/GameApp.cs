using Morrowick.Engine;
using Morrowick.Engine.Raylib;
using Morrowick.Game.Scenes;

namespace LongboardRun;

/// <summary>The composition root: command line, host (window or headless), scenes, the run.</summary>
public static class GameApp
{
    public const int ExitOk = 0;
    public const int ExitError = 1;
    public const int ExitUsage = 2;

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

    /// <summary>Registers every scene and sets the build order (position 0 loads first).</summary>
    public static IReadOnlyDictionary<string, string> RegisterScenes(SceneRegistry scenes, string contentRoot) => GameScenes.RegisterAll(scenes, contentRoot);

    /// <summary>Runs the game; returns the process exit code.</summary>
    public static int Run(GameOptions options)
    {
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

        RaylibBackend? backend = null;
        EngineHost? host = null;
        try
        {
            if (!options.Headless)
                backend = new RaylibBackend(new RaylibBackendOptions { ContentRoot = contentRoot, Uncapped = options.Stats && options.Frames is not null });
            // A capture run (--frames with --screenshot) steps game time by one frame per frame, so frame N
            // shows the same moment however fast the machine draws.
            bool fakeClock = options.Headless || options.ScreenshotPath is not null && options.Frames is not null;
            host = new EngineHost(GameHostSettings.HostOptions(
                fakeClock ? new FakeClock(GameHostSettings.FrameSeconds) : new RealClock(),
                backend,
                // A level file's runs keep their progress apart from the game's.
                options.LevelFile is null ? options.DataDirectory : Path.Combine(options.DataDirectory, "level-file"),
                contentRoot));
            Log.Info($"Longboard Run starting ({(options.Headless ? "headless" : "window")}), data in {host.DataDirectory}");

            if (backend is not null) SetLighting(backend.Lighting);
            MainScene.WithAutoplayer = options.Autoplay;
            MainScene.AutoplayStyle = options.AutoplayHuman ? Autoplayer.Style.Human : Autoplayer.Style.Play;
            var levels = RegisterScenes(host.Scenes, contentRoot);
            if (options.LevelFile is { } levelFile) LevelFilePlay.Register(host.Scenes, levelFile);
            Startup.BeforeFirstScene();
            GameScenes.CheckLevelDatabase(levels);
            if (options.LevelFile is not null) LevelFilePlay.UseAsOnlyLevel();
            string first = options.Scene ?? host.Scenes.PathAt(0);
            if (!host.Scenes.IsRegistered(first))
            {
                Console.Error.WriteLine($"longboardrun: --scene: no scene is registered as '{first}'.");
                return ExitUsage;
            }
            var stats = new FrameStatsRecorder(host, backend);
            host.Scenes.LoadNow(first);

            int frames = 0;
            while (!host.QuitRequested && (options.Frames is not { } n || frames < n))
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
            if (host.FailureReason is { } reason) return RunFailure.Report(reason, host);
            Log.Info($"Longboard Run finished after {frames} frames");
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
