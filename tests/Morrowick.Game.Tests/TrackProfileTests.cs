using Morrowick.Engine;
using static Morrowick.Game.Tests.TrackTestSupport;

namespace Morrowick.Game.Tests;

/// <summary>The cross-section profile: its searches, distance and sample look-ups, and taking it by rays.</summary>
public sealed class TrackProfileTests : FrameworkTest
{
    /// <summary>Samples at x = 0, 0.2, 0.4 with distances 0, 0.25, 0.5 (a profile that climbs).</summary>
    private static CurvedMeshSampler ThreeSamples()
    {
        var profile = new SceneObject("Profile").AddComponent<CurvedMeshSampler>();
        profile.samples.Add(new CurvedMeshSampler.Sample(new Vec3(0f, 0f, 9f), new Vec3(0f, 1f, 0f), 0f));
        profile.samples.Add(new CurvedMeshSampler.Sample(new Vec3(0.2f, 0.15f, 9f), new Vec3(-0.6f, 0.8f, 0f), 0.25f));
        profile.samples.Add(new CurvedMeshSampler.Sample(new Vec3(0.4f, 0.3f, 9f), new Vec3(-0.8f, 0.6f, 0f), 0.5f));
        return profile;
    }

    [Theory]
    [InlineData(-3f, 0f)]
    [InlineData(0.1f, 0f)]      // the whole first segment maps to 0
    [InlineData(0.2f, 0.25f)]   // exact match on the second sample
    [InlineData(0.3f, 0.375f)]
    [InlineData(0.4f, 0.5f)]
    [InlineData(5f, 0.5f)]
    public void Distance_at_a_sideways_coordinate(float x, float expected)
    {
        Assert.Equal(expected, ThreeSamples().GetDistance(x), 5);
    }

    [Fact]
    public void Distance_of_an_offset_is_measured_along_the_given_right_direction()
    {
        var profile = ThreeSamples();
        Vec3 right = Quat.Euler(0, 90, 0) * Vec3.Right; // world −z
        Assert.Equal(0.375f, profile.GetDistance(new Vec3(5f, 2f, -0.3f), right), 5);
    }

    [Fact]
    public void Samples_by_distance_clamp_to_the_stored_ends_and_interpolate_between()
    {
        var profile = ThreeSamples();
        Assert.Equal(profile.samples[0], profile.GetSample(-1f));
        Assert.Equal(profile.samples[2], profile.GetSample(9f));
        Assert.Equal(profile.samples[1], profile.GetSample(0.25f));

        var mid = profile.GetSample(0.375f);
        Assert.Equal(0.3f, mid.Position.X, 5);
        Assert.Equal(0.225f, mid.Position.Y, 5);
        Assert.Equal(0.375f, mid.CumulativeDistance);
        Close(new Vec3(-0.7f, 0.7f, 0f), mid.Up, 1e-5f); // not renormalised
        Assert.Equal("Total Distance: 0.5", profile.TotalDistanceStr);
    }

    [Theory]
    [InlineData(-1f, -1)]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 0)]
    [InlineData(0.2f, 1)]
    [InlineData(0.39f, 1)]
    [InlineData(0.4f, 2)]
    [InlineData(7f, 2)]
    public void Searches_find_an_equal_key_or_the_last_lower_one(float x, int expected)
    {
        var profile = ThreeSamples();
        Assert.Equal(expected, profile.BinarySearchLastLowerX(x));
        Assert.Equal(expected, profile.BinarySearchLastLowerDistance(x * 1.25f));
    }

    [Fact]
    public void An_empty_profile_reads_as_zero_but_has_no_total()
    {
        var profile = new SceneObject("Profile").AddComponent<CurvedMeshSampler>();
        Assert.Equal(0f, profile.GetDistance(1f));
        Assert.Equal(default, profile.GetSample(1f));
        Assert.Equal(-1, profile.BinarySearchLastLowerX(1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => profile.TotalDistance);
    }

    /// <summary>
    /// A track piece 0.9 wide as drawn, centred on x = 0; the colliders are given as x ranges and sit
    /// just under the top of the drawn box, so the rays start above them.
    /// </summary>
    private static CurvedMeshSampler Piece(params (float From, float To)[] colliders)
    {
        var obj = new SceneObject("Track");
        obj.AddComponent<MeshHolder>().Mesh = Primitives.Box(0.9f, 0.2f, 1f);
        obj.AddComponent<MeshRenderer>();
        foreach (var (from, to) in colliders)
        {
            var box = obj.AddComponent<BoxCollider>();
            box.Center = new Vec3((from + to) / 2f, -0.05f, 0f);
            box.Size = new Vec3(to - from, 0.1f, 1f);
        }
        return obj.AddComponent<CurvedMeshSampler>();
    }

    [Fact]
    public void A_mesh_0_9_wide_is_sampled_by_six_rays_the_last_clamped_to_the_far_edge()
    {
        var profile = Piece((-1f, 1f));
        // Something else above the track is hit first and ignored.
        var roof = new SceneObject("Roof").AddComponent<BoxCollider>();
        roof.SceneObject.Position = new Vec3(0f, 0.05f, 0f);
        roof.Size = new Vec3(2f, 0.02f, 1f);

        profile.FetchBoundsFromRenderer();
        Assert.Equal(0.9f, profile.bounds.Size.X, 5);
        profile.TakeSample();

        float[] offsets = { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 0.9f };
        Assert.Equal(offsets.Length, profile.samples.Count);
        for (int i = 0; i < offsets.Length; i++)
        {
            Assert.Equal(-0.45f + offsets[i], profile.samples[i].Position.X, 4);
            Assert.Equal(0f, profile.samples[i].Position.Y, 4);
            Assert.Equal(offsets[i], profile.samples[i].CumulativeDistance, 4);
            Close(Vec3.Up, profile.samples[i].Up);
        }
        Assert.Equal(0.9f, profile.TotalDistance, 4);
    }

    [Fact]
    public void Rays_that_miss_the_own_colliders_leave_a_gap_bridged_in_a_straight_line()
    {
        var profile = Piece((-0.5f, -0.1f), (0.3f, 0.5f)); // the rays at −0.05 and 0.15 fall through
        profile.FetchBoundsFromRenderer();
        profile.TakeSample(0.2f);

        Assert.Equal(new[] { -0.45f, -0.25f, 0.35f, 0.45f }, profile.samples.Select(s => MathF.Round(s.Position.X, 4)));
        Assert.Equal(new[] { 0f, 0.2f, 0.8f, 0.9f }, profile.samples.Select(s => MathF.Round(s.CumulativeDistance, 4)));
    }

    [Fact]
    public void A_curved_mesh_collider_gives_a_climbing_profile_with_its_arc_length_and_surface_normals()
    {
        // A shallow half-pipe y = 0.1 x² from x = −2 to 2, 4 long in z, drawn and collided with the same mesh.
        const int columns = 40;
        var vertices = new List<Vec3>();
        var triangles = new List<int>();
        for (int i = 0; i <= columns; i++)
        {
            float x = -2f + 4f * i / columns;
            vertices.Add(new Vec3(x, 0.1f * x * x, -2f));
            vertices.Add(new Vec3(x, 0.1f * x * x, 2f));
            if (i == columns) continue;
            int a = i * 2;
            triangles.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        var mesh = new Mesh();
        mesh.SetVertices(vertices.ToArray());
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();

        var obj = new SceneObject("HalfPipe");
        obj.AddComponent<MeshHolder>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>();
        obj.AddComponent<MeshCollider>();
        var profile = obj.AddComponent<CurvedMeshSampler>();
        profile.FetchBoundsFromRenderer();
        profile.TakeSample(0.13f);

        // 32 rays; the two at the very edges start level with the rail tops and may find nothing there.
        Assert.InRange(profile.samples.Count, 30, 32);
        for (int i = 1; i < profile.samples.Count; i++)
        {
            Assert.True(profile.samples[i].Position.X > profile.samples[i - 1].Position.X);
            Assert.Equal(0.1f * profile.samples[i].Position.X * profile.samples[i].Position.X, profile.samples[i].Position.Y, 2); // flat facets between the columns
        }
        // The distance is the arc length of the parabola between the first and the last sample.
        float from = profile.samples[0].Position.X, to = profile.samples[^1].Position.X, arc = 0f;
        for (int k = 0; k < 1000; k++)
        {
            float x0 = from + (to - from) * k / 1000f, x1 = from + (to - from) * (k + 1) / 1000f;
            arc += Vec2.Distance(new Vec2(x0, 0.1f * x0 * x0), new Vec2(x1, 0.1f * x1 * x1));
        }
        Assert.Equal(arc, profile.TotalDistance, 2);
        var middle = profile.GetSample(profile.TotalDistance / 2f);
        Assert.Equal(0f, middle.Position.X, 1);
        Assert.True(middle.Up.Y > 0.99f);
        var nearRight = profile.samples[^2];
        Assert.True(nearRight.Up.X < -0.2f, "the surface leans inwards towards the right edge");

        // The player's sideways distance maps back to the surface point under it.
        Assert.Equal(1.5f, profile.GetSample(profile.GetDistance(1.5f)).Position.X, 2);
    }

    [Fact]
    public void Taking_a_profile_without_a_renderer_names_the_object()
    {
        var profile = new SceneObject("Bare").AddComponent<CurvedMeshSampler>();
        Assert.Contains("'Bare' needs a MeshRenderer", Assert.Throws<InvalidOperationException>(profile.FetchBoundsFromRenderer).Message);
    }
}
