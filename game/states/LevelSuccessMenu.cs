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
        var stats = Host.GetSystem<LevelSession>().Stats;
        var reward = stats?.Reward;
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
