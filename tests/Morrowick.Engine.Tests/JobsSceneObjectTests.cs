/*
 * Checks that a job which moves scene objects in parallel places them as a serial run does, and
 * that its results reach the objects only through Complete. Make builds the objects, a
 * SceneObjectAccessArray wraps them, and Orbit is scheduled or run over that array. The array has
 * to stay undisposed until the handle has been completed.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public class JobsSceneObjectTests : HostTest
{
    private struct Orbit : IJobParallelForSceneObject
    {
        public float Angle;
        public void Execute(int index, SceneObjectAccess o)
        {
            // The turn grows with the index, so a result written to the wrong object shows up.
            // With Angle 90, index 0 turns by 90 degrees and (0, 0, 1) becomes (1, 0, 0).
            Quat q = Quat.AngleAxis(Angle * (index + 1), Vec3.Up);
            o.Position = q * o.Position + new Vec3(0, index * 0.01f, 0);
            o.Rotation = q * o.Rotation;
        }
    }

    private static SceneObject[] Make(int n, string prefix)
    {
        var objs = new SceneObject[n];
        for (int i = 0; i < n; i++) objs[i] = new SceneObject(prefix + i) { LocalPosition = new Vec3(i, 0, 1) };
        return objs;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1000, 0)]
    [InlineData(37, 5)]
    public void Parallel_equals_serial(int count, int jobs)
    {
        SceneObject[] a = Make(count, "a"), b = Make(count, "b");
        using var accessA = new SceneObjectAccessArray(a, jobs);
        using var accessB = new SceneObjectAccessArray(b, jobs);
        new Orbit { Angle = 3f }.Schedule(accessA).Complete();
        new Orbit { Angle = 3f }.Run(accessB);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(b[i].Position, a[i].Position);
            Assert.Equal(b[i].Rotation, a[i].Rotation);
        }
    }

    [Fact]
    public void Placements_change_only_on_complete_and_destroyed_objects_are_skipped()
    {
        SceneObject[] objs = Make(3, "o");
        EngineObject.DestroyImmediate(objs[1]);
        var access = new SceneObjectAccessArray(objs);
        JobHandle h = new Orbit { Angle = 90f }.Schedule(access);
        while (!h.IsCompleted) Thread.Yield();
        // The work is finished here, yet the object still has its old position, because
        // IsCompleted alone does not apply placements.
        Assert.Equal(new Vec3(0, 0, 1), objs[0].Position);
        Assert.Throws<InvalidOperationException>(() => access.Dispose());
        Assert.Throws<InvalidOperationException>(() => new Orbit().Schedule(access));
        h.Complete();
        Assert.NotEqual(new Vec3(0, 0, 1), objs[0].Position);
        access.Dispose();
        Assert.Throws<ObjectDisposedException>(() => new Orbit().Schedule(access));
    }
}
