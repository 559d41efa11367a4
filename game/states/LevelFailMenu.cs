using Morrowick.Engine;
using Morrowick.Orbelin.Common.MenuManagement;
using Morrowick.Game.Level;

namespace Morrowick.Game;

/// <summary>The failure screen: says why the run ended. Its template holds the control that closes it.</summary>
public sealed class LevelFailMenu : Menu<LevelFailMenu>
{
    public TextLabel? reasonLabel;

    public override void Open()
    {
        base.Open();
        if (reasonLabel is not null) reasonLabel.Text = Host.GetSystem<LevelSession>().Stats?.FailReason ?? LevelRunStats.LostReason;
        Haptics.PlaySound(GameSounds.Failure);
    }
}
