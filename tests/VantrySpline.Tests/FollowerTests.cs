/*
 * Checks the components that move or place scene objects along a spline, together with two small
 * helpers, one that unparents children and one that shows build statistics. Tests set up
 * components on new scene objects, let Host run frames, and then read positions or text. Most
 * share the straight spline from StraightZ, on which expected positions can be worked out by hand.
 * The job-based follower is checked against the plain one and against the same random sequence it
 * draws from.
 */
using Morrowick.Engine;
using VantrySpline;
using static VantrySpline.Tests.S;

namespace VantrySpline.Tests;

public class FollowerTests : HostTest
{
    /// <summary>
    /// Each frame lasts a third of a second, so a speed of 3 moves an object one unit per frame.
    /// </summary>
    public FollowerTests() : base(1.0 / 3.0) { }

    private Spline StraightZ()
    {
        var s = new SceneObject("spline").AddComponent<Spline>();
        s.Points = new[] { P(0, 0, 0), P(0, 0, 5), P(0, 0, 10) };
        s.UpdateNative();
        return s;
    }

    /// <summary>
    /// The rider first snaps from x 0.3 onto the spline at z 4, then moves 3 x 1/3 = 1 unit, all in
    /// one frame.
    /// </summary>
    [Fact]
    public void Plain_follower_snaps_and_advances()
    {
        Spline spline = StraightZ();
        var obj = new SceneObject("rider") { LocalPosition = new Vec3(0.3f, 0, 4) };
        var f = obj.AddComponent<SceneObjectFollowSpline>();
        f.FollowSpline = spline;
        f.FollowSpeed = 3f;
        f.FollowRotation = true;
        Host.RunFrame();
        Near(new Vec3(0, 0, 5), obj.Position);
        Near(Vec3.Forward, obj.Forward);
    }

    [Fact]
    public void Jobified_follower_matches_plain_follower()
    {
        Spline spline = StraightZ();
        var plain = new List<SceneObject>();
        var jobbed = new SceneObject?[40];
        for (int i = 0; i < jobbed.Length; i++)
        {
            // Starts differ in distance from the spline and along it. The last is at z 7.8 and
            // moves 0.5 a frame, so after three frames it is still short of the end at 10.
            var start = new Vec3(0.1f * i, 0.05f * i, 0.2f * i);
            var p = new SceneObject("p" + i) { LocalPosition = start };
            var f = p.AddComponent<SceneObjectFollowSpline>();
            f.FollowSpline = spline;
            f.FollowSpeed = 1.5f;
            plain.Add(p);
            jobbed[i] = new SceneObject("j" + i) { LocalPosition = start };
        }
        var follower = new SceneObject("follower").AddComponent<SceneObjectFollowSplineJobified>();
        follower.FollowSpline = spline;
        follower.FollowSpeed = 1.5f;
        follower.SceneObjects = jobbed;
        Host.RunFrames(3);
        for (int i = 0; i < jobbed.Length; i++) Near(plain[i].Position, jobbed[i]!.Position, 1e-5f);
        // Disabling the follower must give up its access to the scene objects.
        follower.Enabled = false;
        Assert.Null(follower._sceneObjectsAccess);
    }

    [Fact]
    public void Scatter_is_deterministic_per_index()
    {
        var a = new XorShift32(0);
        var b = new XorShift32(0);
        var c = new XorShift32(1);
        float a1 = a.NextFloat(), a2 = a.NextFloat();
        Assert.Equal(a1, b.NextFloat());
        Assert.Equal(a2, b.NextFloat());
        Assert.NotEqual(a1, c.NextFloat());
        Assert.InRange(a1, 0f, 0.99999994f);
        Assert.Equal(1000000000u, new XorShift32(0).State);
        // The seed is the index times 100000 plus 1000000000, so index 5 starts from 1000500000.
        // The added constant keeps index 0 away from a zero state, which a xorshift generator can
        // never leave.
        Assert.Equal(unchecked((uint)(5 * 100000 + 1000000000)), new XorShift32(5).State);
    }

    [Fact]
    public void Random_on_start_scatters_onto_the_spline()
    {
        Spline spline = StraightZ();
        var objs = new SceneObject?[] { new("a") { LocalPosition = new Vec3(5, 5, 5) }, new("b") };
        var follower = new SceneObject("follower").AddComponent<SceneObjectFollowSplineJobified>();
        follower.FollowSpline = spline;
        // With no speed the objects stay where the scatter put them, so the first random number of
        // each index gives the exact expected t, whatever position the object had before.
        follower.FollowSpeed = 0f;
        follower.RandomOnStart = true;
        follower.SceneObjects = objs;
        Host.RunFrame();
        for (int i = 0; i < objs.Length; i++)
        {
            var r = new XorShift32(i);
            float t = r.NextFloat();
            Near(Spline.JobSafe_GetPoint(spline.NativePoints, SplineMode.Linear, CoordinateSpace.World, Mat4.Identity, false, t).position, objs[i]!.Position, 1e-4f);
        }
    }

    private static readonly ObjectTemplate Marker = new("marker", _ => { });

    /// <summary>
    /// Four repeats are a quarter of t apart, and stopping at 0.5 leaves three: t 0, 0.25 and 0.5.
    /// Scaled by 3 points that 5 units apart, these are z 0, 3.75 and 7.5. The repeater's own
    /// position does not shift them.
    /// </summary>
    [Fact]
    public void Template_repeater_layout_is_repeatable()
    {
        Spline spline = StraightZ();
        var obj = new SceneObject("repeater") { LocalPosition = new Vec3(1, 2, 3) };
        var rep = obj.AddComponent<TemplateRepeater>();
        rep.SplineReference = spline;
        rep.TemplateToRepeat = Marker;
        rep.RepeatCount = 4;
        rep.RepeatPercentage = 0.5f;
        rep.RandomizedOffsetRange = new Vec3(0.5f, 0.5f, 0.5f);
        rep.Refresh();
        Assert.Equal(3, obj.ChildCount);
        Vec3[] first = obj.Children.Select(c => c.Position).ToArray();
        for (int i = 0; i < 3; i++) Assert.InRange(first[i].Z, i * 3.75f - 0.5f, i * 3.75f + 0.5f);
        rep.Refresh();
        Host.RunFrame();
        // Still 3, not 6: a refresh replaces the earlier children, and equal positions show that
        // the random offsets repeat.
        Assert.Equal(3, obj.ChildCount);
        Assert.Equal(first, obj.Children.Select(c => c.Position).ToArray());

        rep.RandomizedOffsetRange = Vec3.Zero;
        rep.RepeatPercentage = 1f;
        rep.Refresh();
        Host.RunFrame();
        // t = 3/4 already rests on the last point of this 3-point spline.
        Assert.Equal(new[] { 0f, 3.75f, 7.5f, 10f }, obj.Children.Select(c => c.Position.Z).ToArray());
    }

    [Fact]
    public void Unparent_keeps_world_placement_and_removes_itself()
    {
        var parent = new SceneObject("parent") { LocalPosition = new Vec3(1, 0, 0), LocalRotation = Quat.Euler(0, 90, 0) };
        var child = new SceneObject("child", parent) { LocalPosition = new Vec3(0, 0, 2) };
        // Taken before the component is added, since the parent's offset and rotation would be
        // lost if only the local position survived.
        Vec3 world = child.Position;
        parent.AddComponent<AutomaticallyUnparentChildren>();
        Host.RunFrame();
        Assert.Null(child.Parent);
        Near(world, child.Position);
        Assert.Null(parent.GetComponent<AutomaticallyUnparentChildren>());
    }

    [Fact]
    public void Frametime_overlay_reports_build_and_mesh()
    {
        var spline = StraightZ();
        var obj = new SceneObject("builder");
        var holder = obj.AddComponent<MeshHolder>();
        var b = obj.AddComponent<SplineMeshBuilder>();
        b.SplineReference = spline;
        b.quality = 2;
        // The build has to happen before the frame runs, so that the overlay has a time and a mesh
        // to report.
        b.ForceImmediateRebuild();
        var ui = new SceneObject("ui").AddComponent<VantryFrametimeUI>();
        var sink = new SceneObject("label").AddComponent<TextLabel>();
        ui.textArea = sink;
        ui.meshBuilder = b;
        ui.meshHolder = holder;
        Host.RunFrame();
        Assert.Contains("fps", sink.Text);
        Assert.Contains("ms to build mesh", sink.Text);
        // Quality 2 makes three rings of 4 vertices plus 8 for the caps, 20 in all, and the
        // triangles also come to 20. Using the same N0 format on both sides keeps the check
        // independent of the current culture.
        Assert.Contains($"{20:N0} verts", sink.Text);
        Assert.Contains($"{20:N0} tris", sink.Text);
        Assert.Equal(10000, Application.TargetFrameRate);
    }
}
