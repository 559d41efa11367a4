using Morrowick.Engine;
using Morrowick.Orbelin.Common.LevelManagement.Databases;

namespace Morrowick.Game.Scenes;

/// <summary>Every scene of the game and the build order: the splash, then the main scene it opens.</summary>
public static class GameScenes
{
    /// <summary>
    /// Registers the splash, the main scene, the showcase (kept for a look at the renderer, not in the build
    /// order) and one scene per level file; a broken level file stops here with its name and field.
    /// </summary>
    /// <returns>The level file of each level scene.</returns>
    public static IReadOnlyDictionary<string, string> RegisterAll(SceneRegistry scenes, string contentRoot)
    {
        SplashScene.Register(scenes);
        MainScene.Register(scenes);
        scenes.Register(DemoScene.Path, DemoScene.Build);
        var levels = LevelScenes.Register(scenes, contentRoot);
        EndlessLevels.Register(scenes);
        scenes.SetBuildOrder(SplashScene.Path, MainScene.Path);
        return levels;
    }

    /// <summary>Start-up check, once the level database is loaded: it and the level folder name the same levels.</summary>
    public static void CheckLevelDatabase(IReadOnlyDictionary<string, string> levels)
    {
        var listed = Array.ConvertAll(SceneLevelDatabase.Instance.Levels, l => l.ScenePath);
        LevelScenes.CheckDatabase(levels, listed);
    }
}
