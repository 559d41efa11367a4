using Morrowick.Engine;

namespace Morrowick.Game;

/// <summary>What this run of the game has won so far, over every level completed: the finale's celebration shows it.</summary>
public sealed class RunTotals : IFrameSystem
{
    public int Levels { get; private set; }
    public int Coins { get; private set; }
    public int Riders { get; private set; }
    public int Distance { get; private set; }

    public void Add(int coins, int riders, int distance)
    {
        Levels++;
        Coins += coins;
        Riders += riders;
        Distance += distance;
    }
}
