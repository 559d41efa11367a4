namespace Morrowick.Game.Level;

public sealed class CoinPlacement : ItemPlacement
{
    /// <summary>Coins in a row along the track, starting at the placement.</summary>
    public int Count = 1;
    public float Spacing = 1.6f;
}
