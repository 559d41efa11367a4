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

    /// <summary>Writes the number of the level being played into <paramref name="label"/>, when there is one and a level is loaded.</summary>
    internal static void ShowLevelNumber(TextLabel? label, string format)
    {
        if (label is not null && LevelServiceLocator.Instance.ActiveLoader is { } loader)
            label.Text = string.Format(CultureInfo.InvariantCulture, format, loader.VirtualCurrentLevelIndex + 1);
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
        var stats = LevelRunStats.Current;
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
        var stats = LevelRunStats.Current;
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
