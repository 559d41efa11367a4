using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Databases;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Game.Tests;

/// <summary>Starts the game's main scene over the host's content with an automatic player for one level.</summary>
public static class AutoplayRun
{
    /// <param name="onlyLevel">A level file that becomes the database's only level, so a retry opens it again.</param>
    public static Autoplayer Start(EngineHost host, Autoplayer.Style style = Autoplayer.Style.Play, float? reactionTime = null,
        string? onlyLevel = null)
    {
        GameScenes.Start(host, new GameRun { Scene = MainScene.Path, OnlyLevel = onlyLevel });
        var player = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
        player.style = style;
        player.levelsToPlay = 1;
        if (reactionTime is { } seconds) player.reactionTime = seconds;
        return player;
    }
}
