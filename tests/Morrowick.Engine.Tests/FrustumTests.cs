using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public sealed class FrustumTests
{
    // A camera at (0, 2, -5) looking along +z with a 60° vertical field of view, aspect 0.5, clip 0.3..100.
    private static readonly Frustum View = new(new Vec3(0f, 2f, -5f), Quat.Identity, 60f, 0.5f, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 2f, 5f, 0.1f, true)]     // straight ahead
    [InlineData(0f, 2f, -10f, 1f, false)]    // behind the camera
    [InlineData(0f, 2f, 120f, 1f, false)]    // past the far plane
    [InlineData(0f, 2f, 94.5f, 1f, true)]    // straddles the far plane at z 95
    [InlineData(4f, 2f, 5f, 0.5f, false)]    // right of the view: half width at 10 m is 10·tan30°·0.5 ≈ 2.9
    [InlineData(3.2f, 2f, 5f, 0.5f, true)]   // a box that reaches into the right edge
    [InlineData(-4f, 2f, 5f, 0.5f, false)]   // left
    [InlineData(0f, 9f, 5f, 0.5f, false)]    // above: half height at 10 m ≈ 5.8
    [InlineData(0f, -5f, 5f, 0.5f, false)]   // below
    [InlineData(0f, -4f, 5f, 0.5f, true)]    // touches the bottom edge
    [InlineData(0f, 2f, -5f, 0.5f, true)]    // the eye inside the box
    public void Boxes_outside_the_view_are_rejected_and_boxes_touching_it_are_kept(float x, float y, float z, float half, bool seen)
    {
        var box = new Bounds(new Vec3(x, y, z), Vec3.One * (2f * half));
        Assert.Equal(seen, View.Intersects(box));
    }

    [Fact]
    public void The_volume_turns_with_the_camera_and_agrees_with_its_viewport_mapping()
    {
        var host = TestHost.Create();
        try
        {
            var o = new SceneObject("Camera") { Position = new Vec3(3f, 1f, 2f), Rotation = Quat.Euler(10f, 70f, 0f) };
            var camera = o.AddComponent<Camera>();
            camera.FarClip = 50f;
            float aspect = camera.Aspect;
            var frustum = Frustum.Of(camera, aspect);
            var rng = new Random(7);
            for (int i = 0; i < 2000; i++)
            {
                var p = new Vec3((float)rng.NextDouble() * 80f - 40f, (float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 80f - 40f);
                Vec3 v = camera.WorldToViewportPoint(p);
                bool inside = v.Z > camera.NearClip && v.Z < camera.FarClip && v.X is > 0f and < 1f && v.Y is > 0f and < 1f;
                bool clearlyOutside = v.Z < 0f || v.X < -0.05f || v.X > 1.05f || v.Y < -0.05f || v.Y > 1.05f || v.Z > camera.FarClip + 0.5f;
                bool kept = frustum.Intersects(new Bounds(p, Vec3.One * 0.01f));
                if (inside) Assert.True(kept, $"{p} is in view (viewport {v}) but was rejected");
                if (clearlyOutside) Assert.False(kept, $"{p} is out of view (viewport {v}) but was kept");
            }
        }
        finally { host.Dispose(); }
    }
}
