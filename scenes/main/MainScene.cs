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

    /// <summary>Whether the scene also gets an automatic player (set by the app's --autoplay option).</summary>
    public static bool WithAutoplayer { get; set; }

    /// <summary>How the automatic player plays, when there is one.</summary>
    public static AutoplaySetup Autoplay { get; set; } = AutoplaySetup.Default;

    /// <summary>The database index the run starts at (the app's --level option); null follows the stored progress.</summary>
    public static int? StartLevelIndex { get; set; }

    public static void Register(SceneRegistry scenes) => scenes.Register(Path, Build);

    public static void Build(Scene scene)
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

        if (WithAutoplayer)
        {
            var player = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
            player.style = Autoplay.Style;
            player.seed = Autoplay.Seed;
            player.levelsToPlay = Autoplay.Tries;
            player.quitWhenDone = Autoplay.Tries > 0;
        }

        if (LevelFilePlay.Active) new SceneObject(nameof(LevelFileWatcher)).AddComponent<LevelFileWatcher>();

        new SceneObject(nameof(LoadFirstLevelOnInit)).AddComponent<LoadFirstLevelOnInit>().startLevelIndex = StartLevelIndex ?? -1;
    }
}
