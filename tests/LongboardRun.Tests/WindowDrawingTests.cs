using Morrowick.Engine;
using Morrowick.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace LongboardRun.Tests;

/// <summary>What the window leaves out, what it draws together, and what it counts.</summary>
[Trait("Category", "Window")]
public sealed class WindowDrawingTests : WindowTest
{
    public WindowDrawingTests()
    {
        Backend.Lighting.FogStart = 40f;
        Backend.Lighting.FogEnd = 60f;
        var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().BackgroundColor = Color.Black;
    }

    private Raylib_cs.Image Shot()
    {
        string shot = Path.Combine(Dir, Guid.NewGuid().ToString("N") + ".png");
        Backend.RequestScreenshot(shot);
        Host.RunFrame();
        return RL.LoadImage(shot);
    }

    [WindowFact]
    public void Small_meshes_share_one_draw_in_their_own_colours_and_unseen_ones_are_not_drawn()
    {
        var box = Primitives.Box(0.4f, 0.4f, 0.4f);
        // Two rows of small boxes straight ahead: left red, right green, one shared mesh and per-object colours.
        for (int i = 0; i < 20; i++)
        {
            Solid(box, new Vec3(-0.6f, (i % 5) * 0.5f - 1f, 6f + i / 5 * 0.01f), Color.Red);
            Solid(box, new Vec3(0.6f, (i % 5) * 0.5f - 1f, 6f + i / 5 * 0.01f), Color.Green);
        }
        // Behind the camera, far to the side, and past the end of the fog: none of them drawn.
        Solid(box, new Vec3(0f, 0f, -5f), Color.White);
        Solid(box, new Vec3(40f, 0f, 6f), Color.White);
        Solid(Primitives.Box(4f, 4f, 4f), new Vec3(0f, 0f, 80f), Color.White);
        // A big mesh is drawn on its own.
        var plane = Solid(Primitives.Plane(2f, 2f, 50, 50), new Vec3(0f, -2.5f, 8f), Color.Blue);
        plane.LocalRotation = Quat.FromBasis(Vec3.Right, Vec3.Back, Vec3.Up);
        Host.RunFrames(2);

        var image = Shot();
        try
        {
            Assert.Equal(1 + 1 + 1, Backend.LastFrameDraws); // the boxes' batch, the plane, the interface pass
            Assert.Equal(40 * 12 + 50 * 50 * 2, Backend.LastFrameTriangles);
            var left = RL.GetImageColor(image, 74, 150);
            var right = RL.GetImageColor(image, 126, 150);
            Assert.True(left.R > 200 && left.G < 50, $"left is {left.R},{left.G},{left.B}");
            Assert.True(right.G > 200 && right.R < 50, $"right is {right.R},{right.G},{right.B}");
        }
        finally { RL.UnloadImage(image); }
    }

    [WindowFact]
    public void A_flat_faced_mesh_lit_per_vertex_looks_the_same_as_one_lit_per_pixel()
    {
        // The same tilted plane twice; the right one has a bent corner (away from where it is read), so it
        // is lit per pixel, the left one per vertex.
        var rotation = Quat.FromBasis(Vec3.Right, new Vec3(0f, 0.8f, -0.6f), new Vec3(0f, 0.6f, 0.8f));
        var colour = new Color(0.8f, 0.6f, 0.4f);
        foreach (var (mesh, x) in new[] { (Primitives.Plane(1.6f, 1.6f, 50, 50), -0.9f), (FlatFaceTests.BentCorner(Primitives.Plane(1.6f, 1.6f, 50, 50)), 0.9f) })
        {
            var plane = Solid(mesh, new Vec3(x, 0f, 6f), colour);
            plane.LocalRotation = rotation;
            plane.GetComponent<MeshRenderer>()!.Material.Lit = true;
        }
        Host.RunFrames(2);

        var image = Shot();
        try
        {
            var left = RL.GetImageColor(image, 74, 150);
            var right = RL.GetImageColor(image, 126, 150);
            Assert.True(left.R > 40 && left.R > left.B, $"left is {left.R},{left.G},{left.B}");
            foreach (var (a, b) in new[] { (left.R, right.R), (left.G, right.G), (left.B, right.B) })
                Assert.True(Math.Abs(a - b) <= 1, $"left {left.R},{left.G},{left.B} right {right.R},{right.G},{right.B}");
        }
        finally { RL.UnloadImage(image); }
    }

    [WindowFact]
    public void Transparent_meshes_share_a_draw_and_still_blend_far_to_near()
    {
        var facing = Quat.FromBasis(Vec3.Right, Vec3.Back, Vec3.Up);
        // Added near first: drawn in that order, the far one would fail the depth test behind it.
        var near = Solid(Primitives.Plane(1f, 1f, 1, 1), new Vec3(0f, 0f, 6f), new Color(0f, 0f, 1f, 0.5f));
        var far = Solid(Primitives.Plane(2f, 2f, 1, 1), new Vec3(0f, 0f, 8f), new Color(1f, 0f, 0f, 0.5f));
        near.LocalRotation = far.LocalRotation = facing;
        Host.RunFrames(2);

        var image = Shot();
        try
        {
            Assert.Equal(1 + 1, Backend.LastFrameDraws); // one batch for both, the interface pass
            var centre = RL.GetImageColor(image, 100, 150);
            Assert.InRange(centre.R, 40, 90);   // the far red, half covered by the near blue
            Assert.InRange(centre.B, 100, 160);
        }
        finally { RL.UnloadImage(image); }
    }

    [WindowFact]
    public void A_mesh_whose_bounds_were_never_set_is_drawn_wherever_its_vertices_are()
    {
        // Its bounds say "a point at the origin", which is behind the camera; the triangle itself is ahead.
        var mesh = new Mesh("Unbounded");
        mesh.SetVertices([new Vec3(-1f, -1f, 5f), new Vec3(0f, 1f, 5f), new Vec3(1f, -1f, 5f)]);
        mesh.SetTriangles([0, 1, 2]);
        var o = Solid(mesh, new Vec3(0f, 0f, -10f), Color.Red);
        o.LocalPosition = Vec3.Zero;
        var camera = EngineObject.FindFirst<Camera>(false)!;
        camera.SceneObject.Position = new Vec3(0f, 0f, 1f);
        Host.RunFrame();

        var image = Shot();
        try
        {
            var centre = RL.GetImageColor(image, 100, 160);
            Assert.True(centre.R > 200, $"centre is {centre.R},{centre.G},{centre.B}");
        }
        finally { RL.UnloadImage(image); }
    }

    [WindowFact]
    public void A_small_mesh_rewritten_every_frame_keeps_its_own_buffers_and_shows_its_latest_shape()
    {
        var mesh = new Mesh("Flag");
        var o = Solid(mesh, new Vec3(0f, 0f, 5f), Color.Red);
        for (int frame = 0; frame < 10; frame++)
        {
            float x = frame < 9 ? -1.5f : 0.5f; // the last write moves it to the right half
            mesh.SetVertices([new Vec3(x, -0.5f, 0f), new Vec3(x, 0.5f, 0f), new Vec3(x + 1f, 0.5f, 0f), new Vec3(x + 1f, -0.5f, 0f)]);
            mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
            mesh.RecalculateBounds();
            Host.RunFrame();
        }
        Assert.Equal(1, Backend.GpuMeshCount);
        var image = Shot();
        try
        {
            var right = RL.GetImageColor(image, 130, 150);
            var left = RL.GetImageColor(image, 60, 150);
            Assert.True(right.R > 200 && left.R < 30, $"right {right.R}, left {left.R}");
        }
        finally { RL.UnloadImage(image); }
        _ = o;
    }

    [WindowFact]
    public void The_frame_statistics_overlay_is_drawn_along_the_bottom_only_while_asked_for()
    {
        var camera = EngineObject.FindFirst<Camera>(false)!;
        camera.BackgroundColor = Color.White;
        var stats = new FrameStats();
        stats.Record(12.5, 10, 5000);
        Backend.Stats = stats;
        foreach (bool shown in new[] { false, true, false })
        {
            Backend.ShowFrameStats = shown;
            var image = Shot();
            try
            {
                var band = RL.GetImageColor(image, 195, 295);
                var above = RL.GetImageColor(image, 195, 240);
                Assert.True(above.R > 240, $"above the band: {above.R}");
                Assert.Equal(shown, band.R < 160);
            }
            finally { RL.UnloadImage(image); }
        }
    }

    [WindowFact]
    public void Anti_aliasing_on_auto_is_off_exactly_when_the_renderer_is_a_software_one()
    {
        Assert.NotEqual("unknown", Backend.Renderer);
        Assert.Equal(!GpuInfo.IsSoftware(Backend.Renderer), Backend.Antialiased);
    }
}

/// <summary>The --stats line of a real windowed run.</summary>
[Trait("Category", "Window")]
public sealed class WindowStatsTests : AppRunTest
{
    [WindowFact]
    public void A_windowed_run_prints_its_frames_draws_and_triangles_from_the_level_on()
    {
        var (code, lines) = StatsRun.Run(["--frames", "40", "--stats", "--scene", "Levels/Level01", "--data-dir", DataDir]);
        Assert.Equal(GameApp.ExitOk, code);
        var m = Assert.Single(lines, l => StatsRun.Line.IsMatch(l));
        var g = StatsRun.Line.Match(m).Groups;
        Assert.Equal(40, int.Parse(g["frames"].Value));
        Assert.InRange(int.Parse(g["draws"].Value), 3, 120);
        Assert.InRange(long.Parse(g["triangles"].Value), 1000, 80_000);
        Assert.True(double.Parse(g["p50"].Value) <= double.Parse(g["p95"].Value));
    }

    [WindowFact]
    public void An_uncapped_stats_run_reaches_the_level_in_game_time_not_in_real_time()
    {
        // Uncapped, the splash's seconds would pass in a few hundred real frames; the level must still be drawn.
        string level = Path.Combine(EngineHost.FindContentRoot(), "levels", "level01.json");
        var (code, lines) = StatsRun.Run(["--frames", "500", "--stats", "--autoplay", "--level-file", level, "--data-dir", DataDir]);
        Assert.Equal(GameApp.ExitOk, code);
        var g = StatsRun.Line.Match(Assert.Single(lines, l => StatsRun.Line.IsMatch(l))).Groups;
        Assert.InRange(int.Parse(g["frames"].Value), 1, 499);
        Assert.InRange(long.Parse(g["triangles"].Value), 1000, 80_000);
    }
}
