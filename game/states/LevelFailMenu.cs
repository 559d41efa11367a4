using System.Globalization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.MenuManagement;
using Morrowick.Game.Level;

namespace Morrowick.Game;

/// <summary>
/// The failure screen: the level, what ended the run, how far along the track it got (a bar) and the best so
/// far on this level. Its template holds the control that closes it.
/// </summary>
public sealed class LevelFailMenu : Menu<LevelFailMenu>
{
    public TextLabel? reasonLabel;
    public TextLabel? levelLabel;
    public string levelFormat = "Level {0}";
    /// <summary>The share of the track the run reached, and the best share of earlier runs.</summary>
    public Slider? progressBar;
    public UiRect? bestMark;
    public TextLabel? progressLabel;
    public TextLabel? bestLabel;

    public override void Open()
    {
        base.Open();
        var stats = Host.GetSystem<LevelSession>().Stats;
        if (reasonLabel is not null) reasonLabel.Text = stats?.FailReason ?? LevelRunStats.LostReason;
        LevelStarterMenu.ShowLevelNumber(levelLabel, levelFormat);
        int reached = stats?.TrackPercent ?? 0;
        int best = Math.Max(reached, stats?.RecordBefore.BestTrackPercent ?? 0);
        if (progressBar is not null) progressBar.Value = reached / 100f;
        if (bestMark is not null)
        {
            bestMark.AnchorMin = new Vec2(best / 100f, bestMark.AnchorMin.Y);
            bestMark.AnchorMax = new Vec2(best / 100f, bestMark.AnchorMax.Y);
        }
        if (progressLabel is not null) progressLabel.Text = string.Create(CultureInfo.InvariantCulture, $"{reached}% of the track");
        if (bestLabel is not null) bestLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Best so far: {best}%");
        Haptics.PlaySound(GameSounds.Failure);
    }
}
