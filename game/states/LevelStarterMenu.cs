using System.Globalization;
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.MenuManagement;

namespace Morrowick.Game;

/// <summary>Shows the number of the level about to be played.</summary>
public sealed class LevelStarterMenu : Menu<LevelStarterMenu>
{
    public TextLabel? levelLabel;
    public string levelFormat = "Level {0}";

    public override void Open()
    {
        base.Open();
        levelLabel!.Text = LevelNumberText(LevelServiceLocator.Instance.ActiveLoader!.VirtualCurrentLevelIndex + 1, levelFormat);
    }

    /// <summary>"Level 7", or "Endless 3" on a generated level.</summary>
    internal static string LevelNumberText(int number, string format) =>
        EngineHost.Current?.GetSystem<LevelSession>().Stats is { endlessNumber: > 0 } stats
            ? LevelResultLog.EndlessTitle(stats.endlessNumber)
            : string.Format(CultureInfo.InvariantCulture, format, number);

    /// <summary>Writes the number of the level being played into <paramref name="label"/>, when there is one and a level is loaded.</summary>
    internal static void ShowLevelNumber(TextLabel? label, string format)
    {
        if (label is not null && LevelServiceLocator.Instance.ActiveLoader is { } loader)
            label.Text = LevelNumberText(loader.VirtualCurrentLevelIndex + 1, format);
    }
}
