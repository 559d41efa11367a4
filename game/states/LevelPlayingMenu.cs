using Morrowick.Engine;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.MenuManagement;

namespace Morrowick.Game;

/// <summary>The skater and coin counters shown during the run, with the level number and the run's progress between them.</summary>
public sealed class LevelPlayingMenu : Menu<LevelPlayingMenu>
{
    public TextLabel? skaterCountField;
    public TextLabel? coinCountField;
    /// <summary>Optional: shows "Level {0}" like the starter menu.</summary>
    public TextLabel? levelLabel;
    public string levelFormat = "Level {0}";
    /// <summary>Optional: swell when their counter changes.</summary>
    public UiPunch? skaterPunch;
    public UiPunch? coinPunch;
    /// <summary>Where flying coins land (the coin counter's icon).</summary>
    public UiRect? coinIcon;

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
        LevelStarterMenu.ShowLevelNumber(levelLabel, levelFormat);
    }

    public override void Close()
    {
        RemoveListeners();
        base.Close();
    }

    public void OnSkaterCountChanged(object? sender, SkaterCountChangedEvent e)
    {
        string text = NumberText.Of(e.Count);
        if (skaterCountField!.Text != text) skaterPunch?.Punch();
        skaterCountField.Text = text;
    }

    // The coin counter punches when a flying coin lands in it, or at once without one.
    public void OnGoldCountChange(object? sender, GoldCountChange e)
    {
        coinCountField!.Text = NumberText.Of(e.Count);
        if (coinIcon is null) coinPunch?.Punch();
    }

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
