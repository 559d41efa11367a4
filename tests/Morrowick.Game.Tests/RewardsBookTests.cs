/*
 * Tests the rewards book against a real file in a temporary directory that is made for one test
 * and deleted after it. Open() makes a new book on that directory, so calling it again after some
 * changes stands for the next run of the game and shows what reached the disk. Other tests write
 * rewards.json by hand before opening it, to see which values are kept, and read the warnings from
 * the log capture that the instance holds. The star rule and the result line are checked on their
 * own, without a book.
 */
using Morrowick.Engine;

namespace Morrowick.Game.Tests;

/// <summary>The coin bank, the records, the shop's sales and what is worn, kept in rewards.json apart from the progress.</summary>
public sealed class RewardsBookTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rewards-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();

    public RewardsBookTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _log.Dispose();
        // Recursive, because deleting a directory that still holds the rewards file or a set-aside
        // copy would throw.
        Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, RewardsBook.FileName);

    /// <summary>
    /// There is no save call in these tests: a book opened later sees the changes because the
    /// earlier one has already written them.
    /// </summary>
    private RewardsBook Open()
    {
        var book = new RewardsBook();
        book.Open(_dir);
        return book;
    }

    /// <summary>
    /// The exclamation mark checks nothing at run time, so a mistyped id reaches the book as null.
    /// </summary>
    private static ShopItem Board(string id) => ShopCatalog.Find(id)!;

    [Fact]
    public void Bank_records_purchases_and_what_is_worn_come_back_next_run()
    {
        var book = Open();
        var reward = book.Complete("level07", riders: 18, distance: 430, coins: 12, multiplier: 3, stars: 3);
        // 12 coins times 3 is 36, and the bank starts at 0 because the directory held no file.
        Assert.Equal((12, 3, 36, 0, 36), (reward.Coins, reward.Multiplier, reward.Earned, reward.BankBefore, reward.Bank));
        // Adds 50 × 6 = 300, which makes 336; the first reward alone would not pay for the board
        // at 80.
        book.Complete("level01", 6, 500, 50, 6, 3);
        Assert.True(book.Buy(Board("board.lime")));
        Assert.True(book.Equip(ShopCatalog.Find("outfit.classic")!));

        var again = Open();
        Assert.Equal(336 - 80, again.Bank);
        // The record holds the 36 coins after multiplying, not the 12 picked up.
        Assert.Equal(new LevelRecord(430, 18, 36, 3, 100), again.RecordOf("level07"));
        Assert.True(again.Owns(Board("board.lime")));
        // Nothing equipped this board explicitly: buying it also puts it on.
        Assert.Equal("board.lime", again.Equipped(ShopItemKind.Board).Id);
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.json")), "the progress file is never written here");
    }

    /// <summary>
    /// Each row is the first run, the second run and the expected record, in the order distance,
    /// riders, coins, stars. The multiplier is 1, so the coins are recorded as given. In the last
    /// row the distance comes from the second run and the other three figures from the first.
    /// </summary>
    [Theory]
    [InlineData(430, 18, 36, 3, 200, 10, 20, 1, 430, 18, 36, 3)]    // a weaker run lowers nothing
    [InlineData(430, 18, 36, 2, 500, 25, 60, 3, 500, 25, 60, 3)]    // a better one raises each figure
    [InlineData(430, 18, 36, 3, 500, 12, 10, 2, 500, 18, 36, 3)]    // each figure keeps its own best
    public void Records_only_rise(int d0, int r0, int c0, int s0, int d1, int r1, int c1, int s1, int d, int r, int c, int s)
    {
        var book = Open();
        book.Complete("level07", r0, d0, c0, 1, s0);
        var after = book.Complete("level07", r1, d1, c1, 1, s1).After;
        Assert.Equal((d, r, c, s), (after.BestDistance, after.MostRiders, after.MostCoins, after.Stars));
    }

    [Fact]
    public void The_shop_sells_only_what_the_bank_pays_for_and_only_once()
    {
        var book = Open();
        book.Complete("level01", 6, 500, 20, 6, 3); // 120 in the bank
        Assert.False(book.Buy(Board("board.sunset")));          // 150: too dear
        Assert.False(book.Equip(Board("board.sunset")));        // not owned
        Assert.Equal(ShopCatalog.ClassicBoard, book.Equipped(ShopItemKind.Board).Id);
        // The price equals the bank exactly, which is enough, and leaves 0.
        Assert.True(book.Buy(Board("board.ocean")));            // 120
        Assert.Equal(0, book.Bank);
        Assert.Equal("board.ocean", book.Equipped(ShopItemKind.Board).Id);
        Assert.False(book.Buy(Board("board.ocean")));           // owned already
        Assert.True(book.Equip(Board(ShopCatalog.ClassicBoard))); // the free one is always owned
    }

    /// <summary>
    /// The second argument is raw JSON, so text values bring their own quotes. The rows cover a
    /// negative number, a wrong type, two figures out of range, an unknown key and an item that is
    /// not owned.
    /// </summary>
    [Theory]
    [InlineData("bank", "-5", "bank")]
    [InlineData("bank", "\"lots\"", "bank")]
    [InlineData("level.level03.stars", "7", "level.level03.stars")]
    [InlineData("level.level03.bestTrackPercent", "300", "level.level03.bestTrackPercent")]
    [InlineData("level.level03.speed", "3", "level.level03.speed")]
    [InlineData("equipped.board", "\"board.neon\"", "equipped.board")]   // worn but never bought
    public void A_bad_value_costs_only_its_own_key(string key, string json, string dropped)
    {
        var good = new Dictionary<string, string>
        {
            ["bank"] = "245", ["owned"] = "\"board.lime\"", ["equipped.board"] = "\"board.lime\"",
            ["level.level03.bestDistance"] = "430", ["level.level03.stars"] = "2", ["level.level03.bestTrackPercent"] = "100",
        };
        // Replaces the good value, or adds a key where the file had none, as with the speed row.
        good[key] = json;
        File.WriteAllText(FilePath, "{" + string.Join(",", good.Select(p => $"\"{p.Key}\": {p.Value}")) + "}");

        var book = Open();

        // Exactly one warning is allowed, so the good keys must load silently and the bad one be
        // reported once.
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(FilePath, warning.Message);
        Assert.Contains($"'{dropped}'", warning.Message);
        // A dropped key falls back to its default, here 0, while the others keep what the file
        // says.
        Assert.Equal(dropped == "bank" ? 0 : 245, book.Bank);
        Assert.True(book.Owns(Board("board.lime")));
        Assert.Equal(dropped == "equipped.board" ? ShopCatalog.ClassicBoard : "board.lime", book.Equipped(ShopItemKind.Board).Id);
        var r = book.RecordOf("level03");
        Assert.Equal(430, r.BestDistance);
        Assert.Equal(dropped == "level.level03.stars" ? 0 : 2, r.Stars);
        Assert.Equal(dropped == "level.level03.bestTrackPercent" ? 0 : 100, r.BestTrackPercent);
    }

    [Fact]
    public void Items_the_shop_no_longer_sells_drop_out_of_the_owned_list_and_the_rest_stay()
    {
        File.WriteAllText(FilePath, """{ "owned": "board.lime,board.gone,outfit.sky" }""");
        var book = Open();
        Assert.True(book.Owns(Board("board.lime")));
        Assert.True(book.Owns(ShopCatalog.Find("outfit.sky")!));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'owned'") && e.Message.Contains(FilePath));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_kept_aside_and_the_book_starts_empty()
    {
        File.WriteAllText(FilePath, "{ \"bank\": 245, this is not json");
        var book = Open();

        // The bank entry stands before the broken text and looks readable, yet none of the file is
        // used.
        Assert.Equal(0, book.Bank);
        var aside = Directory.GetFiles(_dir, RewardsBook.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Contains("this is not json", File.ReadAllText(aside[0]));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Rewards file " + FilePath) && e.Message.Contains(aside[0]));
        // The next save writes a fresh file; the kept copy stays.
        book.Complete("level01", 6, 500, 10, 6, 3);
        // 10 × 6 = 60, counted from the empty book and not from the 245 in the damaged file.
        Assert.Equal(60, Open().Bank);
        Assert.Single(Directory.GetFiles(_dir, RewardsBook.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// The rows fix the steps on both sides: 7 of 30 (23%) earns one star, 8 of 30 (27%) two and
    /// half the skaters three. Even no riders at all earn one.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 1)]
    [InlineData(7, 30, 1)]
    [InlineData(8, 30, 2)]
    [InlineData(15, 30, 3)]
    [InlineData(6, 6, 3)]
    [InlineData(2, 6, 2)]
    public void Stars_count_the_riders_kept_against_the_level_skaters(int riders, int skaters, int stars) =>
        Assert.Equal(stars, RewardRules.Stars(riders, skaters));

    /// <summary>
    /// The whole string is compared, so a change in spacing, quotes or order fails here.
    /// </summary>
    [Fact]
    public void The_result_line_reads_exactly_as_tools_expect() =>
        Assert.Equal("Level result: level 7 \"Frozen Lanes\", riders 18, distance 430, coins 12 x3 = 36, bank 245",
            LevelResultLog.Result(7, "Frozen Lanes", 18, 430, 12, 3, 36, 245));
}
