using Morrowick.Engine;
using Morrowick.Orbelin.Common.FSM;
using Morrowick.Orbelin.Common.FSM.ComponentBased;
using Morrowick.Orbelin.Common.MenuManagement;

namespace Morrowick.Game.Scenes;

/// <summary>
/// Puts the game flow into scenes. Call these from a scene builder: the components' creation points run
/// after the builder returns, so the settings made here are in place by then.
/// </summary>
public static class GameFlowScene
{
    public const string MenuCanvasName = "GameMenuCanvas";
    public const string MenuManagerName = "MenuManager";
    public const string LevelFlowName = "LevelFlow";

    /// <summary>Draws the menus above any other canvas of the game.</summary>
    public const int MenuCanvasSortOrder = 100;

    /// <summary>
    /// A canvas and a menu manager that creates the four game menus hidden under it. The menus belong to
    /// the scene being built; put them in each level scene, or once in the main scene.
    /// </summary>
    public static MenuManager AddMenus()
    {
        var canvasObject = new SceneObject(MenuCanvasName);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = MenuCanvasSortOrder;
        canvasObject.AddComponent<UiRect>().Stretch();

        var manager = new SceneObject(MenuManagerName).AddComponent<MenuManager>();
        manager.MenuParent = canvasObject;
        manager.OtherMenuTemplates = new[]
        {
            GameMenuTemplates.CreateStarterMenu(),
            GameMenuTemplates.CreatePlayingMenu(),
            GameMenuTemplates.CreateSuccessMenu(),
            GameMenuTemplates.CreateFailMenu(),
        };
        return manager;
    }

    /// <summary>The level's state-machine runner over starter, playing and end, entering the starter at its first frame.</summary>
    public static StateMachineRunnerComponent AddLevelStates(SceneObject? parent = null)
    {
        var root = new SceneObject(LevelFlowName, parent);
        var starter = new SceneObject(nameof(LevelStarterState), root).AddComponent<LevelStarterState>();
        var playing = new SceneObject(nameof(LevelPlayingState), root).AddComponent<LevelPlayingState>();
        var end = new SceneObject(nameof(LevelEndState), root).AddComponent<LevelEndState>();
        var runner = root.AddComponent<StateMachineRunnerComponent>();
        runner.AllStates = new IState[] { starter, playing, end };
        runner.InitialState = starter;
        return runner;
    }

    /// <summary>
    /// The process-wide game manager and analytics wrapper. Put them in a scene loaded before the first
    /// level (the main scene): the manager must already listen when a level's result is announced.
    /// </summary>
    public static void AddGameServices()
    {
        new SceneObject(nameof(GameManager)).AddComponent<GameManager>();
        new SceneObject(nameof(VentrixWrapper)).AddComponent<VentrixWrapper>().ventrixTemplate = VentrixSdk.CreateTemplate();
    }
}
