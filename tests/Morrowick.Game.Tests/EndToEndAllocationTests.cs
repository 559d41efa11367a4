using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;
using Morrowick.Orbelin.Common.EventBus;

namespace Morrowick.Game.Tests;

/// <summary>
/// Managed allocation of the main thread in frames of play of the shipped first level, played by the
/// automatic player on the headless host. Counts are exact, so a regression shows as bytes, not as time.
/// </summary>
public sealed class EndToEndAllocationTests : FrameworkTest
{
    public EndToEndAllocationTests() : base(ShippedContent()) { }

    private LevelParts? Parts => Host.GetSystem<LevelSession>().Parts;
    private int Riders => Parts is { } p && EngineObject.IsAlive(p.Board) ? p.Board.Skaters.Count : 0;
    private bool Playing => Parts is { } p && EngineObject.IsAlive(p.Board) && p.Board.Enabled && !p.Board.Dead;

    [Fact]
    public void Once_warm_steady_frames_and_frames_where_a_rider_hops_on_allocate_nothing()
    {
        AutoplayRun.Start(Host);
        int coins = 0;
        EventListener<GoldCountChange> onGold = (_, _) => coins++;
        EventBus<GoldCountChange>.AddListener(onGold);
        try
        {
            // Warm: in play, past the run's first hops (first uses of each path allocate once).
            Assert.True(Host.RunUntil(() => Playing && Riders >= 2, 60 * 60), "the board never got two riders");
            // A capture keeps every log line as a string; the game's own sinks do not.
            Logs.Dispose();

            long steadyBytes = 0, hopBytes = 0;
            int steady = 0, hops = 0;
            for (int i = 0; i < 600; i++)
            {
                int riders = Riders, coinsBefore = coins;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Host.RunFrame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!Playing) break;
                // Coins are left out: the effect pool may still grow to the bursts that show at once.
                if (coins != coinsBefore) continue;
                if (Riders > riders) { hops++; hopBytes += bytes; }
                else { steady++; steadyBytes += bytes; }
            }
            Assert.True(steady >= 300 && hops >= 1, $"{steady} steady frames and {hops} hops measured");
            Assert.Equal((0L, 0L), (steadyBytes, hopBytes));
        }
        finally { EventBus<GoldCountChange>.RemoveListener(onGold); }
    }
}
