/*
 * Checks the camera's mapping between world and screen, and the brain that moves a real camera to
 * match the best virtual one. MakeCamera and MakeVirtual build the objects; the mapping tests then
 * call the camera directly, while the brain tests need frames to run before the camera moves. The
 * expected pixels rest on a screen of 540 by 960, whose centre is (270, 480).
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public sealed class CameraTests : HostTest
{

    /// <summary>
    /// The tag is what lets Camera.Main find this camera. Angles are in degrees.
    /// </summary>
    private static Camera MakeCamera(Vec3 position, Vec3 euler)
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.SetPositionAndRotation(position, Quat.Euler(euler));
        return obj.AddComponent<Camera>();
    }

    [Fact]
    public void Straight_ahead_is_the_screen_centre_and_the_field_of_view_edge_is_the_top()
    {
        var cam = MakeCamera(Vec3.Zero, Vec3.Zero);
        Assert.Same(cam, Camera.Main);
        Close(new Vec3(270f, 480f, 10f), cam.WorldToScreenPoint(new Vec3(0f, 0f, 10f)));
        // The vertical field of view is 60 degrees, so the top edge lies 30 degrees up: tan(30) *
        // 10 is about 5.77 units at distance 10.
        float edge = MathF.Tan(30f * Mathf.Deg2Rad) * 10f;
        Close(new Vec3(270f, 960f, 10f), cam.WorldToScreenPoint(new Vec3(0f, edge, 10f)));
        // x right on screen is x right in the world (left-handed, looking along +z).
        Assert.True(cam.WorldToScreenPoint(new Vec3(1f, 0f, 10f)).X > 270f);
        Assert.True(cam.WorldToScreenPoint(new Vec3(0f, 0f, -5f)).Z < 0f); // behind
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -1f, 5f)]
    [InlineData(-4f, 6f, 30f)]
    public void World_to_screen_round_trips_through_rays_and_matrices(float x, float y, float z)
    {
        var cam = MakeCamera(new Vec3(1f, 2f, -10f), new Vec3(10f, 20f, 0f));
        var p = new Vec3(x, y, z);
        Vec3 s = cam.WorldToScreenPoint(p);
        // Z is the distance in front of the camera. The steps below need it to be positive, since
        // a point behind has no place on the screen.
        Assert.True(s.Z > 0f);

        Ray ray = cam.ScreenPointToRay(new Vec2(s.X, s.Y));
        Vec3 toPoint = p - ray.Origin;
        // The dot product is the distance along the ray, as its direction has length 1. The point
        // found there equals p only if the ray really passes through p.
        Close(p, ray.GetPoint(Vec3.Dot(toPoint, ray.Direction)));
        // Rays start on the near plane and not at the camera's position.
        Close(ray.Origin, cam.ScreenToWorldPoint(new Vec3(s.X, s.Y, cam.NearClip)));
        Close(p, cam.ScreenToWorldPoint(s));
        Close(p, cam.ViewportToWorldPoint(new Vec3(s.X / 540f, s.Y / 960f, s.Z)));

        // The renderer's matrices agree with the mapping.
        var view = cam.ViewMatrix.MultiplyPoint3x4(p);
        Assert.Equal(s.Z, view.Z, 3);
        Vec4 clip = cam.ProjectionMatrix * new Vec4(view.X, view.Y, view.Z, 1f);
        // Dividing by W gives -1 to 1 across the screen; adding 1 and halving turns that into 0 to
        // 1, then into pixels.
        Assert.Equal(s.X, (clip.X / clip.W + 1f) * 0.5f * 540f, 2);
        Assert.Equal(s.Y, (clip.Y / clip.W + 1f) * 0.5f * 960f, 2);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    /// <summary>
    /// The field of view is derived from the priority, so it shows which camera is live: priority
    /// 10 gives 50 and priority 20 gives 60.
    /// </summary>
    private static VirtualCamera MakeVirtual(string name, int priority, Vec3 position, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.Position = position;
        var v = obj.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = 40f + priority;
        obj.SetActive(active);
        return v;
    }

    [Fact]
    public void Brain_shows_the_highest_priority_and_blends_when_it_changes()
    {
        // The camera starts away from all the virtual cameras, so reaching the origin proves that
        // the brain moved it.
        var cam = MakeCamera(new Vec3(0f, 50f, 0f), Vec3.Zero);
        var brain = cam.SceneObject.AddComponent<CameraBrain>();
        var follow = MakeVirtual("Follow", 10, Vec3.Zero);
        var low = MakeVirtual("Low", 5, new Vec3(-10f, 0f, 0f));
        var jump = MakeVirtual("Jump", 20, new Vec3(10f, 0f, 0f), active: false);

        Host.RunFrame();
        Assert.Same(follow, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending); // the first camera is a cut
        Close(Vec3.Zero, cam.SceneObject.Position);
        Assert.Equal(50f, cam.FieldOfView);

        // Activating a higher priority takes over with an eased 0.5 s blend.
        jump.SceneObject.SetActive(true);
        Host.RunFrames(15);
        Assert.Same(jump, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        // 15 frames are 0.25 s, half of the blend. The easing is at one half there, giving x = 5
        // between 0 and 10, and a field of view of 55 between 50 and 60.
        Close(new Vec3(5f, 0f, 0f), cam.SceneObject.Position, 0.05f);
        Assert.Equal(55f, cam.FieldOfView, 1);
        Host.RunFrames(16);
        Assert.False(brain.IsBlending);
        Close(new Vec3(10f, 0f, 0f), cam.SceneObject.Position);
        Assert.True(jump.IsLive);
        Assert.False(follow.IsLive);

        // Equal priority: the most recently activated wins.
        var landmark = MakeVirtual("Landmark", 20, new Vec3(0f, 0f, 40f));
        // 40 frames are longer than the 30 of a blend, so the camera has arrived.
        Host.RunFrames(40);
        Assert.Same(landmark, brain.ActiveVirtualCamera);
        Close(new Vec3(0f, 0f, 40f), cam.SceneObject.Position);

        // Going away falls back to the best remaining camera.
        landmark.SceneObject.SetActive(false);
        jump.SceneObject.SetActive(false);
        Host.RunFrames(40);
        Assert.Same(follow, brain.ActiveVirtualCamera);
        Close(Vec3.Zero, cam.SceneObject.Position);
        Assert.NotSame(low, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Virtual_camera_follows_and_looks_at_its_targets()
    {
        var player = new SceneObject("Player");
        var v = MakeVirtual("Follow", 10, Vec3.Zero);
        v.Follow = player;
        v.LookAt = player;
        v.FollowOffset = new Vec3(0f, 5f, -10f);
        var cam = MakeCamera(Vec3.Zero, Vec3.Zero);
        cam.SceneObject.AddComponent<CameraBrain>();

        player.Position = new Vec3(3f, 0f, 100f);
        Host.RunFrame();
        // Target plus offset: (3, 0, 100) + (0, 5, -10). Without damping the camera is there after
        // one frame.
        Close(new Vec3(3f, 5f, 90f), cam.SceneObject.Position);
        // Depth is set to 0 on both sides, since only the centring of the player is checked.
        Close(new Vec3(270f, 480f, 0f), new Vec3(cam.WorldToScreenPoint(player.Position).X, cam.WorldToScreenPoint(player.Position).Y, 0f), 0.01f);

        // With damping the camera lags behind and then catches up.
        v.FollowDamping = 0.5f;
        player.Position = new Vec3(3f, 0f, 110f);
        Host.RunFrame();
        // The goal moved from z = 90 to z = 100; after one frame the camera must have left the
        // first and not yet reached the second.
        Assert.InRange(cam.SceneObject.Position.Z, 90.1f, 99.9f);
        Host.RunFrames(120);
        Close(new Vec3(3f, 5f, 100f), cam.SceneObject.Position, 0.01f);
    }
}
