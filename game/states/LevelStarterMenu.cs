using System.Globalization;
using Morrowick.Engine;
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
        int number = LevelServiceLocator.Instance.ActiveLoader!.VirtualCurrentLevelIndex + 1;
        levelLabel!.Text = string.Format(CultureInfo.InvariantCulture, levelFormat, number);
    }

    /// <summary>Writes the number of the level being played into <paramref name="label"/>, when there is one and a level is loaded.</summary>
    internal static void ShowLevelNumber(TextLabel? label, string format)
    {
        if (label is not null && LevelServiceLocator.Instance.ActiveLoader is { } loader)
            label.Text = string.Format(CultureInfo.InvariantCulture, format, loader.VirtualCurrentLevelIndex + 1);
    }
}
