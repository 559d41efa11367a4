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
        levelLabel!.Text = LevelNumberText(LevelServiceLocator.Instance.ActiveLoader!.VirtualCurrentLevelIndex + 1, levelFormat);
    }

    /// <summary>"Level 7", or "Endless 3" on a generated level.</summary>
    internal static string LevelNumberText(int number, string format) =>
        LevelRunStats.Current is { endlessNumber: > 0 } stats
            ? LevelLines.Title(0, stats.endlessNumber)
            : string.Format(CultureInfo.InvariantCulture, format, number);

    /// <summary>Writes the number of the level being played into <paramref name="label"/>, when there is one and a level is loaded.</summary>
    internal static void ShowLevelNumber(TextLabel? label, string format)
    {
        if (label is not null && LevelServiceLocator.Instance.ActiveLoader is { } loader)
            label.Text = LevelNumberText(loader.VirtualCurrentLevelIndex + 1, format);
    }
}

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
        var stats = LevelRunStats.Current;
        bool finale = stats is { finale: true };
        celebration?.SetActive(finale);
        if (finale)
        {
            if (celebrationTitle is not null) celebrationTitle.Text = string.Format(CultureInfo.InvariantCulture, "All {0} levels complete", stats!.shippedLevels);
            if (totalsLabel is not null && EngineHost.Current?.GetSystem<RunTotals>() is { } t)
                totalsLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0} levels won: {1} coins, {2} riders, {3} flown", t.Levels, NumberText.Of(t.Coins), NumberText.Of(t.Riders), NumberText.Of(t.Distance));
        }
        coins?.Begin(stats?.Coins ?? 0);
        riders?.Begin(stats?.Riders ?? 0);
        distance?.Begin(stats?.Distance ?? 0);
        Haptics.PlaySound(GameSounds.Success);
    }
}

/// <summary>The failure screen: says why the run ended. Its template holds the control that closes it.</summary>
public sealed class LevelFailMenu : Menu<LevelFailMenu>
{
    public TextLabel? reasonLabel;

    public override void Open()
    {
        base.Open();
        if (reasonLabel is not null) reasonLabel.Text = LevelRunStats.Current?.FailReason ?? LevelRunStats.LostReason;
        Haptics.PlaySound(GameSounds.Failure);
    }
}
