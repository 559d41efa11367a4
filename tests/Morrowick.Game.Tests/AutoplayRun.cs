using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Databases;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Game.Tests;

/// <summary>Starts the game's main scene over some content with an automatic player for one level.</summary>
public static class AutoplayRun
{
    /// <param name="onlyLevel">A level file that becomes the database's only level, so a retry opens it again.</param>
    public static Autoplayer Start(EngineHost host, string content, Autoplayer.Style style = Autoplayer.Style.Play, float? reactionTime = null,
        string? onlyLevel = null)
    {
        GameScenes.RegisterAll(host.Scenes, content);
        Bootstrapper.Bootstrap();
        if (onlyLevel is not null)
            SceneLevelDatabase.Instance.Levels = new SceneReference[] { LevelScenes.PathFor(onlyLevel) };
        host.Scenes.LoadNow(MainScene.Path);
        var player = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
        player.style = style;
        player.levelsToPlay = 1;
        if (reactionTime is { } seconds) player.reactionTime = seconds;
        return player;
    }
}
