using System.Globalization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.MenuManagement;
using Morrowick.Game.Level;

namespace Morrowick.Game;

/// <summary>
/// The success screen: the level number and its stars, then riders kept and distance flown counting up, and
/// the reward: coins collected, × the multiplier where the board ended, = coins earned, and the bank counting
/// up to its new total. Its template holds the control that closes it.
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
    public TextLabel? multiplierLabel;
    public CountUp? earned;
    public CountUp? bank;
    /// <summary>The three stars, first to last; the ones earned are lit.</summary>
    public Image[] stars = Array.Empty<Image>();
    public Color starLit = new(1f, 0.84f, 0.2f, 1f);
    public Color starDim = new(0f, 0f, 0f, 0.3f);

    public override void Open()
    {
        base.Open();
        LevelStarterMenu.ShowLevelNumber(levelLabel, levelFormat);
        var session = Host.GetSystem<LevelSession>();
        // The panel says how far the board flew: the meter, its slider and the landmarks' labels would only show
        // through around it (and under the finale's title).
        session.Parts?.LevelEndController.HideFlightHud();
        var stats = session.Stats;
        var reward = stats?.Reward;
        bool finale = stats is { finale: true };
        celebration?.SetActive(finale);
        if (finale)
        {
            if (celebrationTitle is not null) celebrationTitle.Text = string.Format(CultureInfo.InvariantCulture, "All {0} levels complete", stats!.shippedLevels);
            if (totalsLabel is not null && Host.GetSystem<RunTotals>() is { } t)
                totalsLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} \u00b7 {2} coins \u00b7 {3} riders \u00b7 {4} flown", t.Levels, t.Levels == 1 ? "level" : "levels", NumberText.Of(t.Coins), NumberText.Of(t.Riders), NumberText.Of(t.Distance));
        }
        coins?.Begin(stats?.Coins ?? 0);
        riders?.Begin(stats?.Riders ?? 0);
        distance?.Begin(stats?.Distance ?? 0);
        if (multiplierLabel is not null) multiplierLabel.Text = "\u00d7" + NumberText.Of(reward?.Multiplier ?? 1);
        earned?.Begin(reward?.Earned ?? 0);
        bank?.Begin(reward?.Bank ?? 0, reward?.BankBefore ?? 0);
        int lit = reward?.Stars ?? 0;
        for (int i = 0; i < stars.Length; i++) stars[i].Color = i < lit ? starLit : starDim;
        Haptics.PlaySound(GameSounds.Success);
    }
}
