using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>A moving shape keeps what it found near it in a mesh between steps; these hold it to the mesh as it is now.</summary>
public class PhysicsMeshQueryTests : HostTest
{
    // A long strip along x, flat at 0 with blocks 0.5 high over the given spans, sampled every 0.1.
    private static Vec3[] Strip(params (float From, float To)[] blocks)
    {
        var verts = new List<Vec3>();
        for (int i = 0; i <= 400; i++)
        {
            float x = i * 0.1f;
            float y = blocks.Any(b => x >= b.From - 1e-4f && x <= b.To + 1e-4f) ? 0.5f : 0f;
            verts.Add(new Vec3(x, y, -1f));
            verts.Add(new Vec3(x, y, 1f));
        }
        return verts.ToArray();
    }

    private static int[] StripTriangles()
    {
        var tris = new List<int>();
        for (int i = 0; i < 400; i++)
        {
            int a = 2 * i;
            tris.AddRange(new[] { a, a + 1, a + 3, a, a + 3, a + 2 });
        }
        return tris.ToArray();
    }

    [Fact]
    public void A_box_sliding_over_a_mesh_touches_exactly_where_the_mesh_is_now_after_edits_and_jumps()
    {
        var mesh = new Mesh("strip");
        mesh.SetVertices(Strip((10f, 11f), (25f, 26f)));
        mesh.SetTriangles(StripTriangles());
        mesh.RecalculateBounds();
        new SceneObject("strip").AddComponent<MeshCollider>().Mesh = mesh;
        // A kinematic box whose bottom (0.25) clears the flat strip and not the blocks.
        var box = new SceneObject("box") { Position = new Vec3(5f, 0.45f, 0f) };
        box.AddComponent<BoxCollider>().Size = new Vec3(0.4f, 0.4f, 0.4f);
        box.AddComponent<Rigidbody>().IsKinematic = true;
        var world = Host.GetSystem<PhysicsWorld>();

        bool TouchingAt(float x)
        {
            box.Position = new Vec3(x, 0.45f, 0f);
            Host.RunFrame();
            return world.TouchingPairCount == 1;
        }

        var seen = new List<(string Case, float X, bool Touching)>();
        void Slide(string name, float from, float to)
        {
            for (float x = from; x <= to + 1e-3f; x += 0.2f) seen.Add((name, x, TouchingAt(x)));
        }
        Slide("first block", 5f, 15f);
        // The second block moves nearer: the box must meet it at its new place, not its old one.
        mesh.SetVertices(Strip((10f, 11f), (18f, 19f)));
        Slide("moved block", 15f, 28f);
        // A jump back onto the first block.
        seen.Add(("jump back", 10.5f, TouchingAt(10.5f)));
        // Standing still while a block rises under it, then while it goes away again.
        bool before = TouchingAt(5f);
        mesh.SetVertices(Strip((4.5f, 5.5f)));
        bool risen = TouchingAt(5f);
        mesh.SetVertices(Strip());
        bool gone = TouchingAt(5f);
        Assert.Equal((false, true, false), (before, risen, gone));

        // Over a block's top it touches; a sample or more clear of a block (and its slanted edges) it does not.
        var wrong = seen.Where(s =>
        {
            var blocks = s.Case == "first block" ? new[] { (10f, 11f), (25f, 26f) } : new[] { (10f, 11f), (18f, 19f) };
            if (s.Case == "jump back") return !s.Touching;
            bool over = blocks.Any(b => s.X >= b.Item1 && s.X <= b.Item2);
            bool clear = blocks.All(b => s.X + 0.2f < b.Item1 - 0.25f || s.X - 0.2f > b.Item2 + 0.25f);
            return over ? !s.Touching : clear && s.Touching;
        }).ToList();
        Assert.Empty(wrong);
        Assert.Contains(seen, s => s.Case == "moved block" && s.X is > 18.3f and < 18.7f && s.Touching);
        Assert.DoesNotContain(seen, s => s.Case == "moved block" && s.X is > 25.3f and < 25.7f && s.Touching);
    }

    [Fact]
    public void A_box_meets_a_mesh_past_each_side_of_its_bounds_and_not_short_of_it()
    {
        // A flat square from -1 to 1 in x and z at height 0; a 0.5 box a hundredth past or short of each side.
        var mesh = new Mesh("square");
        mesh.SetVertices(new[] { new Vec3(-1f, 0f, -1f), new Vec3(1f, 0f, -1f), new Vec3(1f, 0f, 1f), new Vec3(-1f, 0f, 1f) });
        mesh.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 });
        mesh.RecalculateBounds();
        new SceneObject("square").AddComponent<MeshCollider>().Mesh = mesh;
        var box = new SceneObject("box");
        box.AddComponent<BoxCollider>().Size = new Vec3(0.5f, 0.5f, 0.5f);
        box.AddComponent<Rigidbody>().IsKinematic = true;
        var world = Host.GetSystem<PhysicsWorld>();
        var cases = new (string Side, Vec3 At, bool Touching)[]
        {
            ("+x past", new(1.24f, 0f, 0f), true), ("+x short", new(1.26f, 0f, 0f), false),
            ("-x past", new(-1.24f, 0f, 0f), true), ("-x short", new(-1.26f, 0f, 0f), false),
            ("+z past", new(0f, 0f, 1.24f), true), ("+z short", new(0f, 0f, 1.26f), false),
            ("-z past", new(0f, 0f, -1.24f), true), ("-z short", new(0f, 0f, -1.26f), false),
            ("above past", new(0f, 0.24f, 0f), true), ("above short", new(0f, 0.26f, 0f), false),
            ("below past", new(0f, -0.24f, 0f), true), ("below short", new(0f, -0.26f, 0f), false),
        };
        var seen = new List<(string, bool, bool)>();
        // Each side twice: as the box jumps there, then a step later in place (its kept triangles reused).
        foreach (var c in cases)
        {
            box.Position = c.At;
            Host.RunFrame();
            bool first = world.TouchingPairCount == 1;
            box.Position = c.At;
            Host.RunFrame();
            seen.Add((c.Side, first, world.TouchingPairCount == 1));
        }
        Assert.Equal(cases.Select(c => (c.Side, c.Touching, c.Touching)), seen);
    }
}
