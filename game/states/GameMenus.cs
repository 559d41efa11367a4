using System.Globalization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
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
}

/// <summary>The skater and coin counters shown during the run.</summary>
public sealed class LevelPlayingMenu : Menu<LevelPlayingMenu>
{
    public TextLabel? skaterCountField;
    public TextLabel? coinCountField;

    private EventListener<SkaterCountChangedEvent>? _onSkaterCount;
    private EventListener<GoldCountChange>? _onGold;

    public override void Open()
    {
        base.Open();
        RemoveListeners(); // opened twice: keep one subscription
        _onSkaterCount = OnSkaterCountChanged;
        _onGold = OnGoldCountChange;
        EventBus<SkaterCountChangedEvent>.AddListener(_onSkaterCount);
        EventBus<GoldCountChange>.AddListener(_onGold);
        skaterCountField!.Text = "0";
        coinCountField!.Text = "0";
    }

    public override void Close()
    {
        RemoveListeners();
        base.Close();
    }

    public void OnSkaterCountChanged(object? sender, SkaterCountChangedEvent e) =>
        skaterCountField!.Text = e.Count.ToString(CultureInfo.InvariantCulture);

    public void OnGoldCountChange(object? sender, GoldCountChange e) =>
        coinCountField!.Text = e.Count.ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy()
    {
        RemoveListeners();
        base.OnDestroy();
    }

    private void RemoveListeners()
    {
        if (_onSkaterCount is not null) EventBus<SkaterCountChangedEvent>.RemoveListener(_onSkaterCount);
        if (_onGold is not null) EventBus<GoldCountChange>.RemoveListener(_onGold);
        _onSkaterCount = null;
        _onGold = null;
    }
}

/// <summary>The success screen; its template holds the control that closes it.</summary>
public sealed class LevelSuccessMenu : Menu<LevelSuccessMenu>
{
}

/// <summary>The failure screen; its template holds the control that closes it.</summary>
public sealed class LevelFailMenu : Menu<LevelFailMenu>
{
}
