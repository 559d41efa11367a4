/*
 * Pins the order in which the engine calls components and steps their routines. Recorders append
 * "tag.event" strings to a shared journal, the tests advance time through `Host.RunFrame` or
 * `Host.RunFrames`, and the exact sequence is then compared. The first class covers creation,
 * template builds, destruction and deactivation; the second covers routines, from their first step
 * to their end by completion, exception, stop or loss of their host. Frame counts stand in for
 * seconds, so the waiting tests depend on the host's frame length.
 */
using System.Collections;
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public class LifecycleTests : HostTest
{
    [Fact]
    public void Adding_to_active_object_creates_and_enables_at_once_first_frame_next_frame()
    {
        var journal = new List<string>();
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        // Outside a build, creation and enable have run before AddComponent returns: into the recorder's own
        // journal, as its fields can only be set afterwards.
        Assert.Equal(new[] { ".create", ".enable" }, r.Journal);
        r.Journal = journal; r.Tag = "a";
        Host.RunFrame();
        // The new journal holds nothing from creation, so start and update are shown to wait for
        // the frame, in that order.
        Assert.Equal(new[] { "a.start", "a.update" }, journal);
    }

    [Fact]
    public void Template_build_defers_creation_until_fields_are_set()
    {
        var journal = new List<string>();
        var template = new ObjectTemplate("T", root =>
        {
            var a = root.AddComponent<Recorder>();
            a.Journal = journal; a.Tag = "root";
            var child = new SceneObject("child", root);
            var b = child.AddComponent<Recorder>();
            b.Journal = journal; b.Tag = "child";
        });
        var inst = EngineObject.Instantiate(template, position: new Vec3(1, 2, 3));
        // The build makes the whole tree first, then creates parent before child, and enables
        // nothing until each component has been created. The tags are present because the fields
        // were set before creation ran.
        Assert.Equal(new[] { "root.create", "child.create", "root.enable", "child.enable" }, journal);
        Assert.Equal(new Vec3(1, 2, 3), inst.Position);
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Static, so `OnCreate` can reach the template without a field being set on the instance;
        /// a test must assign it before building a `Spawner`.
        /// </summary>
        public static ObjectTemplate? Inner;
        public SceneObject? Spawned;
        protected override void OnCreate() => Spawned = Inner!.Instantiate();
    }

    [Fact]
    public void Creation_point_that_builds_a_template_creates_it_before_returning_and_keeps_the_outer_batch()
    {
        var journal = new List<string>();
        Spawner.Inner = new ObjectTemplate("Inner", root => { var r = root.AddComponent<Recorder>(); r.Journal = journal; r.Tag = "inner"; });
        Spawner? spawner = null;
        var outer = new ObjectTemplate("Outer", root =>
        {
            spawner = root.AddComponent<Spawner>();
            var after = root.AddComponent<Recorder>();
            after.Journal = journal; after.Tag = "outer";
        });
        outer.Instantiate();
        // Creating the spawner builds the inner template, whose create and enable both run before
        // that nested `Instantiate` returns. Only then does the outer batch go on to its recorder,
        // so nesting must not flush or lose the outer components still waiting.
        Assert.Equal(new[] { "inner.create", "inner.enable", "outer.create", "outer.enable" }, journal);
        Assert.True(EngineObject.IsAlive(spawner!.Spawned));
    }

    [Fact]
    public void Destroy_waits_for_end_of_frame_children_first_disable_before_destroy()
    {
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var rp = parent.AddComponent<Recorder>(); rp.Journal = journal; rp.Tag = "p";
        var rc = child.AddComponent<Recorder>(); rc.Journal = journal; rc.Tag = "c";
        Host.RunFrame();
        // Drops the entries from creation and the first frame, leaving just what destruction
        // causes.
        journal.Clear();
        EngineObject.Destroy(parent);
        Assert.True(EngineObject.IsAlive(parent));
        Host.RunFrame();
        Assert.False(EngineObject.IsAlive(parent));
        Assert.False(EngineObject.IsAlive(rc));
        // Both disables come before the first destroy, and the child precedes its parent in each
        // pass. The whole list is compared, so an update logged in that frame would fail too.
        Assert.Equal(new[] { "c.disable", "p.disable", "c.destroy", "p.destroy" }, journal);
    }

    [Fact]
    public void Delayed_destroy_uses_game_time()
    {
        var obj = new SceneObject("x");
        EngineObject.Destroy(obj, 0.5f);
        // With the 0.5 s delay, 20 frames must fall short and 20 + 15 = 35 must be enough, so a
        // frame has to last roughly between 0.0143 and 0.025 s. The 100 frames at time scale 0
        // must add nothing.
        Host.RunFrames(20);
        Assert.True(EngineObject.IsAlive(obj));
        Time.TimeScale = 0f;
        Host.RunFrames(100);
        Assert.True(EngineObject.IsAlive(obj));
        Time.TimeScale = 1f;
        Host.RunFrames(15);
        Assert.False(EngineObject.IsAlive(obj));
        Assert.False(EngineObject.IsAlive(null));
    }

    [Fact]
    public void Deactivation_disables_children_and_stops_routines()
    {
        var journal = new List<string>();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var rc = child.AddComponent<Recorder>(); rc.Journal = journal; rc.Tag = "c";
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var routine = rc.StartRoutine(Tick());
        Host.RunFrames(3);
        parent.SetActive(false);
        // Taken after deactivation, so an unchanged count proves that no further step ran. The
        // routine is ended rather than paused: `IsRunning` is false.
        int seen = ticks;
        Host.RunFrames(3);
        Assert.Equal(seen, ticks);
        Assert.False(routine.IsRunning);
        Assert.Contains("c.disable", journal);
        parent.SetActive(true);
        // Reactivating the parent enables the child's component within the call, with no frame run
        // in between.
        Assert.Equal("c.enable", journal[^1]);
    }
}

public class RoutineTests : HostTest
{
    /// <summary>
    /// An empty component, needed because routines are started on and owned by one.
    /// </summary>
    private sealed class Host_ : Component { }

    [Fact]
    public void Waits_in_game_and_real_time_at_time_scale_zero()
    {
        var c = new SceneObject("h").AddComponent<Host_>();
        bool game = false, real = false;
        IEnumerator Game() { yield return new WaitForSeconds(0.5f); game = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
        Time.TimeScale = 0f;
        c.StartRoutine(Game());
        c.StartRoutine(Real());
        // 40 frames must cover 0.5 s of real time, while the game-time wait makes no progress at
        // scale 0 and has its full length left afterwards.
        Host.RunFrames(40);
        Assert.True(real);
        Assert.False(game);
        Time.TimeScale = 1f;
        Host.RunFrames(40);
        Assert.True(game);
    }

    [Fact]
    public void Nested_routine_first_step_runs_at_once_parent_waits_for_child()
    {
        var c = new SceneObject("h").AddComponent<Host_>();
        var steps = new List<string>();
        IEnumerator Child() { steps.Add("child1"); yield return null; steps.Add("child2"); }
        IEnumerator Parent() { steps.Add("parent1"); yield return Child(); steps.Add("parent2"); }
        c.StartRoutine(Parent());
        // No frame has run yet: starting the parent runs it to its yield and also steps the child
        // up to its own first yield.
        Assert.Equal(new[] { "parent1", "child1" }, steps);
        Host.RunFrame();
        // One frame is enough for both, because the parent resumes in the same frame in which its
        // child finishes.
        Assert.Equal(new[] { "parent1", "child1", "child2", "parent2" }, steps);
    }

    [Fact]
    public void Exception_ends_only_its_routine()
    {
        var c = new SceneObject("h").AddComponent<Host_>();
        int other = 0;
        // The yield before the throw moves the failure out of `StartRoutine` and into a frame,
        // where other routines are being stepped.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { while (true) { other++; yield return null; } }
        var bad = c.StartRoutine(Bad());
        c.StartRoutine(Good());
        Host.RunFrames(3);
        Assert.False(bad.IsRunning);
        Assert.True(other >= 3);
        // The exception is logged as an error and does not escape from `RunFrames`.
        Assert.Contains(Logs.OfLevel(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void A_made_routine_waits_unstarted_then_runs_once_like_a_started_one()
    {
        var c = new SceneObject("h").AddComponent<Host_>();
        var steps = new List<string>();
        IEnumerator Body() { steps.Add("first"); yield return new WaitForSeconds(0.25f); steps.Add("second"); }
        var made = c.MakeRoutine(Body());
        Host.RunFrames(3);
        c.StopAllRoutines();
        Assert.Empty(steps);
        // An unstarted routine is in none of the three states, and neither passing frames nor
        // `StopAllRoutines` changes that.
        Assert.Equal((false, false, false), (made.HasStarted, made.IsRunning, made.IsDone));

        // Starting hands back the same object and runs the body to its first yield before
        // returning.
        Assert.Same(made, c.StartRoutine(made));
        Assert.Equal(new[] { "first" }, steps);
        Assert.True(made.IsRunning);
        Host.RunFrames(30);
        Assert.Equal(new[] { "first", "second" }, steps);
        Assert.True(made.IsDone);
        // A finished routine cannot be started again, as its enumerator is already used up.
        Assert.Throws<InvalidOperationException>(() => c.StartRoutine(made));

        var other = new SceneObject("o").AddComponent<Host_>();
        // A routine belongs to the component that made it; another component must refuse to start
        // it.
        Assert.Throws<ArgumentException>(() => other.StartRoutine(c.MakeRoutine(Body())));
    }

    [Fact]
    public void A_made_routine_is_dropped_with_its_host_and_stopped_like_any_once_started()
    {
        var c = new SceneObject("h").AddComponent<Host_>();
        int ticks = 0;
        IEnumerator Tick() { while (true) { ticks++; yield return null; } }
        var never = c.MakeRoutine(Tick());
        var started = c.StartRoutine(c.MakeRoutine(Tick()));
        Host.RunFrames(2);
        c.StopAllRoutines();
        Assert.True(started.IsDone);
        int seen = ticks;
        Host.RunFrames(2);
        Assert.Equal(seen, ticks);
        Assert.False(never.HasStarted);
        EngineObject.Destroy(c.SceneObject);
        Host.RunFrame();
        // Losing the host marks the routine done although its body never ran, so `IsDone` does not
        // mean that the work was carried out.
        Assert.True(never.IsDone);
        Assert.False(never.IsRunning);
    }
}
