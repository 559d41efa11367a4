using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>
/// One thing the shop sells. A board has a deck colour, an optional pattern texture (laid across the deck, so
/// it reads the same on a board of any length), and may leave a trail or glow; an outfit is the rider's shirt
/// and cap colours. A price of 0 is owned from the start.
/// </summary>
public sealed record ShopItem(string Id, ShopItemKind Kind, string Name, int Price, Color Main, Color Accent,
    string? Texture = null, bool Trail = false, bool Glow = false)
{
    public bool Free => Price == 0;

    /// <summary>What sets it apart, for the shop's card: "Trail", "Glow", "Trail + glow" or nothing.</summary>
    public string Extras => (Trail, Glow) switch { (true, true) => "Trail + glow", (true, false) => "Trail", (false, true) => "Glow", _ => "" };
}
