using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// Everything the shop sells, cheapest first in each kind. Prices follow what a good run banks: about ten
/// coins a level carried to the chest at ×6 is some 60 a level, so a player who keeps most riders buys
/// something every two or three levels.
/// </summary>
public static class ShopCatalog
{
    public const string ClassicBoard = "board.classic";
    public const string ClassicOutfit = "outfit.classic";

    public static readonly IReadOnlyList<ShopItem> Boards = new ShopItem[]
    {
        new(ClassicBoard, ShopItemKind.Board, "Classic", 0, new Color(0.93f, 0.62f, 0.30f), new Color(0.55f, 0.32f, 0.16f)),
        new("board.lime", ShopItemKind.Board, "Lime", 80, new Color(0.55f, 0.9f, 0.3f), new Color(0.2f, 0.5f, 0.15f)),
        new("board.ocean", ShopItemKind.Board, "Ocean Stripes", 120, new Color(0.2f, 0.55f, 0.95f), new Color(0.95f, 0.97f, 1f), BoardTexture("ocean")),
        new("board.sunset", ShopItemKind.Board, "Sunset Band", 150, new Color(1f, 0.5f, 0.3f), new Color(0.98f, 0.85f, 0.35f), BoardTexture("sunset")),
        new("board.candy", ShopItemKind.Board, "Candy Rails", 180, new Color(1f, 0.55f, 0.8f), new Color(1f, 1f, 1f), BoardTexture("candy")),
        new("board.midnight", ShopItemKind.Board, "Midnight Glow", 220, new Color(0.25f, 0.3f, 0.95f), new Color(0.55f, 0.95f, 1f), BoardTexture("midnight"), Glow: true),
        new("board.comet", ShopItemKind.Board, "Comet", 260, new Color(0.95f, 0.95f, 1f), new Color(0.45f, 0.8f, 1f), Trail: true),
        new("board.flame", ShopItemKind.Board, "Hot Rod", 300, new Color(0.85f, 0.12f, 0.1f), new Color(1f, 0.75f, 0.15f), BoardTexture("hotrod"), Trail: true),
        new("board.neon", ShopItemKind.Board, "Neon Rider", 380, new Color(0.2f, 1f, 0.6f), new Color(1f, 0.3f, 0.9f), BoardTexture("neon"), Trail: true, Glow: true),
    };

    public static readonly IReadOnlyList<ShopItem> Outfits = new ShopItem[]
    {
        new(ClassicOutfit, ShopItemKind.Outfit, "Classic Red", 0, new Color(0.95f, 0.3f, 0.3f), new Color(0.95f, 0.25f, 0.3f)),
        new("outfit.sky", ShopItemKind.Outfit, "Sky Blue", 60, new Color(0.35f, 0.65f, 1f), new Color(1f, 1f, 1f)),
        new("outfit.forest", ShopItemKind.Outfit, "Forest", 90, new Color(0.2f, 0.6f, 0.3f), new Color(0.9f, 0.75f, 0.3f)),
        new("outfit.grape", ShopItemKind.Outfit, "Grape", 120, new Color(0.55f, 0.3f, 0.85f), new Color(0.95f, 0.9f, 0.3f)),
        new("outfit.gold", ShopItemKind.Outfit, "Gold Medal", 180, new Color(1f, 0.8f, 0.2f), new Color(0.2f, 0.2f, 0.25f)),
        new("outfit.punk", ShopItemKind.Outfit, "Punk", 220, new Color(0.12f, 0.12f, 0.15f), new Color(1f, 0.3f, 0.7f)),
        new("outfit.arctic", ShopItemKind.Outfit, "Arctic", 260, new Color(0.95f, 0.97f, 1f), new Color(0.3f, 0.85f, 0.95f)),
    };

    /// <summary>A board's pattern texture under content/textures/boards/ (colours baked in; white tints it nothing).</summary>
    private static string BoardTexture(string name) => "textures/boards/" + name + ".png";

    public static IReadOnlyList<ShopItem> Of(ShopItemKind kind) => kind == ShopItemKind.Board ? Boards : Outfits;

    /// <summary>The item with this id, or null.</summary>
    public static ShopItem? Find(string id)
    {
        foreach (var list in new[] { Boards, Outfits })
            foreach (var item in list)
                if (item.Id == id) return item;
        return null;
    }

    public static ShopItem Default(ShopItemKind kind) => Of(kind)[0];
}
