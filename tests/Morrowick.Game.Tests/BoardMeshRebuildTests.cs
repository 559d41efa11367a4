/*
 * Plays one level with the automatic player and compares two version counters around each frame:
 * the spline's for its points and the mesh's for its builds. Both must change together or not at
 * all. Frames are also sorted into still before the start, moving, and still afterwards, so the
 * closing checks can prove that the run really passed through all three. A pause is slipped in
 * midway.
 */
using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;
using VantrySpline;

namespace Morrowick.Game.Tests;

/// <summary>The board's mesh is built again on the frames its points moved, and on no other.</summary>
public sealed class BoardMeshRebuildTests : FrameworkTest
{
    public BoardMeshRebuildTests() : base(ShippedContent()) { }

    [Fact]
    public void A_board_standing_still_is_not_built_again_and_a_moving_one_is_every_time()
    {
        var player = AutoplayRun.Start(Host, Autoplayer.Style.Play);
        Assert.True(Host.RunUntil(() => Host.GetSystem<LevelSession>().Parts != null, 600));
        Spline spline = Host.GetSystem<LevelSession>().Parts!.Board.spline;
        var builders = new List<SplineMeshBuilder>();
        EngineObject.FindAll(builders);
        // Single throws unless exactly one builder draws the board's spline.
        SplineMeshBuilder builder = builders.Single(b => ReferenceEquals(b.SplineReference, spline));
        Host.RunFrame();
        Mesh mesh = builder.GetMesh()!;
        Assert.True(mesh.VertexCount > 0);

        int stillBeforeStart = 0, moving = 0, stillAfter = 0;
        bool started = false;
        // The 9000-frame cap ends a run that never finishes; the check after the loop then fails
        // on LevelsFinished.
        for (int frame = 0; frame < 60 * 150 && player.LevelsFinished == 0; frame++)
        {
            int points = spline.Version, built = mesh.Version;
            Host.RunFrame();
            bool moved = spline.Version != points;
            Assert.True(moved == (mesh.Version != built), $"frame {frame}: points moved {moved}, mesh built {mesh.Version != built}");
            // The builder must refill the same mesh object, or the version read from this
            // reference would say nothing about later builds.
            Assert.Same(mesh, builder.GetMesh());
            if (moved)
            {
                started = true;
                moving++;
                // The count passes 300 once, so there is one pause; its 30 frames fall between two
                // loop passes and are not sorted.
                if (moving == 300) Paused(spline, mesh);
            }
            else if (!started) stillBeforeStart++;
            else stillAfter++;
        }
        Assert.Equal(1, player.LevelsFinished);
        // The start screen waits with the board still; the level end brings it to rest.
        Assert.True(stillBeforeStart > 10, $"{stillBeforeStart} still frames before the start");
        // Being above 300 also proves that the pause was reached.
        Assert.True(moving > 300, $"{moving} frames with the board moving");
        Assert.True(stillAfter > 10, $"{stillAfter} still frames after the run");
    }

    /// <summary>A paused run, as the pause menu holds it, builds nothing.</summary>
    private void Paused(Spline spline, Mesh mesh)
    {
        int points = spline.Version, built = mesh.Version;
        Host.IsPaused = true;
        Host.RunFrames(30);
        Host.IsPaused = false;
        Assert.Equal(points, spline.Version);
        Assert.Equal(built, mesh.Version);
    }
}
