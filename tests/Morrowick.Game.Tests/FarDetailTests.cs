using Morrowick.Engine;
using Morrowick.Game.Level;
using Morrowick.Game.Scenes;

namespace Morrowick.Game.Tests;

/// <summary>The versions the track and the level's end carry for being drawn from afar.</summary>
public sealed class FarDetailTests
{
    private static readonly TrackPath Curved = TrackPath.FromControls(new[]
    {
        new Vec3(0f, 0f, 0f), new Vec3(20f, -2f, 60f), new Vec3(-25f, -6f, 120f), new Vec3(0f, -9f, 190f),
    });

    private static HashSet<Color> Colors(Mesh m) => new(m.Colors.ToArray());

    [Fact]
    public void Every_track_stretch_s_simpler_versions_cover_the_same_ground_in_the_same_colours_with_fewer_triangles()
    {
        var stretches = TrackArt.BuildVisual(Curved, new ProfileShape(), new Color(0.95f, 0.55f, 0.2f));
        Assert.True(stretches.Count > 5);
        var totals = new int[3];
        for (int i = 0; i < stretches.Count; i++)
        {
            var full = stretches[i];
            var versions = new[] { full.Simplified!, full.Simplified!.Simplified! };
            int before = full.IndexCount;
            totals[0] += full.IndexCount;
            for (int k = 0; k < versions.Length; k++)
            {
                var v = versions[k];
                Assert.True(v.IndexCount <= before, $"stretch {i}: {v.IndexCount} indices after {before}"); // the last may be one row
                before = v.IndexCount;
                totals[k + 1] += v.IndexCount;
                Assert.Equal(Colors(full), Colors(v));
                // The same ends (the first may reach further back, under the start): neighbours at any detail meet.
                if (i == 0) continue;
                Assert.True(Vec3.Distance(full.Bounds.Min, v.Bounds.Min) < 0.1f && Vec3.Distance(full.Bounds.Max, v.Bounds.Max) < 0.1f,
                    $"stretch {i}: {v.Bounds.Min}..{v.Bounds.Max} against {full.Bounds.Min}..{full.Bounds.Max}");
            }
        }
        Assert.InRange(totals[1], totals[0] * 2 / 5, totals[0] * 3 / 5);
        // Each stretch but the first also reaches one fine row back under its neighbour (no crack where two
        // details meet), which weighs most on the coarsest version.
        Assert.True(totals[2] * 3 < totals[1] * 21 / 20, $"{totals[2]} indices against {totals[1]}");
    }

    [Theory]
    [InlineData(true, 1.6f)]
    [InlineData(false, 2f)]
    public void A_path_surface_from_afar_has_one_row_a_band_and_the_same_stripes(bool chevrons, float band)
    {
        var straight = TrackPath.FromControls(new[] { Vec3.Zero, new Vec3(0f, 0f, 6f), new Vec3(0f, 0f, 12f), new Vec3(0f, 0f, 18f) });
        var mesh = PropArt.FlatPathMesh(straight, 7f, -1f, new Color(0.3f, 0.6f, 1f), Color.White, band, chevrons);
        var far = mesh.Simplified!;
        Assert.True(far.IndexCount * 3 <= mesh.IndexCount, $"{far.IndexCount} indices against {mesh.IndexCount}");
        Assert.Equal(Colors(mesh), Colors(far));
        Assert.True(Vec3.Distance(mesh.Bounds.Min, far.Bounds.Min) < 1e-3f && Vec3.Distance(mesh.Bounds.Max, far.Bounds.Max) < 1e-3f);
        // Straight, so every band's colours sit where they did: the same colour at the same points of the surface.
        for (float z = 0.25f; z < 18f; z += 0.5f)
            for (float x = -3.2f; x < 3.3f; x += 0.8f)
                Assert.Equal(ColorAt(mesh, x, z), ColorAt(far, x, z));
    }

    /// <summary>The colour of the top surface triangle over (x, z).</summary>
    private static Color ColorAt(Mesh m, float x, float z)
    {
        var v = m.Vertices;
        var t = m.Triangles;
        var n = m.Normals;
        for (int i = 0; i < t.Length; i += 3)
        {
            if (n[t[i]].Y < 0.9f) continue;
            Vec3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            if (a.Y < -0.01f || a.Y > 0.01f) continue; // the lip's top
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            float l1 = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float l2 = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            if (l1 >= 0f && l2 >= 0f && l1 + l2 <= 1f) return m.Colors[t[i]];
        }
        throw new InvalidOperationException($"no surface over ({x}, {z})");
    }
}
