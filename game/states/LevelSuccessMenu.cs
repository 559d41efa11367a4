using Morrowick.Engine;
using Morrowick.Orbelin.Common.MenuManagement;
using Morrowick.Game.Level;

namespace Morrowick.Game;

/// <summary>
/// The success screen: the level number, then coins collected, riders kept and distance flown counting up.
/// Its template holds the control that closes it.
/// </summary>
public sealed class LevelSuccessMenu : Menu<LevelSuccessMenu>
{
    public TextLabel? levelLabel;
    public string levelFormat = "Level {0}";
    public CountUp? coins;
    public CountUp? riders;
    public CountUp? distance;

    public override void Open()
    {
        base.Open();
        LevelStarterMenu.ShowLevelNumber(levelLabel, levelFormat);
        var stats = Host.GetSystem<LevelSession>().Stats;
        coins?.Begin(stats?.Coins ?? 0);
        riders?.Begin(stats?.Riders ?? 0);
        distance?.Begin(stats?.Distance ?? 0);
        Haptics.PlaySound(GameSounds.Success);
    }
}
