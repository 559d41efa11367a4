/*
 * Checks that StaticScenery.Merge replaces plain scenery parts with a few larger meshes without
 * losing triangles, and that parts which need to stay separate survive. One test builds a small
 * scene by hand and calls Merge itself; the other loads a shipped level through the host and
 * inspects the objects it ends up with. Both also look at the simplified mesh that goes with each
 * merged or track mesh.
 */
using Morrowick.Engine;
using Morrowick.Game.Scenes;

namespace Morrowick.Game.Tests;

public sealed class StaticSceneryTests : IDisposable
{
    private readonly EngineHost _host;

    /// <summary>
    /// Console logging is a static switch shared beyond this instance, so Dispose has to turn it on
    /// again.
    /// </summary>
    public StaticSceneryTests()
    {
        Log.ConsoleEnabled = false;
        _host = TestHost.Create();
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.ConsoleEnabled = true;
    }

    /// <summary>
    /// Three indices make a triangle. Every renderer passed in must have a MeshHolder with a mesh
    /// beside it, or this throws.
    /// </summary>
    private static int Triangles(IEnumerable<MeshRenderer> renderers) =>
        renderers.Sum(r => r.SceneObject.GetComponent<MeshHolder>()!.Mesh!.IndexCount / 3);

    [Fact]
    public void Plain_parts_become_one_mesh_per_square_and_parts_with_anything_else_stay()
    {
        var root = new SceneObject("Scenery");
        // The first two trees stand close together and differ in colour, yet must share one mesh;
        // the third is over 100 units further along z and gets its own.
        PropArt.Tree(root, new Vec3(2f, 0f, 5f), 1f, new Color(0.3f, 0.6f, 0.3f));
        PropArt.Tree(root, new Vec3(3f, 0f, 12f), 1.4f, new Color(0.9f, 0.6f, 0.3f));
        PropArt.Tree(root, new Vec3(5f, 0f, 130f), 1f, new Color(0.3f, 0.6f, 0.3f)); // another square
        // From here on each object has one reason to stay: a collider, a spin, a half-transparent
        // material or being inactive.
        var walled = PropArt.Solid(root, "Wall", PropArt.Cube, new Vec3(0f, 0f, 8f), PropArt.Mat(Color.White));
        walled.AddComponent<BoxCollider>();
        var coin = PropArt.Coin(root);
        var glass = PropArt.Solid(root, "Glass", PropArt.Cube, new Vec3(0f, 0f, 9f), new Material(new Color(1f, 1f, 1f, 0.5f)));
        var hidden = PropArt.Solid(root, "Hidden", PropArt.Cube, new Vec3(0f, 0f, 10f), PropArt.Mat(Color.White));
        hidden.SetActive(false);
        var before = new List<MeshRenderer>();
        EngineObject.FindAll(before);
        // Counted before merging, because the tree objects are gone afterwards.
        int treeTriangles = Triangles(before.Where(r => r.SceneObject.Parent!.Name == "Tree"));

        var merged = StaticScenery.Merge(root);

        Assert.Equal(2, merged.Count);
        // One material serves parts of several colours, so the colours have to come from the
        // vertices.
        Assert.All(merged, o => Assert.True(o.GetComponent<MeshRenderer>()!.Material.UseVertexColors));
        Assert.Equal(treeTriangles, Triangles(merged.Select(o => o.GetComponent<MeshRenderer>()!)));
        Assert.DoesNotContain(root.Children, c => c.Name == "Tree");
        Assert.True(EngineObject.IsAlive(walled) && EngineObject.IsAlive(coin) && EngineObject.IsAlive(glass) && EngineObject.IsAlive(hidden));
        Assert.Equal(3, coin.Children.Count + 1); // the spinning coin keeps its two faces
        foreach (var o in merged)
        {
            var mesh = o.GetComponent<MeshHolder>()!.Mesh!;
            Assert.NotNull(mesh.Simplified);
            Assert.True(mesh.Simplified.IndexCount < mesh.IndexCount);
            Assert.True(mesh.BoundsKnown);
        }
    }

    [Fact]
    public void A_shipped_level_draws_its_scenery_and_track_in_a_few_meshes()
    {
        // The level scenes must be registered before one can be loaded by name.
        LevelScenes.Register(_host.Scenes, EngineHost.FindContentRoot());
        var scene = _host.Scenes.LoadNow("Levels/Level01");
        _host.RunFrame();
        var scenery = scene.RootObjects.Single(o => o.Name == "Scenery");
        Assert.DoesNotContain(scenery.Children, c => c.Name is "Tree" or "Rock" or "Pillar");
        // The trailing space in the prefix limits the count to names with something after it, so
        // other children such as Ground are not counted.
        Assert.InRange(scenery.Children.Count(c => c.Name.StartsWith("Scenery ", StringComparison.Ordinal)), 2, 60);
        Assert.Contains(scenery.Children, c => c.Name == "Ground"); // it carries a collider
        var track = new List<MeshRenderer>();
        EngineObject.FindAll(track);
        var stretches = track.Where(r => r.SceneObject.Name == "TrackMesh").Select(r => r.SceneObject.GetComponent<MeshHolder>()!.Mesh!).ToList();
        Assert.InRange(stretches.Count, 4, 12);
        foreach (var m in stretches)
        {
            // From afar: rows twice as far apart over the same stretch of track.
            var simple = m.Simplified!;
            // Half the rows means about half the indices: a mesh of 6000 may have from 2400 to
            // 3600 in its simple form.
            Assert.InRange(simple.IndexCount, m.IndexCount * 2 / 5, m.IndexCount * 3 / 5);
            // Opposite corners of the bounds may differ by less than 0.05, so the simple mesh has
            // to cover the same stretch from end to end.
            Assert.True(Vec3.Distance(m.Bounds.Min, simple.Bounds.Min) < 0.05f && Vec3.Distance(m.Bounds.Max, simple.Bounds.Max) < 0.05f,
                $"{m.Bounds} against {simple.Bounds}");
        }
    }
}
