using System.Globalization;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.LevelManagement;
using Morrowick.Orbelin.Common.LevelManagement.Databases;
using static Morrowick.Game.Scenes.OverlayKit;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The level map over a dimmed, paused game: a tile per level with its number, its stars and its records (best
/// distance, most riders, most coins). Levels reached so far can be pressed to play; "Play" continues where the
/// progress entries stand. It only reads the progress; the rewards book gives the records.
/// </summary>
public sealed class LevelMapScreen
{
    public const string ObjectName = "LevelMap";
    public const string Title = "Levels";
    public const string PlayText = "Play";
    public const string ShopText = "Shop";
    public const int SortOrder = 1005;
    private const int Columns = 4;

    private readonly RewardsBook _book;
    private readonly SceneObject _root, _page;
    private readonly Action<int?> _play;
    private readonly List<Tile> _tiles = new();

    private sealed record Tile(Button Button, Image Back, TextLabel Number, Image[] Stars, TextLabel Distance, TextLabel Riders, TextLabel Coins);

    /// <param name="play">Plays database index n, or (null) continues where progress stands.</param>
    /// <param name="shop">Opens the shop.</param>
    public LevelMapScreen(RewardsBook book, Action<int?> play, Action shop)
    {
        _book = book;
        _play = play;
        _root = Root(ObjectName, SortOrder);
        _page = Page(_root, "Page", Title, 1680f);
        Button(_page, "Shop", ShopText, 60f, new Vec2(0.5f, 0f), new Vec2(-250f, 100f), new Vec2(380f, 130f), shop);
        Button(_page, "Play", PlayText, 72f, new Vec2(0.5f, 0f), new Vec2(200f, 100f), new Vec2(480f, 130f), () => _play(null), Sunny);
        Hide();
    }

    public bool IsShown => _root.ActiveSelf;
    public SceneObject Root => _root;

    /// <summary>How many tiles the map shows (the database's levels).</summary>
    public int TileCount => _tiles.Count;

    /// <summary>The tile of database index <paramref name="index"/>, and whether it can be pressed.</summary>
    public Button TileOf(int index) => _tiles[index].Button;

    public void Show()
    {
        Refresh();
        _root.SetActive(true);
    }

    public void Hide() => _root.SetActive(false);

    public Button? FindButton(string text) => OverlayKit.FindButton(_root, text);

    /// <summary>The record key of a level scene: the last part of its path, lower case ("level07").</summary>
    public static string KeyOf(string scenePath) => scenePath[(scenePath.LastIndexOf('/') + 1)..].ToLowerInvariant();

    private void Refresh()
    {
        // The shipped levels only: the generated one after them is "Play" once they are all done, not a tile.
        string[] paths = SceneLevelDatabase.HasInstance
            ? Array.FindAll(Array.ConvertAll(SceneLevelDatabase.Instance!.Levels, l => l.ScenePath), p => p != EndlessLevels.ScenePath)
            : Array.Empty<string>();
        while (_tiles.Count < paths.Length) _tiles.Add(MakeTile(_tiles.Count));
        int reached = LevelProgress.ReachedCount(paths.Length);
        int current = LevelServiceLocator.HasInstance && LevelServiceLocator.Instance.ActiveLoader is { } loader ? loader.CurrentLevelIndex : -1;
        for (int i = 0; i < _tiles.Count; i++)
        {
            var t = _tiles[i];
            bool shown = i < paths.Length;
            t.Button.SceneObject.SetActive(shown);
            if (!shown) continue;
            var r = _book.RecordOf(KeyOf(paths[i]));
            bool open = i < reached;
            t.Button.Interactable = open;
            t.Back.Color = !open ? Locked : i == current ? new Color(0.3f, 0.42f, 0.7f) : Card;
            t.Number.Color = open ? Cream : Calm.WithAlpha(0.4f);
            for (int s = 0; s < t.Stars.Length; s++) t.Stars[s].Color = s < r.Stars ? new Color(1f, 0.84f, 0.2f) : new Color(0f, 0f, 0f, 0.3f);
            t.Distance.Text = r.Completed ? NumberText.Of(r.BestDistance) + " m" : open ? "new" : "locked";
            t.Riders.Text = r.Completed ? NumberText.Of(r.MostRiders) + " riders" : "";
            t.Coins.Text = r.Completed ? NumberText.Of(r.MostCoins) + " coins" : "";
        }
    }


    private Tile MakeTile(int index)
    {
        int col = index % Columns, row = index / Columns;
        var pos = new Vec2((col - 1.5f) * 238f, -305f - row * 250f);
        var button = OverlayKit.Button(_page, "Level " + NumberText.Of(index + 1), "", 10f, new Vec2(0.5f, 1f), pos, new Vec2(226f, 238f), () => _play(index), Card);
        var tile = button.SceneObject;
        var number = Label(tile, "Number", NumberText.Of(index + 1), 64f, Cream, new Vec2(0.5f, 1f), new Vec2(0f, -44f), new Vec2(200f, 76f));
        number.Outline = true;
        number.OutlineColor = Ink;
        var stars = new Image[RewardRules.MaxStars];
        for (int s = 0; s < stars.Length; s++)
        {
            stars[s] = Box(tile, "Star" + NumberText.Of(s + 1), Color.White, new Vec2(0.5f, 1f), new Vec2((s - 1) * 54f, -108f), new Vec2(50f, 50f));
            stars[s].TexturePath = GameMenuTemplates.StarTexture;
        }
        var distance = Label(tile, "Distance", "", 30f, Sunny, new Vec2(0.5f, 0f), new Vec2(0f, 88f), new Vec2(210f, 36f));
        var riders = Label(tile, "Riders", "", 28f, Cream, new Vec2(0.5f, 0f), new Vec2(0f, 54f), new Vec2(210f, 34f));
        var coins = Label(tile, "Coins", "", 28f, Cream, new Vec2(0.5f, 0f), new Vec2(0f, 22f), new Vec2(210f, 34f));
        return new Tile(button, tile.GetComponent<Image>()!, number, stars, distance, riders, coins);
    }
}
