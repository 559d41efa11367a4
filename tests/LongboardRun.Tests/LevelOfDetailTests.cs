/*
 * Checks which version of a mesh WorldRenderer.Level picks for a given size on screen, and which
 * triangles reach the frame. Two tests call Level directly and feed one renderer a sequence of
 * sizes, because the version picked last time is kept in its LodLevel and affects the next pick.
 * The last test goes through a rendered frame instead, placing a part at a computed distance and
 * counting the triangles drawn.
 */
using Morrowick.Engine;
using Morrowick.Engine.Raylib;
using Morrowick.Game.Scenes;

namespace LongboardRun.Tests;

/// <summary>Which of a mesh's simplified versions the window draws, and when it switches back.</summary>
[Trait("Category", "Window")]
public sealed class LevelOfDetailTests : WindowTest
{
    public LevelOfDetailTests()
    {
        Backend.Lighting.FogEnd = 200f;
        new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    /// <summary>Five versions of one mesh, each with fewer triangles than the one before.</summary>
    private static Mesh[] Chain()
    {
        var levels = new[] { Primitives.Plane(1f, 1f, 5, 5), Primitives.Plane(1f, 1f, 4, 4), Primitives.Plane(1f, 1f, 3, 3), Primitives.Plane(1f, 1f, 2, 2), Primitives.Plane(1f, 1f, 1, 1) };
        // Stops one short of the end, so the fifth version gets no successor here and closes the
        // chain.
        for (int i = 0; i + 1 < levels.Length; i++) levels[i].Simplified = levels[i + 1];
        return levels;
    }

    // Shrinking steps down at each threshold (32, 12, 6, 3 pixels); growing steps back up only 20 % past it.
    private static readonly (float Pixels, int Level)[][] Sizes =
    {
        new[] { (100f, 0), (31f, 1), (33f, 1), (38f, 1), (39f, 0) },
        new[] { (11f, 2), (13f, 2), (14.5f, 1), (5f, 3), (7f, 3), (7.3f, 2), (2f, 4), (3.5f, 4), (3.7f, 3), (200f, 0) },
    };

    [WindowFact]
    public void A_renderer_steps_down_as_it_shrinks_and_back_only_past_a_margin()
    {
        foreach (var sizes in Sizes)
        {
            // A fresh chain and renderer for each row, since LodLevel carries over between calls.
            // The order inside a row matters too: 38 pixels gives version 1 after 31, because
            // stepping back to 0 needs more than 32 × 1.2 = 38.4, which 39 passes.
            var chain = Chain();
            var r = Solid(chain[0], Vec3.Zero, Color.White).GetComponent<MeshRenderer>()!;
            foreach (var (pixels, level) in sizes)
            {
                var drawn = WorldRenderer.Level(r, chain[0], pixels, 1f);
                Assert.True(ReferenceEquals(chain[level], drawn), $"at {pixels} px: level {Array.IndexOf(chain, drawn)}, not {level}");
                Assert.Equal(level, r.LodLevel);
            }
        }
    }

    [WindowFact]
    public void Distance_and_the_mesh_s_scale_move_the_thresholds_and_a_short_chain_ends_at_its_last()
    {
        var chain = Chain();
        var r = Solid(chain[0], Vec3.Zero, Color.White).GetComponent<MeshRenderer>()!;
        // The size stays at 100 pixels and the last argument alone moves the pick: 61 steps down
        // to version 1, 55 holds it there, 49 returns to the full mesh.
        Assert.Same(chain[1], WorldRenderer.Level(r, chain[0], 100f, 61f));
        Assert.Same(chain[1], WorldRenderer.Level(r, chain[0], 100f, 55f)); // within the margin
        Assert.Same(chain[0], WorldRenderer.Level(r, chain[0], 100f, 49f));

        var shortChain = Primitives.Sphere(0.5f, 16, 10);
        var s = Solid(shortChain, Vec3.Zero, Color.White).GetComponent<MeshRenderer>()!;
        // One pixel would ask the five-version chain for version 4; this sphere has two simplified
        // versions, so the pick stops at the second.
        Assert.Same(shortChain.Simplified!.Simplified, WorldRenderer.Level(s, shortChain, 1f, 1f));
        Assert.Equal(2, s.LodLevel);
    }

    [WindowFact]
    public void A_figure_part_is_drawn_coarser_as_it_goes_away_and_not_at_all_when_tiny()
    {
        var eye = FigureDetail.VanishAt(FigureDetail.Sphere(0.1f, 16, 10), 4);
        var o = Solid(eye, Vec3.Zero, Color.White);
        float radius = eye.Bounds.Extents.Magnitude;
        float pixelsPerUnit = 300f / (2f * MathF.Tan(30f * Mathf.Deg2Rad));
        // (pixels across, triangles drawn): the sphere, its eight-sided last version, nothing.
        foreach (var (pixels, triangles) in new[] { (100f, eye.IndexCount / 3), (4.5f, 8), (2f, 0), (4.5f, 8) })
        {
            // Solves the projection for distance: at depth d a part 2 × radius wide covers 2 ×
            // radius × pixelsPerUnit / d pixels. The extra radius puts the near side, not the
            // centre, at that depth. For 4.5 pixels that is about 116.5 radii away.
            o.LocalPosition = new Vec3(0f, 0f, 2f * radius * pixelsPerUnit / pixels + radius);
            Host.RunFrame();
            Assert.Equal(triangles, Backend.LastFrameTriangles);
        }
    }
}
