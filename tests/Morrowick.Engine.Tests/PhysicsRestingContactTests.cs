using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>Bodies lying still must not begin contacts or leave triggers again and again.</summary>
public class PhysicsRestingContactTests : HostTest
{
    /// <summary>Counts contact begins per other object.</summary>
    private sealed class BeginCounter : Component
    {
        public readonly Dictionary<string, int> Begins = new();
        public int Enters, Exits;

        protected override void OnContactBegin(Contact contact)
        {
            string other = contact.Collider.SceneObject.Name;
            Begins[other] = Begins.GetValueOrDefault(other) + 1;
        }

        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    /// <summary>A shallow dish of quads, so a pile gathers in the middle.</summary>
    private static Mesh Dish(int quads, float cell, float curve) => Primitives.Dish(quads * cell, quads, curve);

    private static BeginCounter Body(string name, Vec3 position, bool sphere, float size)
    {
        var o = new SceneObject(name) { Position = position };
        o.AddComponent<Rigidbody>();
        if (sphere) o.AddComponent<SphereCollider>().Radius = size * 0.5f;
        else o.AddComponent<BoxCollider>().Size = new Vec3(size, size, size);
        return o.AddComponent<BeginCounter>();
    }

    [Fact]
    public void Pile_resting_on_a_mesh_and_on_each_other_begins_once_per_touching_pair()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<MeshCollider>().Mesh = Dish(10, 1f, 0.05f);
        var groundCounter = ground.AddComponent<BeginCounter>();
        // A tower in the bottom of the dish, balls that roll down and come to rest against its foot, a cube on
        // the slope. Everything is dropped a little, so it lands, settles and then lies still.
        var bodies = new List<BeginCounter>
        {
            Body("boxA", new Vec3(0, 0.32f, 0), sphere: false, 0.6f),
            Body("boxB", new Vec3(0, 0.83f, 0), sphere: false, 0.4f),
            Body("ballRight", new Vec3(0.8f, 0.2f, 0.05f), sphere: true, 0.3f),
            Body("ballFront", new Vec3(-0.05f, 0.2f, 0.8f), sphere: true, 0.3f),
            Body("cubeOnSlope", new Vec3(-1.3f, 0.25f, 0), sphere: false, 0.3f),
        };

        Host.RunSeconds(3.0); // landed, rolled down and at rest
        var world = Physics.World;
        var touching = new List<(string, string)>();
        foreach (var b in bodies)
            foreach (var other in b.Begins.Keys) touching.Add((b.SceneObject.Name, other));
        int pairs = world.TouchingPairCount;

        for (int i = 0; i < 500; i++) world.Step(Time.FixedDeltaTime);

        foreach (var b in bodies)
        {
            Assert.True(b.Begins.Count > 0, $"{b.SceneObject.Name} touches nothing");
            foreach (var (other, count) in b.Begins) Assert.True(count == 1, $"{b.SceneObject.Name} began {count} times with {other}");
            var rb = b.SceneObject.GetComponent<Rigidbody>()!;
            Assert.True(rb.Velocity.Magnitude < 0.05f, $"{b.SceneObject.Name} still moves at {rb.Velocity} at {rb.Position}");
        }
        Assert.All(groundCounter.Begins.Values, c => Assert.Equal(1, c));
        Assert.Equal(new[] { "ballFront", "ballRight", "boxA", "cubeOnSlope" }, groundCounter.Begins.Keys.OrderBy(k => k));
        Assert.Equal(new[] { "ballFront", "ballRight", "boxB", "ground" }, bodies[0].Begins.Keys.OrderBy(k => k));
        Assert.Equal(new[] { "boxA" }, bodies[1].Begins.Keys);
        var after = new List<(string, string)>();
        foreach (var b in bodies)
            foreach (var other in b.Begins.Keys) after.Add((b.SceneObject.Name, other));
        Assert.Equal(touching, after); // no pair began while the pile lay still
        Assert.Equal(pairs, world.TouchingPairCount);
    }

    [Theory]
    [InlineData(true, 2f)]     // well inside the zone
    [InlineData(false, 2f)]
    [InlineData(true, 0.1f)]   // a thin zone lying on the ground: the resting body only just dips into it
    [InlineData(false, 0.1f)]
    public void BodyRestingInsideATrigger_EntersOnceAndNeverLeaves(bool sphere, float zoneHeight)
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<MeshCollider>().Mesh = Dish(8, 1f, 0f);
        var zone = new SceneObject("zone") { Position = new Vec3(0, zoneHeight * 0.5f - 0.095f, 0) };
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vec3(3, zoneHeight, 3);
        box.IsTrigger = true;
        var zoneCounter = zone.AddComponent<BeginCounter>();
        var body = Body("crate", new Vec3(0.2f, 0.16f, -0.1f), sphere, 0.3f);

        for (int i = 0; i < 600; i++) Physics.World.Step(Time.FixedDeltaTime);

        Assert.Equal(1, body.Begins["ground"]);
        Assert.Equal(1, body.Enters);
        Assert.Equal(0, body.Exits);
        Assert.Equal(1, zoneCounter.Enters);
        Assert.Equal(0, zoneCounter.Exits);
    }

    [Fact]
    public void Touching_pair_needs_a_real_gap_to_separate()
    {
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>().Size = Vec3.One;
        var mover = new SceneObject("mover") { Position = new Vec3(0.99f, 0, 0) };
        var rb = mover.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        mover.AddComponent<BoxCollider>().Size = Vec3.One;
        var counter = mover.AddComponent<BeginCounter>();
        var world = Physics.World;

        world.Step(Time.FixedDeltaTime);
        Assert.Equal(1, counter.Begins["wall"]);
        // A hair apart and back: still the same contact.
        rb.MovePosition(new Vec3(1.003f, 0, 0));
        world.Step(Time.FixedDeltaTime);
        Assert.Equal(1, world.TouchingPairCount);
        rb.MovePosition(new Vec3(0.99f, 0, 0));
        world.Step(Time.FixedDeltaTime);
        Assert.Equal(1, counter.Begins["wall"]);
        // Just apart, and not yet overlapping again: a new pair does not begin within the skin.
        rb.MovePosition(new Vec3(1.05f, 0, 0));
        world.Step(Time.FixedDeltaTime);
        Assert.Equal(0, world.TouchingPairCount);
        rb.MovePosition(new Vec3(1.003f, 0, 0));
        world.Step(Time.FixedDeltaTime);
        Assert.Equal(0, world.TouchingPairCount);
        rb.MovePosition(new Vec3(0.99f, 0, 0));
        world.Step(Time.FixedDeltaTime);
        Assert.Equal(2, counter.Begins["wall"]);
    }

    public enum StandingEdit { MeshVertices, MeshParentMoved, MeshSwapped, BoxSize, BoxCenter, BoxMoved }

    /// <summary>
    /// A kinematic box standing on a static mesh touches it step after step without being tested anew; an
    /// edit of either shape that lifts them a few centimetres apart (their bounds still overlapping) must end
    /// the touch, and undoing it must begin a new one.
    /// </summary>
    [Theory]
    [InlineData(StandingEdit.MeshVertices)]
    [InlineData(StandingEdit.MeshParentMoved)]
    [InlineData(StandingEdit.MeshSwapped)]
    [InlineData(StandingEdit.BoxSize)]
    [InlineData(StandingEdit.BoxCenter)]
    [InlineData(StandingEdit.BoxMoved)]
    public void Standing_pair_follows_edits_of_either_shape(StandingEdit edit)
    {
        // Flat in the middle; far corners raised and lowered, so the mesh's bounds reach well above and below
        // the box's foot (and the pair keeps its order in the broad phase).
        var flat = Primitives.Plane(10f, 10f, 4, 4).Vertices.ToArray();
        flat[^1].Y = 2f;
        flat[0].Y = -2f;
        var sunk = flat.ToArray();
        sunk[12].Y = -1f; // the middle vertex, under the box
        Mesh Ground(Vec3[] vertices)
        {
            var m = Primitives.Plane(10f, 10f, 4, 4);
            m.SetVertices(vertices);
            return m;
        }
        var mesh = Ground(flat);
        var other = Ground(sunk);
        var parent = new SceneObject("track");
        var collider = new SceneObject("ground", parent).AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        var standing = new SceneObject("standing") { Position = new Vec3(0.3f, 0.45f, 0.2f) };
        standing.AddComponent<Rigidbody>().IsKinematic = true;
        var box = standing.AddComponent<BoxCollider>();
        box.Size = Vec3.One;
        var counter = standing.AddComponent<BeginCounter>();
        var world = Physics.World;

        void Apply(bool away)
        {
            switch (edit)
            {
                case StandingEdit.MeshVertices: mesh.SetVertices(away ? sunk : flat); break;
                case StandingEdit.MeshParentMoved: parent.Position = away ? new Vec3(0f, -0.2f, 0f) : Vec3.Zero; break;
                case StandingEdit.MeshSwapped: collider.Mesh = away ? other : mesh; break;
                case StandingEdit.BoxSize: box.Size = away ? new Vec3(1f, 0.8f, 1f) : Vec3.One; break;
                case StandingEdit.BoxCenter: box.Center = away ? new Vec3(0f, 0.1f, 0f) : Vec3.Zero; break;
                case StandingEdit.BoxMoved: standing.Position = new Vec3(0.3f, away ? 0.6f : 0.45f, 0.2f); break;
            }
            for (int i = 0; i < 3; i++) world.Step(Time.FixedDeltaTime);
        }

        for (int i = 0; i < 5; i++) world.Step(Time.FixedDeltaTime);
        Assert.Equal(1, counter.Begins["ground"]);
        Assert.Equal(1, world.TouchingPairCount);
        Apply(away: true);
        Assert.Equal(0, world.TouchingPairCount);
        Apply(away: false);
        Assert.Equal(1, world.TouchingPairCount);
        Assert.Equal(2, counter.Begins["ground"]);
    }
}
