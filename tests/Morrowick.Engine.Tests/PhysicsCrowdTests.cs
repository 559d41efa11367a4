using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>
/// The broad phase's work grows with what can move, not with how objects are piled: walls built on top of
/// each other cost nothing among themselves once they stand, and a crowd of moving ones is bounded.
/// </summary>
public class PhysicsCrowdTests : HostTest
{
    public enum Pile { StaticWalls, KinematicWalls, MixedWalls }

    /// <summary>Builds <paramref name="count"/> one-metre walls at the same spot, of the given kind.</summary>
    private static List<SceneObject> Stack(Pile pile, int count)
    {
        var walls = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("wall" + i) { Position = new Vec3(0, 0.5f, 10f) };
            bool body = pile == Pile.KinematicWalls || pile == Pile.MixedWalls && i % 2 == 0;
            if (body) o.AddComponent<Rigidbody>().IsKinematic = true;
            o.AddComponent<BoxCollider>().Size = new Vec3(2, 1, 0.5f);
            walls.Add(o);
        }
        return walls;
    }

    /// <summary>The most checks of any step while a kinematic probe passes through the stack.</summary>
    private static (int MaxChecks, PhysicsProbe Probe) PassThrough(Pile pile, int count)
    {
        Stack(pile, count);
        var mover = new SceneObject("mover") { Position = new Vec3(0, 0.5f, 0) };
        var rb = mover.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        mover.AddComponent<BoxCollider>().Size = new Vec3(0.5f, 0.5f, 0.5f);
        var probe = mover.AddComponent<PhysicsProbe>();
        var world = Physics.World;
        world.Step(0.02f); // the stack's pairs are found once, as it is built
        int max = 0;
        for (int i = 1; i <= 100; i++)
        {
            rb.MovePosition(new Vec3(0, 0.5f, i * 0.2f));
            world.Step(0.02f);
            max = Math.Max(max, world.BroadPhaseChecks);
        }
        return (max, probe);
    }

    [Theory]
    [InlineData(Pile.StaticWalls, 100)]
    [InlineData(Pile.StaticWalls, 400)]
    [InlineData(Pile.KinematicWalls, 100)]
    [InlineData(Pile.KinematicWalls, 400)]
    [InlineData(Pile.MixedWalls, 400)]
    public void Walls_stacked_in_one_place_cost_in_proportion_to_their_number(Pile pile, int count)
    {
        var (checks, probe) = PassThrough(pile, count);

        // The probe meets each wall; the walls do not meet each other again (that would be count² / 2).
        Assert.InRange(checks, 1, 3 * count);
        // The probe still meets every wall, once.
        Assert.Equal(count, probe.Count("contact:wall"));
    }

    [Fact]
    public void Resting_walls_that_touched_when_built_stay_touching_and_begin_again_only_after_parting()
    {
        var walls = Stack(Pile.KinematicWalls, 3);
        var world = Physics.World;
        var probe = walls[0].AddComponent<PhysicsProbe>();
        world.Step(0.02f);
        int touching = world.TouchingPairCount;
        Assert.Equal(2, probe.Count("contact:"));
        for (int i = 0; i < 50; i++) world.Step(0.02f);
        Assert.Equal(touching, world.TouchingPairCount);
        Assert.Equal(2, probe.Count("contact:"));

        var wall0 = walls[0].GetComponent<Rigidbody>()!;
        wall0.MovePosition(new Vec3(0, 0.5f, 20f));
        world.Step(0.02f);
        Assert.Equal(touching - 2, world.TouchingPairCount);
        wall0.MovePosition(new Vec3(0, 0.5f, 10f));
        world.Step(0.02f);
        Assert.Equal(4, probe.Count("contact:"));
    }

    [Fact]
    public void A_crowd_of_falling_bodies_in_one_place_is_compared_a_bounded_number_deep()
    {
        using var logs = Log.Capture();
        const int count = 300;
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("brick" + i) { Position = new Vec3(0, 5f, 0) };
            o.AddComponent<Rigidbody>();
            o.AddComponent<BoxCollider>().Size = new Vec3(0.5f, 0.3f, 0.4f);
        }
        var world = Physics.World;
        world.Step(0.02f);

        Assert.InRange(world.BroadPhaseChecks, 1, count * PhysicsWorld.MaxCrowd);
        Assert.Single(logs.OfLevel(LogLevel.Warning), w => w.Contains("crowd", StringComparison.Ordinal));
        for (int i = 0; i < 10; i++) world.Step(0.02f);
        Assert.Single(logs.OfLevel(LogLevel.Warning), w => w.Contains("crowd", StringComparison.Ordinal));
    }
}
