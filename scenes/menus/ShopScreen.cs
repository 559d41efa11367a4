/*
 * Builds the shop overlay once from ShopCatalog, then shows, hides and repaints it. The
 * constructor lays out the page, the two tabs and one grid of cards per item kind; the cards start
 * with an empty status, which Refresh fills in. A press on a card goes through Press to the
 * RewardsBook, and Refresh then reads the bank, the owned items and the worn item back from the
 * book, so the screen keeps no copy of them that could drift. Refresh also runs from Show and
 * whenever the book raises Changed.
 */
using System.Globalization;
using Morrowick.Engine;
using static Morrowick.Game.Scenes.OverlayKit;

namespace Morrowick.Game.Scenes;

/// <summary>
/// The shop over a dimmed, paused game: the bank, a tab each for boards and outfits, and a card per item with its
/// look, its name and what a press does (buy for its price, wear it, or worn already). Buying pays from the
/// rewards book and wears the item at once; the next level draws it.
/// </summary>
public sealed class ShopScreen
{
    public const string ObjectName = "Shop";
    public const string Title = "Shop";
    public const string BoardsTab = "Boards";
    public const string OutfitsTab = "Outfits";
    public const string BackText = "Back";
    public const string EquippedText = "Worn";
    public const string EquipText = "Wear";
    public const int SortOrder = 1010;
    /// <summary>
    /// Grid centres its columns with (col - 1), which fits three columns only, so a change here
    /// needs a new offset there.
    /// </summary>
    private const int Columns = 3;

    private readonly RewardsBook _book;
    private readonly SceneObject _root;
    private readonly TextLabel _bank;
    private readonly Button _boardsTab, _outfitsTab;
    private readonly Dictionary<ShopItemKind, SceneObject> _grids = new();
    /// <summary>
    /// Grid adds the cards of both kinds while the constructor runs, so the hidden tab's cards are
    /// in here too. Looking up an item without a card finds the default tuple, whose Button is
    /// null.
    /// </summary>
    private readonly List<(ShopItem Item, Button Button, TextLabel Status)> _cards = new();
    private ShopItemKind _tab = ShopItemKind.Board;

    public ShopScreen(RewardsBook book, Action back)
    {
        _book = book;
        // Resolves to OverlayKit.Root although this class has a Root property, because C# skips
        // members that cannot be invoked when a name is called.
        _root = Root(ObjectName, SortOrder);
        var page = Page(_root, "Page", Title, 1640f);
        var coin = Box(page, "BankIcon", Color.White, new Vec2(0.5f, 1f), new Vec2(-170f, -205f), new Vec2(70f, 70f));
        coin.TexturePath = GameMenuTemplates.CoinIconTexture;
        _bank = Label(page, "Bank", "", 60f, Sunny, new Vec2(0.5f, 1f), new Vec2(60f, -205f), new Vec2(360f, 80f), TextAlignment.MiddleLeft);
        _boardsTab = Button(page, "BoardsTab", BoardsTab, 56f, new Vec2(0.5f, 1f), new Vec2(-230f, -315f), new Vec2(420f, 100f), () => ShowTab(ShopItemKind.Board));
        _outfitsTab = Button(page, "OutfitsTab", OutfitsTab, 56f, new Vec2(0.5f, 1f), new Vec2(230f, -315f), new Vec2(420f, 100f), () => ShowTab(ShopItemKind.Outfit));
        // ShowTab walks _grids, so both grids must exist before it is called below.
        foreach (var kind in new[] { ShopItemKind.Board, ShopItemKind.Outfit }) _grids[kind] = Grid(page, kind);
        // The button only runs the callback; the shop stays open unless that callback calls Hide.
        Button(page, "Back", BackText, 66f, new Vec2(0.5f, 0f), new Vec2(0f, 105f), new Vec2(520f, 130f), back);
        // Keeps the bank and the cards current when the book changes by some other way than a
        // press here, even while the shop is hidden.
        book.Changed += Refresh;
        ShowTab(ShopItemKind.Board);
        Hide();
    }

    public bool IsShown => _root.ActiveSelf;
    public SceneObject Root => _root;

    /// <summary>
    /// Repaints before activating, so the first frame shown already has the current bank and
    /// statuses. The tab is left alone, so the shop reopens on the one last chosen.
    /// </summary>
    public void Show()
    {
        Refresh();
        _root.SetActive(true);
    }

    public void Hide() => _root.SetActive(false);

    /// <summary>
    /// Needs no Refresh, since that repaints the cards of both grids. The tabs' Image is there
    /// because OverlayKit.Button puts the Button on the object of its Box.
    /// </summary>
    public void ShowTab(ShopItemKind kind)
    {
        _tab = kind;
        foreach (var (k, grid) in _grids) grid.SetActive(k == kind);
        _boardsTab.SceneObject.GetComponent<Image>()!.Color = kind == ShopItemKind.Board ? Sunny : Calm;
        _outfitsTab.SceneObject.GetComponent<Image>()!.Color = kind == ShopItemKind.Outfit ? Sunny : Calm;
    }

    public ShopItemKind Tab => _tab;

    /// <summary>The card of <paramref name="item"/>, for tests and the screenshots.</summary>
    public Button CardOf(ShopItem item) => _cards.Find(c => c.Item == item).Button;

    /// <summary>What the card of <paramref name="item"/> says a press does.</summary>
    public string StatusOf(ShopItem item) => _cards.Find(c => c.Item == item).Status.Text;

    private SceneObject Grid(SceneObject page, ShopItemKind kind)
    {
        var grid = new SceneObject(kind + "Grid", page);
        grid.AddComponent<UiRect>().Stretch();
        var items = ShopCatalog.Of(kind);
        for (int i = 0; i < items.Count; i++)
        {
            // A local per pass, so each card's press handler captures its own item; capturing i
            // would leave all handlers sharing its final value.
            var item = items[i];
            int col = i % Columns, row = i / Columns;
            // Fills rows from the left: item 5 gets column 2 and row 1, so x = 322 and y = -570 -
            // 332 = -902. With cards of 310 by 318 the steps leave gaps of 12 across and 14 down.
            var pos = new Vec2((col - 1) * 322f, -570f - row * 332f);
            var button = OverlayKit.Button(grid, "Card " + item.Id, "", 10f, new Vec2(0.5f, 1f), pos, new Vec2(310f, 318f), () => Press(item), Card);
            var card = button.SceneObject;
            Preview(card, item);
            Label(card, "Name", item.Name, 32f, Cream, new Vec2(0.5f, 0f), new Vec2(0f, 122f), new Vec2(296f, 48f));
            if (item.Extras.Length > 0) Label(card, "Extras", item.Extras, 28f, Sunny, new Vec2(0.5f, 0f), new Vec2(0f, 80f), new Vec2(296f, 38f));
            // Box leaves RaycastTarget off by default, so this strip and the preview's pieces do
            // not take the press from the card.
            Box(card, "StatusBack", Calm, new Vec2(0.5f, 0f), new Vec2(0f, 32f), new Vec2(280f, 54f));
            var status = Label(card, "Status", "", 40f, Ink, new Vec2(0.5f, 0f), new Vec2(0f, 32f), new Vec2(280f, 54f));
            _cards.Add((item, button, status));
        }
        return grid;
    }

    /// <summary>A board as a deck seen from above with its nose, or a rider's shirt under the cap.</summary>
    private static void Preview(SceneObject card, ShopItem item)
    {
        if (item.Kind == ShopItemKind.Board)
        {
            // Chooses colour and texture as Characters.DeckMaterial does: white under a texture,
            // the item's main colour without one.
            var deck = Box(card, "Deck", item.Texture is null ? item.Main : Color.White, new Vec2(0.5f, 1f), new Vec2(0f, -70f), new Vec2(250f, 70f));
            deck.TexturePath = item.Texture;
            // Half the deck's width plus half the nose's is 125 + 13 = 138, so nose and tail meet
            // the deck's ends without overlap. The 0.92 shade is the one the real board's end
            // pieces use.
            Box(card, "Nose", Palette.Shade(item.Main, 0.92f), new Vec2(0.5f, 1f), new Vec2(138f, -70f), new Vec2(26f, 56f));
            Box(card, "Tail", Palette.Shade(item.Main, 0.92f), new Vec2(0.5f, 1f), new Vec2(-138f, -70f), new Vec2(26f, 56f));
        }
        else
        {
            Box(card, "Cap", item.Accent, new Vec2(0.5f, 1f), new Vec2(0f, -34f), new Vec2(90f, 40f));
            Box(card, "Face", new Color(0.96f, 0.8f, 0.66f), new Vec2(0.5f, 1f), new Vec2(0f, -70f), new Vec2(70f, 36f));
            Box(card, "Shirt", item.Main, new Vec2(0.5f, 1f), new Vec2(0f, -118f), new Vec2(130f, 62f));
        }
    }

    /// <summary>
    /// Ownership decides the action, so pressing the worn item just equips it again. The Refresh
    /// afterwards repaints whatever the book did with the call.
    /// </summary>
    private void Press(ShopItem item)
    {
        if (_book.Owns(item)) _book.Equip(item);
        else _book.Buy(item);
        Refresh();
    }

    private void Refresh()
    {
        _bank.Text = NumberText.Of(_book.Bank);
        // Covers the hidden tab as well, because spending on one tab can put items on the other
        // out of reach.
        foreach (var (item, button, status) in _cards)
        {
            bool owned = _book.Owns(item), worn = _book.Equipped(item.Kind) == item;
            status.Text = worn ? EquippedText : owned ? EquipText : NumberText.Of(item.Price);
            // A bank equal to the price is enough. With 300 in the bank, an unowned item at 500
            // shows its price and cannot be pressed; at 300 it can.
            button.Interactable = owned || _book.Bank >= item.Price;
            // Reads the Interactable value set just above, so the order matters; Locked is left
            // for items neither owned nor affordable.
            button.SceneObject.GetComponent<Image>()!.Color = worn ? new Color(0.2f, 0.5f, 0.42f) : button.Interactable ? Card : Locked;
        }
    }
}
