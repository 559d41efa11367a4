using Morrowick.Engine;
using Morrowick.Game.Core;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Databases;
using Morrowick.Orbelin.Common.LevelManagement.Loaders;
using Morrowick.Orbelin.Common.ModuleManagement;
using Morrowick.Orbelin.Common.SplashScreen;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Game.Scenes;

/// <summary>The game's composition: every scene, the framework's start-up and the checks between them, in one order.</summary>
public static class GameScenes
{
    /// <summary>
    /// Builds the whole game on <paramref name="host"/> from <paramref name="run"/>: registers the splash, the
    /// main scene, the showcase (kept for a look at the renderer, not in the build order), one scene per level
    /// file and the run's own level file; checks the module registry, bootstraps the framework and checks the
    /// level database against the level folder. A broken level file or configuration stops here with its name
    /// and field; an option the content cannot satisfy throws <see cref="GameRunException"/>.
    /// </summary>
    /// <returns>The scene to open first.</returns>
    public static string Compose(EngineHost host, GameRun run)
    {
        var scenes = host.Scenes;
        SplashScene.Register(scenes);
        MainScene.Register(scenes, run);
        scenes.Register(DemoScene.Path, DemoScene.Build);
        var levels = LevelScenes.Register(scenes, host.ContentRoot, run.LevelBuildStep);
        EndlessLevels.Register(scenes);
        var endless = host.GetSystem<EndlessLevels>();
        endless.Command = run.EndlessProof;
        endless.Folder = Path.Combine(host.DataDirectory ?? run.DataDirectory, "endless");
        scenes.SetBuildOrder(SplashScene.Path, MainScene.Path);
        if (run.LevelFile is { } file) host.AddSystem(new LevelFilePlay(file)).Register(scenes, run.LevelBuildStep);

        CheckRegistry();
        // The framework's one entry point; nothing else may call it.
        Bootstrapper.Bootstrap();
        var database = SceneLevelDatabase.Instance;
        LevelScenes.CheckDatabase(levels, Array.ConvertAll(database.Levels, l => l.ScenePath));

        if (run.LevelFile is not null) UseOnlyLevel(database, LevelFilePlay.ScenePath);
        else if (run.OnlyLevel is { } only)
        {
            string path = LevelScenes.PathFor(only);
            if (!levels.ContainsKey(path)) throw new GameRunException($"no level file {only} under {LevelFile.Folder}/.");
            UseOnlyLevel(database, path);
        }
        int shipped = database.LevelCount;
        // After the shipped levels the generated ones follow: the loader repeats its last entry, each time a new level.
        if (run.LevelFile is null && run.OnlyLevel is null)
            database.Levels = [.. database.Levels, new SceneReference(EndlessLevels.ScenePath)];
        if (run.Level is { } wanted && wanted > shipped)
        {
            int count = shipped;
            throw new GameRunException($"--level {wanted}: there {(count == 1 ? "is 1 level" : $"are {count} levels")}; choose 1 to {count}.");
        }
        string first = run.Scene ?? scenes.PathAt(0);
        if (!scenes.IsRegistered(first))
            throw new GameRunException($"--scene: no scene is registered as '{first}'. Valid scenes: {string.Join(", ", scenes.RegisteredPaths)}.");
        return first;
    }

    /// <summary>Composes the game and opens its first scene.</summary>
    public static void Start(EngineHost host, GameRun run) => host.Scenes.LoadNow(Compose(host, run));

    // Every next level and retry plays this one again.
    private static void UseOnlyLevel(SceneLevelDatabase database, string scenePath) => database.Levels = new SceneReference[] { scenePath };

    /// <summary>The game cannot start without these modules; say which is missing before any module runs.</summary>
    private static void CheckRegistry()
    {
        var registry = Utils.LoadSingleResource<ModuleRegistry>(Bootstrapper.RegistryPath);
        registry.Require<EventBusConfigModule>("event-bus configuration");
        registry.Require<SplashScreenConfigModule>("splash screen configuration");
        registry.Require<GameConfig>("game configuration");
        registry.RequireLevelManagement();
        foreach (var module in registry.Modules)
            // The main scene holds the camera, the game's services and the first-level starter: a level
            // opened in single mode would close it and leave a level nobody can see or play.
            if (module is SceneLevelLoader { LevelSceneLoadMode: not LoadSceneMode.Additive } loader)
                throw new AssetLoadException(loader.DisplayFile, null,
                    $"field 'LevelSceneLoadMode': {loader.LevelSceneLoadMode} would close the main scene, which holds the camera and the game's services; this game opens its levels Additive.");
    }
}
