/*
 * Runs a host for three frames with and without profiling, on a fake clock. With it, the
 * profiler's sections form a tree of phases, component types and physics stages, and the test
 * walks that tree by name and parent before comparing times. Without it, the host has no profiler,
 * yet the component gets the same calls.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public class FrameProfilerTests
{
    private sealed class Busy : Component
    {
        public int Updates, Lates;
        /// <summary>
        /// The spin gives the update a measurable cost, so that its time can be required to be
        /// above zero.
        /// </summary>
        protected override void OnUpdate() { Updates++; Thread.SpinWait(2000); }
        protected override void OnLateUpdate() => Lates++;
    }

    private static EngineHost NewHost(bool profile) => new(new EngineHostOptions { Clock = new FakeClock(FrameTiming.FrameSeconds), Profile = profile });

    [Fact]
    public void A_profiled_host_times_its_phases_the_component_types_in_them_and_the_physics_stages()
    {
        Log.ConsoleEnabled = false;
        using var host = NewHost(profile: true);
        var busy = new SceneObject("busy").AddComponent<Busy>();
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        box.SceneObject.AddComponent<Rigidbody>();
        host.RunFrames(3);

        var p = host.Profiler!;
        var sections = p.Sections;
        // The parent is needed because Busy appears under both updates and late updates; -1 stands
        // for the top level. Single throws when a section is missing or doubled, so a Find whose
        // result is dropped is still a check.
        int Find(string name, int parent) => Enumerable.Range(0, sections.Count).Single(i => sections[i].Name == name && sections[i].Parent == parent);
        int updates = Find(FrameProfiler.Updates, -1);
        int busyUpdate = Find(nameof(Busy), updates);
        int late = Find(nameof(Busy), Find(FrameProfiler.LateUpdates, -1));
        int physics = Find(nameof(PhysicsWorld), Find(FrameProfiler.FixedSystems, Find(FrameProfiler.FixedSteps, -1)));
        int step = Find(FrameProfiler.PhysicsStep, physics);
        Find("broad phase", step);
        // Depth counts from 0 at the top level, so the fourth level is 3.
        Assert.Equal(3, sections[step].Depth); // fixed steps, fixed-step systems, the physics world, its step

        var ticks = p.FrameTicks();
        // A child's time is within its parent's, and the busy update's spin shows.
        Assert.True(ticks[busyUpdate] > 0);
        Assert.True(ticks[busyUpdate] <= ticks[updates]);
        Assert.True(ticks[updates] <= p.FrameTotal);
        Assert.True(ticks[late] >= 0);
        Assert.Equal(3, busy.Updates);
    }

    [Fact]
    public void A_host_without_the_option_has_no_profiler_and_runs_the_same_calls()
    {
        Log.ConsoleEnabled = false;
        using var host = NewHost(profile: false);
        var busy = new SceneObject("busy").AddComponent<Busy>();
        host.RunFrames(3);
        Assert.Null(host.Profiler);
        Assert.Equal((3, 3), (busy.Updates, busy.Lates));
    }
}
