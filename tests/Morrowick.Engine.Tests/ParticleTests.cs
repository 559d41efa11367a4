/*
 * Checks when a particle system emits, how its particles age and move, and how a caller can read
 * and rewrite them. Emitter builds a quiet system, and each test switches on only the settings it
 * needs. Host then steps frames of 1/60 s, so counts, ages and velocities can be worked out from
 * the number of frames. GetParticles and SetParticles copy through a buffer owned by the caller.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public class ParticleTests : HostTest
{
    /// <summary>
    /// With no rate and no start speed, particles come only from bursts or Emit and stay where they
    /// are put. The fixed seed makes runs repeatable.
    /// </summary>
    private ParticleSystem Emitter(string name = "fx", bool play = false)
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        // AddComponent has already created and enabled the system by now, so playback has to begin
        // later. The tests run a frame before they expect it.
        ps.PlayOnAwake = play;
        ps.RateOverTime = 0f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 10f;
        ps.Shape = ParticleShapeType.Point;
        ps.RandomSeed = 1234;
        return ps;
    }

    [Fact]
    public void Rate_and_bursts_emit_on_time()
    {
        var ps = Emitter(play: true);
        ps.RateOverTime = 10f;
        ps.Duration = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, 5));
        ps.Bursts.Add(new ParticleBurst(0.5f, 3, Cycles: 2, Interval: 0.1f));
        Host.RunFrame();
        Assert.True(ps.IsPlaying);
        // The rate has added only about 0.17 of a particle after one frame, so just the first
        // burst is visible.
        Assert.Equal(5, ps.ParticleCount);
        Host.RunFrames(59); // 1 s: 10 from the rate, 5 + 3 + 3 from the bursts
        // The range leaves room for rounding, as the tenth particle from the rate falls due right
        // at the end of the second.
        Assert.InRange(ps.ParticleCount, 20, 21);
        Host.RunFrames(2); // the next cycle bursts again
        Assert.InRange(ps.ParticleCount, 25, 26);
    }

    [Fact]
    public void Maximum_count_is_respected()
    {
        var ps = Emitter(play: true);
        ps.MaxParticles = 20;
        ps.RateOverTime = 1000f;
        Host.RunFrames(5);
        Assert.Equal(20, ps.ParticleCount);
        // Emit returns how many particles it really made, which is none while the system is full.
        Assert.Equal(0, ps.Emit(50));
        ps.Clear();
        Assert.Equal(7, ps.Emit(7));
        Assert.Equal(13, ps.Emit(50)); // clamped to what fits
        var many = new Particle[30];
        // The lifetimes have to be above zero, because a particle with no time left is dropped
        // when written back.
        Array.Fill(many, new Particle { RemainingLifetime = 1f, StartLifetime = 1f });
        ps.SetParticles(many);
        Assert.Equal(20, ps.ParticleCount);
        ps.MaxParticles = 5;
        // Lowering the maximum removes surplus live particles at once, without waiting for a
        // frame.
        Assert.Equal(5, ps.ParticleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Emit(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.MaxParticles = -1);
    }

    [Fact]
    public void Live_particles_are_read_and_written_back()
    {
        var ps = Emitter();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        Assert.Equal(4, ps.Emit(4));
        Span<Particle> buffer = stackalloc Particle[8];
        int n = ps.GetParticles(buffer);
        Assert.Equal(4, n);
        for (int i = 0; i < n; i++)
        {
            buffer[i].Position = new Vec3(i, 0, 0);
            buffer[i].Velocity = new Vec3(0, 0, 6);
            buffer[i].Rotation3D = new Vec3(0, 90, 0);
        }
        buffer[2].RemainingLifetime = 0f; // removed when written back
        // Only the filled part is passed back. The last four entries of the buffer were never read
        // from the system.
        ps.SetParticles(buffer[..n]);
        Assert.Equal(3, ps.ParticleCount);

        Host.RunFrame();
        n = ps.GetParticles(buffer);
        Assert.Equal(3, n);
        // Removing entry 2 moved entry 3 into its place. It started at x = 3 and covered 6 / 60 =
        // 0.1 along z in one frame.
        Assert.True(Vec3.Distance(new Vec3(3, 0, 0.1f), buffer[2].Position) < 1e-5f);
        Assert.Equal(new Vec3(0, 90, 0), buffer[0].Rotation3D);
        Assert.Equal(10f - 1f / 60f, buffer[0].RemainingLifetime, 4);
    }

    [Fact]
    public void Size_colour_and_gravity_over_life()
    {
        var ps = Emitter();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartLifetime = 1f;
        ps.StartSize = 2f;
        ps.GravityModifier = 1f;
        ps.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
        ps.ColorOverLifetime = new Gradient(Color.White, new Color(0, 0, 0, 0));
        ps.Emit(1);
        Host.RunFrames(30);
        Span<Particle> one = stackalloc Particle[1];
        ps.GetParticles(one);
        // 30 frames are half of the one-second life: size is 2 * 0.5, alpha has faded to 0.5 and
        // gravity has acted for 0.5 s.
        Assert.Equal(0.5f, one[0].NormalizedAge, 3);
        Assert.Equal(1f, one[0].Size, 3);
        Assert.Equal(0.5f, one[0].Color.A, 3);
        Assert.Equal(-9.81f * 0.5f, one[0].Velocity.Y, 2);
        // That makes 61 frames, one more than the lifetime needs, so rounding cannot keep the
        // particle alive.
        Host.RunFrames(31);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Local_particles_move_with_the_object_switching_space_keeps_them_in_place()
    {
        var ps = Emitter();
        ps.Emit(1);
        ps.SceneObject.Position = new Vec3(5, 0, 0);
        Span<Particle> one = stackalloc Particle[1];
        ps.GetParticles(one);
        // The object moved after the particle was emitted, and the particle's world position
        // followed it.
        Assert.Equal(new Vec3(5, 0, 0), ps.ToWorld(one[0].Position));

        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.SceneObject.Position = Vec3.Zero;
        ps.GetParticles(one);
        // Switching to world space turned the stored position into (5, 0, 0), so moving the object
        // back no longer affects it.
        Assert.Equal(new Vec3(5, 0, 0), one[0].Position);
    }

    [Fact]
    public void One_shot_finishes_and_can_destroy_its_object()
    {
        var ps = Emitter(play: true);
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.StartLifetime = 0.25f;
        ps.Bursts.Add(new ParticleBurst(0f, 10));
        ps.DestroyWhenFinished = true;
        Host.RunFrame();
        Assert.Equal(10, ps.ParticleCount);
        // 21 frames are 0.35 s, past the lifetime of 0.25 s but short of the 0.5 s duration.
        Host.RunFrames(20); // the burst has died out, the cycle still runs
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying && ps.IsEmitting);
        // The object is fetched while the system is still alive, so it can be checked after the
        // system has gone.
        var obj = ps.SceneObject;
        Assert.True(Host.RunUntil(() => !ps.IsPlaying, 60));
        Assert.False(ps.IsEmitting);
        Host.RunFrame();
        Assert.False(EngineObject.IsAlive(obj));
    }
}
