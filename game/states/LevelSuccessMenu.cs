using System.Globalization;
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
    /// <summary>Shown over the screen after the last shipped level: "All 20 levels complete" and the run's totals.</summary>
    public SceneObject? celebration;
    public TextLabel? celebrationTitle;
    public TextLabel? totalsLabel;

    public override void Open()
    {
        base.Open();
        LevelStarterMenu.ShowLevelNumber(levelLabel, levelFormat);
        var stats = Host.GetSystem<LevelSession>().Stats;
        bool finale = stats is { finale: true };
        celebration?.SetActive(finale);
        if (finale)
        {
            if (celebrationTitle is not null) celebrationTitle.Text = string.Format(CultureInfo.InvariantCulture, "All {0} levels complete", stats!.shippedLevels);
            if (totalsLabel is not null && Host.GetSystem<RunTotals>() is { } t)
                totalsLabel.Text = string.Format(CultureInfo.InvariantCulture, "This run: {0} {1} won, {2} coins, {3} riders, {4} flown", t.Levels, t.Levels == 1 ? "level" : "levels", NumberText.Of(t.Coins), NumberText.Of(t.Riders), NumberText.Of(t.Distance));
        }
        coins?.Begin(stats?.Coins ?? 0);
        riders?.Begin(stats?.Riders ?? 0);
        distance?.Begin(stats?.Distance ?? 0);
        Haptics.PlaySound(GameSounds.Success);
    }
}
