using Morrowick.Engine;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Game.Tests;

/// <summary>Starts the game's main scene over some content with an automatic player for one level.</summary>
public static class AutoplayRun
{
    public static Autoplayer Start(EngineHost host, string content, Autoplayer.Style style = Autoplayer.Style.Play, float? reactionTime = null)
    {
        GameScenes.RegisterAll(host.Scenes, content);
        Bootstrapper.Bootstrap();
        host.Scenes.LoadNow(MainScene.Path);
        var player = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
        player.style = style;
        player.levelsToPlay = 1;
        if (reactionTime is { } seconds) player.reactionTime = seconds;
        return player;
    }
}
