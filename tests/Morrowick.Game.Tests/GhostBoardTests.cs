using Morrowick.Engine;
using Morrowick.Game.Core;
using Morrowick.Orbelin.Common.EventBus;
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Game.Tests;

/// <summary>The ghost board: it follows its samples from the gameplay start, lies along the path, and touches nothing.</summary>
public sealed class GhostBoardTests : FrameworkTest
{
    protected override float? StepOverride => 1f / 60f;
    protected override double? FrameSecondsOverride => 1.0 / 60.0;

    public GhostBoardTests() : base(AppContext.BaseDirectory) =>
        ModuleRegistry.FromModules(EventBusConfigModule.Create(logEmit: false), new GameConfig()).Bootstrap();

    /// <summary>A run straight along +z at 6 m/s, sampled every 10 steps, five points and two riders.</summary>
    private static GhostTrack Straight(int samples)
    {
        var track = new GhostTrack(10, 0.4f);
        for (int i = 0; i < samples; i++) track.Add(new Vec3(0f, 0f, i * 1f), 5, 2);
        return track;
    }

    private static GhostBoard Ghost()
    {
        var ghost = new SceneObject("Ghost").AddComponent<GhostBoard>();
        var piece = new ObjectTemplate("Piece", o => o.AddComponent<MeshHolder>().Mesh = Primitives.Box(0.5f, 0.1f, 1f));
        ghost.Build(piece, piece);
        return ghost;
    }

    private static List<SceneObject> Shown(GhostBoard ghost) =>
        ghost.SceneObject.Children.Where(c => c.Name == "Piece" && c.ActiveSelf).ToList();

    [Fact]
    public void A_racing_ghost_waits_for_the_gameplay_start_then_rides_its_samples_step_for_step()
    {
        var ghost = Ghost();
        ghost.Race(Straight(20));
        Host.RunFrames(30);
        Assert.Empty(Shown(ghost));

        EventBus<GameplayStartEvent>.Emit(null, default);
        Host.RunFrames(60);

        // 60 steps in, 6 samples of 1 m each: the head is 6 m along.
        Assert.Equal(6f, ghost.Head.Position.Z, 0.11f);
        // Four segments of 0.4 m behind the head, and three riders (the main one and two collected) on it.
        var shown = Shown(ghost);
        Assert.Equal(4 + 3, shown.Count);
        Assert.All(shown, p => Assert.InRange(p.Position.Z, 6f - 1.7f, 6.1f));
        Assert.All(shown, p => Assert.Equal(0f, p.Position.X, 1e-4f));
        var colliders = new List<Collider>();
        ghost.SceneObject.GetComponentsInChildren(colliders, true);
        Assert.Empty(colliders);
    }

    [Fact]
    public void A_watched_run_plays_on_real_time_even_with_the_game_frozen_and_ends_finished()
    {
        var ghost = Ghost();
        Time.TimeScale = 0f;
        ghost.Watch(Straight(6));

        Host.RunFrames(30);
        Assert.Equal(3f, ghost.Head.Position.Z, 0.11f);
        Assert.False(ghost.Finished);

        Host.RunFrames(40);
        Assert.True(ghost.Finished);
        Assert.Empty(Shown(ghost));
    }
}
