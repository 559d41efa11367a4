namespace Morrowick.Game;

/// <summary>What a shop item dresses: the board or the riders.</summary>
public enum ShopItemKind
{
    Board,
    Outfit,
}
