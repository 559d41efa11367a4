using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>Every scene of the game and the build order: the splash, then the main scene it opens.</summary>
public static class GameScenes
{
    /// <summary>
    /// Registers the splash, the main scene, the showcase (kept for a look at the renderer, not in the build
    /// order) and one scene per level file; a broken level file stops here with its name and field.
    /// </summary>
    public static void RegisterAll(SceneRegistry scenes, string contentRoot)
    {
        SplashScene.Register(scenes);
        MainScene.Register(scenes);
        scenes.Register(DemoScene.Path, DemoScene.Build);
        LevelScenes.Register(scenes, contentRoot);
        scenes.SetBuildOrder(SplashScene.Path, MainScene.Path);
    }
}
