using Morrowick.Engine;

namespace Morrowick.Game.Scenes;

/// <summary>Points the coin flyer at the playing menu's coin icon once the menus exist (they are made after the scene is built).</summary>
public sealed class CoinCounterTarget : Component
{
    public CoinFlyer? flyer;

    protected override void OnUpdate()
    {
        if (flyer is null || LevelPlayingMenu.Instance is not { } menu) return;
        flyer.target = menu.coinIcon;
        flyer.landPunch = menu.coinPunch;
        Enabled = false;
    }
}
