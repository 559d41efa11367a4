/*
 * Drives the spline followers for rigid bodies and particles, and the spline mesh builder, and
 * compares the results with points and directions taken from the spline. The helpers build a
 * spline, bodies or an emitter, and a follower whose options are set by each test; Host.RunFrame
 * then runs physics, particles and followers together. Points and their native copy are separate,
 * so UpdateNative has to follow each change to the points. Body followers keep a velocity's
 * length, while particle followers keep just its part along the curve.
 */
using Morrowick.Engine;
using VantrySpline;
using static VantrySpline.Tests.S;

namespace VantrySpline.Tests;

public class BodyParticleFollowerTests : HostTest
{
    /// <summary>
    /// The line runs along +Z from 0 to 15, so expected values can be read off: the nearest point
    /// to (2, 1, 3) is (0, 0, 3), and forward is +Z.
    /// </summary>
    private Spline StraightZ()
    {
        var s = new SceneObject("spline").AddComponent<Spline>();
        s.Points = new[] { P(0, 0, 0), P(0, 0, 5), P(0, 0, 10), P(0, 0, 15) };
        s.UpdateNative();
        return s;
    }

    /// <summary>A quarter circle of radius 10 in the spline object's own space; the object is moved and turned.</summary>
    private Spline LocalArc()
    {
        var obj = new SceneObject("arc") { LocalPosition = new Vec3(5, 1, -3), LocalRotation = Quat.Euler(0, 30, 0) };
        var s = obj.AddComponent<Spline>();
        s.SetSplineSpace(CoordinateSpace.Local, false);
        var pts = new SplinePoint[33];
        for (int i = 0; i < pts.Length; i++)
        {
            // The angle runs from 0 to a quarter turn, so the arc starts at (0, 0, 0) and ends at
            // (10, 0, 10) in local space, around the centre (10, 0, 0).
            float a = i / 32f * MathF.PI * 0.5f;
            pts[i] = new SplinePoint(new Vec3(10f - 10f * MathF.Cos(a), 0, 10f * MathF.Sin(a)), Quat.Identity, Vec3.One);
        }
        s.Points = pts;
        s.UpdateNative();
        return s;
    }

    private static Rigidbody Body(string name, Vec3 position, Vec3 velocity)
    {
        var rb = new SceneObject(name) { Position = position }.AddComponent<Rigidbody>();
        // Without gravity, a body's motion comes from the given velocity and the follower alone.
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return rb;
    }

    private static BodyFollowSplineJobified Follower(Spline spline, params Rigidbody?[] bodies)
    {
        var f = new SceneObject("body follower").AddComponent<BodyFollowSplineJobified>();
        f.FollowSpline = spline;
        f.Bodies = bodies;
        return f;
    }

    [Fact]
    public void Velocity_only_turns_body_along_curve_keeping_speed()
    {
        Rigidbody body = Body("body", new Vec3(2, 0, 3), new Vec3(3, 0, 4));
        Follower(StraightZ(), body).FollowVelocity = true;
        Time.TimeScale = 0f; // no physics step moves the body, so only the follower could
        Host.RunFrame();
        // The speed of (3, 0, 4) is 5 and is kept in full along +Z; a plain projection would give
        // 4.
        Near(new Vec3(0, 0, 5), body.Velocity);
        Assert.Equal(2f, body.Position.X, 3); // position left to physics
    }

    [Fact]
    public void Bodies_ride_a_local_spline_on_its_points_with_their_speed_and_heading()
    {
        Spline arc = LocalArc();
        Mat4 l2w = arc.SceneObject.LocalToWorldMatrix;
        // Both bodies start a little off the curve, so the follower has to pull them onto it.
        Rigidbody a = Body("a", arc.GetPoint(0.1f).position + new Vec3(0.3f, 0.2f, 0), new Vec3(0, 0, 4));
        Rigidbody b = Body("b", arc.GetPoint(0.5f).position + new Vec3(-0.4f, 0, 0.1f), new Vec3(1, 0, 2));
        var follower = Follower(arc, a);
        follower.FollowPosition = follower.FollowVelocity = follower.FollowRotation = true;
        Host.RunFrame();
        // A body added later grows the native array.
        follower.Bodies = new Rigidbody?[] { a, b };

        // Taken after the first frame as the baseline for the progress check at the end.
        float lastT = arc.ProjectOnSpline_t(a.Position);
        for (int frame = 0; frame < 40; frame++)
        {
            Host.RunFrame();
            foreach (Rigidbody body in new[] { a, b })
            {
                // The position is projected back to a curve parameter, using the world-to-local
                // matrix because the points are local. The point at that parameter, taken back to
                // world space, must equal the body's position, which proves it lies on the curve
                // wherever it has travelled.
                float t = Spline.JobSafe_ProjectOnSpline_t(arc.NativePoints, SplineMode.Linear, CoordinateSpace.Local, arc.SceneObject.WorldToLocalMatrix, false, body.Position);
                SplinePoint s = Spline.JobSafe_GetPoint(arc.NativePoints, SplineMode.Linear, CoordinateSpace.Local, l2w, false, t);
                Vec3 f = Spline.JobSafe_GetForward(arc.NativePoints, SplineMode.Linear, CoordinateSpace.Local, l2w, false, t);
                Near(s.position, body.Position, 1e-3f);
                Near(f, body.SceneObject.Forward, 1e-2f);
                Assert.True(Vec3.Dot(body.Velocity.Normalized, f) > 0.99f, $"velocity {body.Velocity} not along {f}");
            }
            Near(4f, a.Velocity.Magnitude, 1e-3f);
            // The start velocity (1, 0, 2) has length √5, and turning it along the curve must not
            // change that in any frame.
            Near(MathF.Sqrt(5f), b.Velocity.Magnitude, 1e-3f);
        }
        Assert.True(follower._bodyData.Length >= 2);
        // Physics moved the bodies between frames; the follower kept them on the curve and moving on.
        Assert.True(arc.ProjectOnSpline_t(a.Position) > lastT + 0.05f);
        // Disabling the follower must release its native array, so the length is checked before
        // this.
        follower.Enabled = false;
        Assert.False(follower._bodyData.IsCreated);
    }

    [Fact]
    public void Random_start_scatters_bodies_by_index()
    {
        Spline spline = StraightZ();
        var bodies = new Rigidbody?[3];
        // The bodies start at one shared point off the curve, so different positions afterwards
        // can come only from the scatter.
        for (int i = 0; i < bodies.Length; i++) bodies[i] = Body("b" + i, new Vec3(7, 7, 7), Vec3.Zero);
        Quat turned = Quat.Euler(0, 45, 0);
        bodies[1]!.Rotation = turned;
        var follower = Follower(spline, bodies);
        follower.RandomStart = true;
        follower.RandomMinSpeed = 1f;
        follower.RandomMaxSpeed = 3f;
        Host.RunFrame();
        for (int i = 0; i < bodies.Length; i++)
        {
            // The expected values are recomputed from a generator seeded with the body's index.
            // The order of draws is part of the contract: first the curve parameter, then the x
            // and z offsets, then the three velocity components. 1 + r * 2 maps a draw from 0..1
            // to the speed range 1..3, and the offsets use a tenth of that, 0.1..0.3.
            var r = new XorShift32(i);
            float r1 = r.NextFloat(), r2 = r.NextFloat(), r3 = r.NextFloat(), r4 = r.NextFloat(), r5 = r.NextFloat(), r6 = r.NextFloat();
            Vec3 onCurve = Spline.JobSafe_GetPoint(spline.NativePoints, SplineMode.Linear, CoordinateSpace.World, Mat4.Identity, false, r1).position;
            Near(onCurve + new Vec3((1 + r2 * 2) * 0.1f, 0, (1 + r3 * 2) * 0.1f), bodies[i]!.Position, 1e-4f);
            Near(new Vec3(1 + r4 * 2, 1 + r5 * 2, 1 + r6 * 2), bodies[i]!.Velocity, 1e-4f);
        }
        Assert.NotEqual(bodies[0]!.Position, bodies[1]!.Position);
        Assert.True(Quat.Angle(turned, bodies[1]!.Rotation) < 0.01f, "scatter leaves rotation alone");
    }

    /// <summary>
    /// Makes an emitter that holds exactly the given particles: automatic play, emission and
    /// gravity are off, and the long lifetime keeps them alive. Emit creates them with default
    /// values, which are then read into an array, overwritten and handed back with SetParticles.
    /// The positions are read in the chosen simulation space.
    /// </summary>
    private ParticleSystem Emitter(Vec3 position, ParticleSimulationSpace space, params (Vec3 pos, Vec3 vel)[] particles)
    {
        var ps = new SceneObject("emitter") { Position = position }.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.EmissionEnabled = false;
        ps.GravityModifier = 0f;
        ps.MaxParticles = 8;
        ps.SimulationSpace = space;
        ps.StartLifetime = 10f;
        ps.Emit(particles.Length);
        var live = new Particle[particles.Length];
        ps.GetParticles(live);
        for (int i = 0; i < live.Length; i++) { live[i].Position = particles[i].pos; live[i].Velocity = particles[i].vel; }
        ps.SetParticles(live);
        return ps;
    }

    private static ParticleFollowSpline ParticleFollower(ParticleSystem ps, Spline spline)
    {
        var f = new SceneObject("particle follower").AddComponent<ParticleFollowSpline>();
        f.TargetParticleEmitter = ps;
        f.TargetSpline = spline;
        return f;
    }

    [Fact]
    public void Particles_are_snapped_turned_and_written_back()
    {
        Spline spline = StraightZ();
        ParticleSystem ps = Emitter(Vec3.Zero, ParticleSimulationSpace.World,
            (new Vec3(2, 1, 3), new Vec3(3, 0, 4)), (new Vec3(-1, 0, 8), new Vec3(0, 2, -1)));
        var f = ParticleFollower(ps, spline);
        f.FollowPosition = f.FollowVelocity = f.FollowRotation = true;
        Host.RunFrame();
        float dt = Time.DeltaTime;
        var live = new Particle[8];
        // The buffer has room for 8, so the returned count, not the array length, tells how many
        // particles are live.
        Assert.Equal(2, ps.GetParticles(live));
        // Simulated one frame first, then moved onto the curve; velocity projected, not rescaled.
        Near(new Vec3(0, 0, 3 + 4 * dt), live[0].Position, 1e-4f);
        Near(new Vec3(0, 0, 4), live[0].Velocity);
        Near(new Vec3(0, 0, 8 - dt), live[1].Position, 1e-4f);
        // The part of (0, 2, -1) along +Z is -1, so a particle moving backwards keeps going
        // backwards.
        Near(new Vec3(0, 0, -1), live[1].Velocity);
        Near(Quat.LookRotation(Vec3.Forward, Vec3.Forward).EulerAngles, live[0].Rotation3D, 1e-3f);

        // Raising the limit from 8 to 20 must make the follower enlarge its cache on the next
        // frame.
        ps.MaxParticles = 20;
        Host.RunFrame();
        Assert.True(f._particleCache.Length >= 20);
    }

    [Fact]
    public void Local_space_emitter_is_switched_to_world_without_moving_its_particles()
    {
        Spline spline = StraightZ();
        // Local (0, 0, 2) under an emitter at x = 10 is (10, 0, 2) in world space, the place the
        // particle must keep when the space is switched.
        ParticleSystem ps = Emitter(new Vec3(10, 0, 0), ParticleSimulationSpace.Local, (new Vec3(0, 0, 2), new Vec3(3, 0, 4)));
        ParticleFollower(ps, spline).FollowVelocity = true;
        Host.RunFrame();
        float dt = Time.DeltaTime;
        var live = new Particle[1];
        ps.GetParticles(live);
        Assert.Equal(ParticleSimulationSpace.World, ps.SimulationSpace);
        // The x part 3 * dt shows that the particle moved with its old velocity first and was
        // turned along the spline afterwards.
        Near(new Vec3(10 + 3 * dt, 0, 2 + 4 * dt), live[0].Position, 1e-4f);
        Near(new Vec3(0, 0, 4), live[0].Velocity);
    }

    [Fact]
    public void Built_mesh_is_given_to_the_mesh_collider_and_follows_rebuilds()
    {
        Spline spline = StraightZ();
        var obj = new SceneObject("track");
        obj.AddComponent<MeshHolder>();
        var collider = obj.AddComponent<MeshCollider>();
        var b = obj.AddComponent<SplineMeshBuilder>();
        b.SplineReference = spline;
        b.quality = 8;
        b.ForceImmediateRebuild();
        Assert.Same(b.GetMesh(), collider.Mesh);
        // The ray falls from y = 5 at z = 7, inside the spline's length, and meets the top of the
        // mesh 0.5 above the centre line.
        Assert.True(Physics.Raycast(new Vec3(0, 5, 7), Vec3.Down, out RaycastHit hit));
        Assert.Same(collider, hit.Collider);
        Near(0.5f, hit.Point.Y, 1e-4f);

        // Editing the points in place updates neither the native copy nor the mesh, so
        // UpdateNative comes next and then the rebuild. With the line at y = 2 the top moves to
        // 2.5, which also shows that the collider took the new shape.
        for (int i = 0; i < spline.Points.Length; i++) spline.Points[i].position.Y = 2f;
        spline.UpdateNative();
        b.ForceImmediateRebuild();
        Assert.True(Physics.Raycast(new Vec3(0, 5, 7), Vec3.Down, out hit));
        Near(2.5f, hit.Point.Y, 1e-4f);
    }
}
