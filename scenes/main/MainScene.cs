using Morrowick.Engine;
using Morrowick.Orbelin.Common.LevelManagement;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The scene the splash opens (build position 1). It stays open for the whole run and holds what outlives
/// the levels: the game manager and analytics wrapper, the main camera with its brain, and the component
/// that asks the level loader for the first level. Levels open next to it.
/// </summary>
public static class MainScene
{
    public const string Path = "Scenes/Main";
    public const string CameraName = "Main Camera";

    /// <summary>Registers the scene; it builds what <paramref name="run"/> asks for (an automatic player, a start level).</summary>
    public static void Register(SceneRegistry scenes, GameRun run) => scenes.Register(Path, scene => Build(scene, run));

    public static void Build(Scene scene, GameRun run)
    {
        GameFlowScene.AddGameServices();

        var camera = new SceneObject(CameraName) { Tag = Camera.MainCameraTag };
        // Where a level's run camera will take it, until the first level opens.
        camera.Position = LevelCameras.RunNearOffset;
        camera.LookAt(LevelCameras.RunNearAim);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = LevelCameras.FieldOfView;
        cam.FarClip = LevelCameras.FarClip;
        cam.BackgroundColor = new Color(0.55f, 0.78f, 0.98f);
        var brain = camera.AddComponent<CameraBrain>();
        brain.BlendTime = LevelCameras.BlendTime;
        brain.BlendCurve = CameraBlendCurve.EaseInOut;

        if (run.Autoplay is { } style)
        {
            var player = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
            player.style = style;
            player.seed = run.AutoplaySeed ?? Autoplayer.DefaultSeed;
            player.levelsToPlay = run.Tries ?? 0;
            player.quitWhenDone = run.Tries is not null;
        }

        if (camera.Host.TryGetSystem<LevelFilePlay>(out _)) new SceneObject(nameof(LevelFileWatcher)).AddComponent<LevelFileWatcher>();

        new SceneObject(nameof(LoadFirstLevelOnInit)).AddComponent<LoadFirstLevelOnInit>().startLevelIndex = run.Level - 1 ?? -1;
    }
}
