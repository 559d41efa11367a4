/*
 * Runs the scene helpers against live scene objects in a host that the test steps by hand.
 * Deferred destruction, first-frame actions and routine steps only happen when Host.RunFrame or
 * RunFrames is called, so many tests check state before and after a frame. Marker and ActionProbe
 * are small components that the tests attach to find objects or count calls. Scenes are registered
 * with a builder callback and then loaded by name.
 */
using System.Collections;
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Utility;

public sealed class Marker : Component { public string Label = ""; }

/// <summary>
/// Counts how often the base class asks for the action; when that happens is decided by actionTime.
/// </summary>
public sealed class ActionProbe : InitActionComponent
{
    public int Calls;
    public override void PerformAction() => Calls++;
}


public sealed class SceneUtilityTests : FrameworkTest
{
    [Fact]
    public void Placement_helpers_change_one_component_and_lerp_with_a_clamped_t()
    {
        // The parent's offset of 10 on X keeps local and world positions apart, so a helper that
        // mixes them up gives a wrong number.
        var parent = new SceneObject("parent") { LocalPosition = new Vec3(10, 0, 0) };
        var o = new SceneObject("o", parent) { LocalPosition = new Vec3(1, 2, 3) };

        o.SetLocalPosY(5);
        Assert.Equal(new Vec3(1, 5, 3), o.LocalPosition);
        // World X 12 minus the parent's 10 leaves local X 2.
        o.SetWorldPosX(12);
        Assert.Equal(new Vec3(2, 5, 3), o.LocalPosition);
        // The step of 10 is larger than the 3 that remain, so Z stops at 0.
        o.MoveLocalZTowardsZero(10);
        Assert.Equal(new Vec3(2, 5, 0), o.LocalPosition);

        Assert.Equal(new Vec3(2, 5, 4), o.LerpLocalPosition(new Vec3(2, 5, 8), 0.5f));
        // A t of 3 counts as 1 and gives the target itself; unclamped, X would run from 12 past
        // 20.
        Assert.Equal(new Vec3(20, 0, 0), o.LerpPosition(new Vec3(20, 0, 0), 3f));
        Assert.Equal(new Vec3(2, 2, 2), o.LerpLocalScale(new Vec3(3, 3, 3), 0.5f));

        var target = Quat.Euler(0, 90, 0);
        // Here t is clamped to 1 as well. The angle is compared with a tolerance because the
        // rotation goes through float maths.
        Assert.True(Quat.Angle(o.SlerpLocalRotation(target, 2f), target) < 0.01f);

        o.ResetLocalPosRot();
        Assert.Equal(Vec3.Zero, o.LocalPosition);
        Assert.Equal(Quat.Identity, o.LocalRotation);
        o.LocalPosition = new Vec3(1, 1, 1);
        // The world origin is local X -10 under this parent, so clearing the local position would
        // not be enough.
        o.ResetWorldPosRot();
        Assert.Equal(Vec3.Zero, o.Position);
    }

    [Fact]
    public void Set_color_alpha_keeps_the_colour_and_replaces_the_alpha()
    {
        var image = new SceneObject("img").AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        image.SetColorAlpha(0.3f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.3f), image.Color);
    }

    [Fact]
    public void Guards_answer_none_for_missing_or_destroyed_objects()
    {
        var o = new SceneObject("o");
        var marker = o.AddComponent<Marker>();
        marker.Label = "m";

        Assert.Equal("m", marker.Maybe(m => m.Label, "none"));
        Assert.Same(o, marker.MaybeSceneObject());
        Assert.Same(marker, o.MaybeGetComponent<Marker>());
        Assert.Same(marker, marker.MaybeGetComponent(typeof(Marker)));
        Assert.Null(o.MaybeGetComponent<ActionProbe>());

        // Destroying the object takes its component along, but both C# variables still hold
        // non-null references. The guards must treat these like null, which a plain null check
        // would not do.
        EngineObject.DestroyImmediate(o);
        Marker? none = null;

        Assert.Equal("none", marker.Maybe(m => m.Label, "none"));
        Assert.Equal("none", none.Maybe(m => m.Label, "none"));
        Assert.Null(marker.MaybeSceneObject());
        Assert.Null(o.MaybePlacement());
        Assert.Null(o.MaybeGetComponent<Marker>());
        Assert.Null(o.MaybeGetComponent(typeof(Marker)));
    }

    [Fact]
    public void Component_queries_skip_objects_without_the_component()
    {
        var plain = new SceneObject("plain");
        var a = new SceneObject("a");
        var markerA = a.AddComponent<Marker>();
        var b = new SceneObject("b");
        b.AddComponent<Marker>();

        // The result keeps one slot per input, with null for an object that lacks the component,
        // so indexes still line up. FirstComponent passes over such objects, and only the
        // OrDefault form answers null when none is left.
        Assert.Equal(new Marker?[] { null, markerA, b.GetComponent<Marker>() }, SceneQuery.SelectComponent<Marker>(new[] { plain, a, b }));
        Assert.Same(markerA, SceneQuery.FirstComponent<Marker>(new[] { plain, a, b }));
        Assert.Null(SceneQuery.FirstComponentOrDefault<Marker>(new[] { plain }));
        Assert.Throws<InvalidOperationException>(() => SceneQuery.FirstComponent<Marker>(new[] { plain }));
        Assert.Throws<InvalidOperationException>(() => SceneQuery.FirstComponent<Marker>(Array.Empty<Component>()));
    }

    [Fact]
    public void Component_queries_over_ray_hits_use_the_object_hit()
    {
        // This object has a collider but no Marker, so it gives a null slot and FirstComponent has
        // to go on to the hit behind it.
        var near = new SceneObject("near") { Position = new Vec3(0, 0, 2) };
        near.AddComponent<BoxCollider>();
        var far = new SceneObject("far") { Position = new Vec3(0, 0, 5) };
        far.AddComponent<BoxCollider>();
        var marker = far.AddComponent<Marker>();
        var hits = Physics.RaycastAll(new Ray(Vec3.Zero, Vec3.Forward), 100f);

        Assert.Equal(new Marker?[] { null, marker }, SceneQuery.SelectComponent<Marker>(hits));
        Assert.Same(marker, SceneQuery.FirstComponent<Marker>(hits));
        Assert.Throws<InvalidOperationException>(() => SceneQuery.FirstComponent<Marker>(Array.Empty<RaycastHit>()));
    }

    [Fact]
    public void Select_closest_over_scene_objects_uses_world_positions()
    {
        // The child sits at local zero but at world Z 10. Measured by local position it would
        // wrongly be the closest to the origin.
        var parent = new SceneObject("parent") { Position = new Vec3(0, 0, 10) };
        var far = new SceneObject("far", parent) { LocalPosition = Vec3.Zero };
        var near = new SceneObject("near") { Position = new Vec3(0, 0, 2) };
        var alsoNear = new SceneObject("alsoNear") { Position = new Vec3(0, 2, 0) };

        // Two objects are 2 units away, and the tie goes to the later one.
        Assert.Same(alsoNear, SceneQuery.SelectClosest(new[] { far, near, alsoNear }, Vec3.Zero));
        Assert.Same(far, SceneQuery.SelectFarthest(new[] { far, near, alsoNear }, Vec3.Zero));
    }

    /// <summary>
    /// The three counts are read after the scene is built, after two frames, and after disabling
    /// and enabling again. Only AtEnable acts a second time.
    /// </summary>
    [Theory]
    [InlineData(ComponentInitEventType.AtCreation, 1, 1, 1)]
    [InlineData(ComponentInitEventType.AtEnable, 1, 1, 2)]
    [InlineData(ComponentInitEventType.AtFirstFrame, 0, 1, 1)]
    public void Init_action_component_acts_at_its_lifecycle_point(ComponentInitEventType when, int afterBuild, int afterFirstFrame, int afterReenable)
    {
        ActionProbe probe = null!;
        // The action time is set after AddComponent, yet the counts after loading differ by case.
        // The creation and enable callbacks therefore have to run after this assignment, not
        // inside AddComponent.
        Host.Scenes.Register("S", _ => { probe = new SceneObject("o").AddComponent<ActionProbe>(); probe.actionTime = when; });
        Host.Scenes.LoadNow("S");
        Assert.Equal(afterBuild, probe.Calls);

        // Running two frames shows that the first-frame action does not repeat on the second.
        Host.RunFrames(2);
        Assert.Equal(afterFirstFrame, probe.Calls);

        probe.Enabled = false;
        probe.Enabled = true;
        Host.RunFrame();
        Assert.Equal(afterReenable, probe.Calls);
    }

    [Theory]
    [InlineData(true, "DestroyOnInit: calling DestroyImmediate on Doomed gameObject.")]
    [InlineData(false, "DestroyOnInit: calling Destroy on Doomed gameObject.")]
    public void Destroy_on_init_warns_and_destroys_its_object(bool immediate, string warning)
    {
        var o = new SceneObject("Doomed");
        var d = o.AddComponent<DestroyOnInit>();
        d.immediate = immediate;
        // The default is the first frame, as the next test shows, and with that value the RunFrame
        // below could trigger the action itself.
        d.actionTime = ComponentInitEventType.AtEnable;
        // Emptying the log makes entry 0 the warning written by PerformAction.
        Logs.Clear();

        d.PerformAction();

        // The immediate form has destroyed the object by the time the call returns; the other form
        // leaves it alive until the frame has run.
        Assert.Equal(immediate, o.IsDestroyed);
        Host.RunFrame();
        Assert.True(o.IsDestroyed);
        Assert.Equal((LogLevel.Warning, warning), (Logs.Entries[0].Level, Logs.Entries[0].Message));
    }

    [Fact]
    public void Destroy_on_init_by_default_destroys_at_the_first_frame()
    {
        var o = new SceneObject("Doomed");
        o.AddComponent<DestroyOnInit>();
        Assert.False(o.IsDestroyed);

        Host.RunFrame();

        Assert.True(o.IsDestroyed);
    }

    /// <summary>
    /// The methods are looked up by name, so renaming one gives a null reference at run time and no
    /// compile error.
    /// </summary>
    private static class TriggerHarness
    {
        // Lifecycle points are protected; the physics step calls them, here the test does.
        public static void Enter(TriggerEventAdapter a, Collider c) => a.GetType().GetMethod("OnTriggerEnter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(a, new object[] { c });
        public static void Exit(TriggerEventAdapter a, Collider c) => a.GetType().GetMethod("OnTriggerExit", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(a, new object[] { c });
    }

    [Fact]
    public void Trigger_event_adapter_forwards_contacts_to_each_wired_callback()
    {
        var adapter = new SceneObject("t").AddComponent<TriggerEventAdapter>();
        var other = new SceneObject("other").AddComponent<SphereCollider>();
        var seen = new List<string>();
        // Both callbacks must run, in list order, and the collider reports the name of its object.
        adapter.onTriggerEnter = new() { c => seen.Add("enter1 " + c.Name), c => seen.Add("enter2 " + c.Name) };

        TriggerHarness.Enter(adapter, other);
        TriggerHarness.Exit(adapter, other); // no list: nothing

        Assert.Equal(new[] { "enter1 other", "enter2 other" }, seen);
    }

    /// <summary>
    /// Adds one entry per step and never ends by itself, so the list length counts the steps and
    /// the routine can only stop through its host.
    /// </summary>
    private static IEnumerator CountFrames(List<int> frames)
    {
        while (true)
        {
            frames.Add(Time.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void The_global_surrogate_runs_routines_across_scene_loads_and_the_scene_one_stops_with_its_scene()
    {
        Host.Scenes.Register("A", _ => { });
        Host.Scenes.Register("B", _ => { });
        Host.Scenes.LoadNow("A");
        var global = new List<int>();
        var scene = new List<int>();

        var g = CountFrames(global).StartRoutineInGlobalSurrogate();
        var s = CountFrames(scene).StartRoutineInSceneSurrogate();
        Assert.Single(global); // the first step runs at once
        Host.RunFrames(2);
        SceneManager.LoadSceneAsync("B");
        Host.RunFrames(3);

        Assert.True(g.IsRunning);
        Assert.False(s.IsRunning);
        // The global routine steps once at the start, twice before the load and three times after
        // it, which makes 6. The scene one gets 1 + 2 steps and a single one more in the frame
        // after the load request, then stops with its scene.
        Assert.Equal(6, global.Count);
        Assert.Equal(4, scene.Count);
        Assert.Same(GlobalComponentSurrogate.Instance, g.Host);
        // The surrogate lives in a scene of its own, which loading B does not unload.
        Assert.Equal("Persistent", GlobalComponentSurrogate.Instance!.SceneObject.Scene.Path);
    }

    [Fact]
    public void Start_routine_in_hosts_the_routine_on_the_given_component()
    {
        var host = new SceneObject("h").AddComponent<Marker>();
        var frames = new List<int>();

        var r = CountFrames(frames).StartRoutineIn(host);
        Host.RunFrame();
        // Deactivating the host's object ends the routine: one step at the start and one in the
        // first frame make 2, and the second frame adds none.
        host.SceneObject.SetActive(false);
        Host.RunFrame();

        Assert.Same(host, r.Host);
        Assert.False(r.IsRunning);
        Assert.Equal(2, frames.Count);
    }
}
