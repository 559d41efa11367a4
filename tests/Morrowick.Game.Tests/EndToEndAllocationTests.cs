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
    public void Once_warm_frames_of_play_allocate_nothing_through_hops_coins_log_lines_and_the_finish()
    {
        AutoplayRun.Start(Host);
        int coins = 0, finishes = 0;
        EventListener<GoldCountChange> onGold = (_, _) => coins++;
        EventListener<PlayerReachedFinishLineEvent> onFinish = (_, _) => finishes++;
        EventBus<GoldCountChange>.AddListener(onGold);
        EventBus<PlayerReachedFinishLineEvent>.AddListener(onFinish);
        try
        {
            // Warm: in play, past the run's first hops (first uses of each path allocate once).
            Assert.True(Host.RunUntil(() => Playing && Riders >= 2, 60 * 60), "the board never got two riders");
            // A capture keeps every log line as a string; the game's own sinks do not.
            Logs.Dispose();

            // To the end of play: steady frames, hops, and the finish line, which writes log lines.
            long steadyBytes = 0, hopBytes = 0, coinBytes = 0;
            int steady = 0, hops = 0, coinFrames = 0;
            for (int i = 0; i < 60 * 120; i++)
            {
                int riders = Riders, coinsBefore = coins;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Host.RunFrame();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!Playing) break;
                // The level made the coins' bursts while it loaded, so a row of coins shows them without building any.
                if (coins != coinsBefore) { coinFrames++; coinBytes += bytes; }
                else if (Riders > riders) { hops++; hopBytes += bytes; }
                else { steady++; steadyBytes += bytes; }
            }
            Assert.True(steady >= 300 && hops >= 1 && coinFrames >= 5 && finishes == 1, $"{steady} steady frames, {hops} hops, {coinFrames} coins and {finishes} finishes measured");
            Assert.Equal((0L, 0L, 0L), (steadyBytes, hopBytes, coinBytes));
        }
        finally
        {
            EventBus<GoldCountChange>.RemoveListener(onGold);
            EventBus<PlayerReachedFinishLineEvent>.RemoveListener(onFinish);
        }
    }
}
