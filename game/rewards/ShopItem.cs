using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// One thing the shop sells. A board has a deck colour, an accent for its pattern and edges, and may leave a
/// trail or glow; an outfit is the riders' shirt and cap colours. A price of 0 is owned from the start.
/// </summary>
public sealed record ShopItem(string Id, ShopItemKind Kind, string Name, int Price, Color Main, Color Accent,
    BoardPattern Pattern = BoardPattern.Solid, bool Trail = false, bool Glow = false)
{
    public bool Free => Price == 0;
}
