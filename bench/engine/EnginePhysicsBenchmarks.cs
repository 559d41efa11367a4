using BenchmarkDotNet.Attributes;
using Morrowick.Engine;

namespace LongboardRun.Benchmarks.Engine;

/// <summary>
/// Physics fixed steps: 100 bodies (half spheres, half boxes) dropped into a bowl-shaped mesh collider
/// (3 200 triangles), four static box triggers and a kinematic sphere trigger sweeping through them;
/// and level 1's load with a long board (<see cref="PhysicsBoardScene"/>).
/// </summary>
[Config(typeof(BenchConfig))]
public class EnginePhysicsBenchmarks
{
    public const int Bodies = 100, GridQuads = 40, DropSteps = 150;
    private const float Dt = 0.02f;

    private EngineHost _host = null!;
    private PhysicsWorld _world = null!;
    private readonly Rigidbody[] _bodies = new Rigidbody[Bodies];
    private readonly Vec3[] _starts = new Vec3[Bodies];
    private Rigidbody _sweeper = null!;
    private int _sweepStep;

    private PhysicsBoardScene? _board;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = new EngineHost(new EngineHostOptions { Clock = new FakeClock(1.0 / 60.0) });
        _host.Scenes.Register("Bench/Physics", _ => Build());
        _host.Scenes.LoadNow("Bench/Physics");
        _host.RunFrame(); // registration and first-frame points
        _world = _host.GetSystem<PhysicsWorld>();
        for (int i = 0; i < 400; i++) StepOnce(); // settled, pairs and scratch buffers at full size
        DropCycle(); // one full fall, so contact buffers have grown
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [GlobalSetup(Target = nameof(BoardStep))]
    public void SetupBoard()
    {
        _board = new PhysicsBoardScene();
        for (int i = 0; i < PhysicsBoardScene.LoopSteps; i++) _board.Step(); // every pose once, buffers at full size
    }

    [GlobalCleanup(Target = nameof(BoardStep))]
    public void CleanupBoard() => _board?.Dispose();

    /// <summary>Per step: a 55-segment kinematic board with 50 riders moving along level 1's track collider.</summary>
    [Benchmark(Description = "Fixed step, long board on the track", OperationsPerInvoke = BoardSteps)]
    public void BoardStep()
    {
        for (int i = 0; i < BoardSteps; i++) _board!.Step();
    }

    public const int BoardSteps = 60;

    /// <summary>A steady step: bodies resting in the bowl, the sweeping trigger entering and leaving them.</summary>
    [Benchmark(Description = "Fixed step, resting")]
    public void RestingStep() => StepOnce();

    /// <summary>Per step over a whole drop: fall, first contacts (each contact begin allocates its
    /// Contact and points by design), landing and settling.</summary>
    [Benchmark(Description = "Fixed step, drop cycle", OperationsPerInvoke = DropSteps)]
    public void DropCycle()
    {
        for (int i = 0; i < Bodies; i++)
        {
            var b = _bodies[i];
            b.SceneObject.Position = _starts[i];
            b.SceneObject.Rotation = Quat.Identity;
            b.Velocity = Vec3.Zero;
            b.AngularVelocity = Vec3.Zero;
        }
        for (int s = 0; s < DropSteps; s++) StepOnce();
    }

    /// <summary>Lowest body and trigger event counts, to show the bodies rest in the bowl.</summary>
    public string Describe()
    {
        float low = float.MaxValue;
        int moving = 0, movingSpheres = 0;
        foreach (var b in _bodies)
        {
            low = MathF.Min(low, b.SceneObject.Position.Y);
            if (b.Velocity.Magnitude <= 0.05f) continue;
            moving++;
            if (b.SceneObject.GetComponent<SphereCollider>() is not null) movingSpheres++;
        }
        int enters = 0, exits = 0;
        var counters = new List<TriggerCounter>();
        EngineObject.FindAll(counters);
        foreach (var c in counters) { enters += c.Enters; exits += c.Exits; }
        var contacts = new List<ContactCounter>();
        EngineObject.FindAll(contacts);
        int begins = 0, ground = 0;
        foreach (var c in contacts) { begins += c.Begins; ground += c.WithGround; }
        return $"lowest body y {low:F2}, moving above 5 cm/s {moving} ({movingSpheres} spheres), touching pairs {_world.TouchingPairCount}, trigger enters {enters}, exits {exits}, contact begins {begins} ({ground} with the ground)";
    }

    /// <summary>Adds every body's pose and velocity and the touching-pair count to a trace.</summary>
    public void HashBodies(ref TraceHash hash)
    {
        foreach (var b in _bodies)
        {
            hash.Add(b.SceneObject.Position);
            hash.Add(b.SceneObject.Rotation);
            hash.Add(b.Velocity);
            hash.Add(b.AngularVelocity);
        }
        hash.Add(_world.TouchingPairCount);
    }

    private void StepOnce()
    {
        float t = ++_sweepStep * Dt;
        _sweeper.MovePosition(new Vec3(MathF.Sin(t * 0.7f) * 7f, 1f, MathF.Cos(t * 0.5f) * 7f));
        _world.Step(Dt);
    }

    private void Build()
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshCollider>().Mesh = Bowl(GridQuads, 1f);

        for (int i = 0; i < Bodies; i++)
        {
            var start = new Vec3((i % 10 - 4.5f) * 1.6f, 3f + i % 3, (i / 10 - 4.5f) * 1.6f);
            var o = new SceneObject("Body" + i) { Position = start };
            if (i % 2 == 0) o.AddComponent<SphereCollider>().Radius = 0.4f;
            else o.AddComponent<BoxCollider>().Size = new Vec3(0.7f, 0.7f, 0.7f);
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = 1f + i % 4;
            o.AddComponent<ContactCounter>();
            _bodies[i] = rb;
            _starts[i] = start;
        }

        for (int i = 0; i < 4; i++)
        {
            var trigger = new SceneObject("Trigger" + i) { Position = new Vec3(i % 2 == 0 ? -5f : 5f, 1f, i < 2 ? -5f : 5f) };
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vec3(4f, 2f, 4f);
            box.IsTrigger = true;
            trigger.AddComponent<TriggerCounter>();
        }

        var sweeper = new SceneObject("Sweeper") { Position = new Vec3(0f, 1f, 7f) };
        var sphere = sweeper.AddComponent<SphereCollider>();
        sphere.Radius = 1.5f;
        sphere.IsTrigger = true;
        _sweeper = sweeper.AddComponent<Rigidbody>();
        _sweeper.IsKinematic = true;
        sweeper.AddComponent<TriggerCounter>();
    }

    /// <summary>A square grid of quads rising away from the centre, so bodies gather rather than roll off.</summary>
    public static Mesh Bowl(int quads, float cell) => Primitives.Dish(quads * cell, quads, 0.01f);

    public sealed class ContactCounter : Component
    {
        public int Begins, WithGround;
        protected override void OnContactBegin(Contact contact)
        {
            Begins++;
            if (contact.Collider is MeshCollider) WithGround++;
        }
    }

    public sealed class TriggerCounter : Component
    {
        public int Enters, Stays, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerStay(Collider other) => Stays++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }
}
