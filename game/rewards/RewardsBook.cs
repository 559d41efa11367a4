using System.Globalization;
using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// The coin bank, each level's records, what the shop has sold and what is worn: kept in rewards.json in the
/// data folder, apart from the progress entries, through the same store (written whole and renamed; a file
/// that cannot be read is kept aside with a warning). A value that makes no sense is named in a warning and
/// only that key is dropped. One per host, reached with <c>host.GetSystem&lt;RewardsBook&gt;()</c>; it opens
/// its file in the host's data folder on first use (in memory when the host has none).
/// </summary>
public sealed class RewardsBook : IFrameSystem
{
    public const string FileName = "rewards.json";
    public const string BankKey = "bank";
    public const string OwnedKey = "owned";
    public const string EquippedBoardKey = "equipped.board";
    public const string EquippedOutfitKey = "equipped.outfit";
    private const string LevelPrefix = "level.";
    private static readonly string[] RecordFields = { "bestDistance", "mostRiders", "mostCoins", "stars", "bestTrackPercent" };

    private PreferenceStore? _store;
    private EngineHost? _host;
    private int _bank;
    private readonly HashSet<string> _owned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelRecord> _records = new(StringComparer.Ordinal);
    private ShopItem _board = ShopCatalog.Default(ShopItemKind.Board), _outfit = ShopCatalog.Default(ShopItemKind.Outfit);

    /// <summary>Raised after anything changed (and was saved).</summary>
    public event Action? Changed;

    /// <summary>The file behind the book, or null in memory.</summary>
    public string? FilePath => Store.FilePath;

    public int Bank { get { _ = Store; return _bank; } }

    /// <summary>Opens the book over <paramref name="store"/> (tests, or a host's data folder); reads and checks every key.</summary>
    public void Open(PreferenceStore store)
    {
        _store = store;
        Load();
    }

    /// <summary>The book of <paramref name="dataDirectory"/>, or in memory when there is none; never saved when the folder is <paramref name="readOnly"/>.</summary>
    public void Open(string? dataDirectory, bool readOnly = false) =>
        Open(dataDirectory is null ? new PreferenceStore() : new PreferenceStore(Path.Combine(dataDirectory, FileName), "Rewards", readOnly));

    private PreferenceStore Store
    {
        get
        {
            if (_store is null) Open(_host?.DataDirectory, _host?.DataReadOnly ?? false);
            return _store!;
        }
    }

    public LevelRecord RecordOf(string levelKey)
    {
        _ = Store;
        return _records.TryGetValue(levelKey, out var r) ? r : default;
    }

    public bool Owns(ShopItem item) { _ = Store; return item.Free || _owned.Contains(item.Id); }

    public ShopItem Equipped(ShopItemKind kind) { _ = Store; return kind == ShopItemKind.Board ? _board : _outfit; }

    public bool CanBuy(ShopItem item) => !Owns(item) && Bank >= item.Price;

    /// <summary>Pays for <paramref name="item"/> from the bank and equips it; false (nothing changes) when owned already or too dear.</summary>
    public bool Buy(ShopItem item)
    {
        if (!CanBuy(item)) return false;
        _bank -= item.Price;
        _owned.Add(item.Id);
        Store.SetInt(BankKey, _bank);
        Store.SetString(OwnedKey, string.Join(",", _owned.Order(StringComparer.Ordinal)));
        Log.Info($"Shop: bought {item.Name} for {item.Price}, bank {_bank}");
        Equip(item);
        return true;
    }

    /// <summary>Wears an owned item; false when it is not owned.</summary>
    public bool Equip(ShopItem item)
    {
        if (!Owns(item)) return false;
        if (item.Kind == ShopItemKind.Board) _board = item; else _outfit = item;
        Store.SetString(item.Kind == ShopItemKind.Board ? EquippedBoardKey : EquippedOutfitKey, item.Id);
        Commit();
        return true;
    }

    /// <summary>
    /// Banks a completed level: the coins times the multiplier are added, the level's records rise where this run
    /// beat them, and all of it is saved at once.
    /// </summary>
    public LevelReward Complete(string levelKey, int riders, int distance, int coins, int multiplier, int stars)
    {
        var before = RecordOf(levelKey);
        int earned = RewardRules.Earned(coins, multiplier);
        int bankBefore = _bank;
        _bank = (int)Math.Min((long)_bank + earned, int.MaxValue);
        var after = before.With(distance, riders, earned, Math.Clamp(stars, 1, RewardRules.MaxStars));
        _records[levelKey] = after;
        Store.SetInt(BankKey, _bank);
        string p = LevelPrefix + levelKey + ".";
        Store.SetInt(p + RecordFields[0], after.BestDistance);
        Store.SetInt(p + RecordFields[1], after.MostRiders);
        Store.SetInt(p + RecordFields[2], after.MostCoins);
        Store.SetInt(p + RecordFields[3], after.Stars);
        Store.SetInt(p + RecordFields[4], after.BestTrackPercent);
        Commit();
        return new LevelReward(coins, Math.Max(multiplier, 1), earned, bankBefore, _bank, after.Stars, before, after);
    }

    /// <summary>Counts a failed run of the level: how far along the track it got, if further than before.</summary>
    public LevelRecord Attempt(string levelKey, int trackPercent)
    {
        var before = RecordOf(levelKey);
        var after = before.WithAttempt(trackPercent);
        if (after == before) return after;
        _records[levelKey] = after;
        Store.SetInt(LevelPrefix + levelKey + "." + RecordFields[4], after.BestTrackPercent);
        Commit();
        return after;
    }

    private void Commit()
    {
        Store.Flush();
        Changed?.Invoke();
    }

    void IFrameSystem.OnAttached(EngineHost host) => _host = host;

    void IFrameSystem.OnShutdown() => _store?.Flush(force: true);

    private void Load()
    {
        var store = _store!;
        _bank = 0;
        _owned.Clear();
        _records.Clear();
        _board = ShopCatalog.Default(ShopItemKind.Board);
        _outfit = ShopCatalog.Default(ShopItemKind.Outfit);

        if (store.HasKey(BankKey))
        {
            int bank = store.GetInt(BankKey, -1);
            if (bank >= 0) _bank = bank;
            else Drop(BankKey, "a whole number of coins, 0 or more");
        }
        if (store.HasKey(OwnedKey))
        {
            string owned = store.GetString(OwnedKey, "\0");
            bool bad = owned == "\0";
            if (!bad)
                foreach (string id in owned.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    if (ShopCatalog.Find(id) is { } item) _owned.Add(item.Id);
                    else bad = true;
            // Unknown names cost the list nothing else: the ones the shop still sells stay owned.
            if (bad) Drop(OwnedKey, "a comma-separated list of shop items", keepAs: string.Join(",", _owned.Order(StringComparer.Ordinal)));
        }
        _board = EquippedOf(EquippedBoardKey, ShopItemKind.Board);
        _outfit = EquippedOf(EquippedOutfitKey, ShopItemKind.Outfit);

        foreach (string key in store.Keys())
        {
            if (!key.StartsWith(LevelPrefix, StringComparison.Ordinal)) continue;
            int dot = key.LastIndexOf('.');
            string level = key[LevelPrefix.Length..Math.Max(LevelPrefix.Length, dot)];
            int field = Array.IndexOf(RecordFields, key[(dot + 1)..]);
            int value = store.GetInt(key, -1);
            int max = field switch { 3 => RewardRules.MaxStars, 4 => 100, _ => int.MaxValue };
            if (field < 0 || level.Length == 0 || value < 0 || value > max)
            {
                Drop(key, field switch
                {
                    3 => "a number of stars from 1 to 3",
                    4 => "a share of the track from 0 to 100",
                    _ => "a level's record: a whole number, 0 or more",
                });
                continue;
            }
            var r = _records.GetValueOrDefault(level);
            _records[level] = field switch
            {
                0 => r with { BestDistance = value },
                1 => r with { MostRiders = value },
                2 => r with { MostCoins = value },
                3 => r with { Stars = value },
                _ => r with { BestTrackPercent = value },
            };
        }
    }

    private ShopItem EquippedOf(string key, ShopItemKind kind)
    {
        var fallback = ShopCatalog.Default(kind);
        if (!_store!.HasKey(key)) return fallback;
        var item = ShopCatalog.Find(_store.GetString(key, ""));
        if (item is not null && item.Kind == kind && (item.Free || _owned.Contains(item.Id))) return item;
        Drop(key, $"an owned {kind.ToString().ToLowerInvariant()} of the shop");
        return fallback;
    }

    /// <summary>Names the key and its file, and forgets that key alone (the next save leaves it out, or writes <paramref name="keepAs"/>).</summary>
    private void Drop(string key, string expected, string? keepAs = null)
    {
        var store = _store!;
        string file = store.FilePath ?? FileName;
        if (keepAs is not null)
        {
            Log.Warning($"Rewards file {file}: '{key}' should be {expected}; what the shop does not sell is dropped.");
            store.SetString(key, keepAs);
            return;
        }
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Rewards file {file}: '{key}' should be {expected}; the key is dropped."));
        store.DeleteKey(key);
    }
}
