/*
 * Exercises the physics world through scene objects: contacts, triggers, forces, ray and overlap
 * queries, and the rejection of bad values. Tests build their scene with small helpers, advance it
 * through Host or by stepping Physics.World directly, then read positions or what the recording
 * components saw. PhysicsProbe keeps event strings and the contacts themselves, whereas
 * ContactReader copies what it needs during the call because its contact may be refilled. A
 * collider with no body above it is static, and two static ones never report to each other.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>Records the physics callbacks an object receives.</summary>
public sealed class PhysicsProbe : Component
{
    /// <summary>
    /// Entries read "kind:name" in the order of arrival, so tests can compare whole sequences as
    /// well as counts.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Holds the contact objects past the callback. The class carries no ContactNotKept mark, so
    /// the engine has to give it contacts that do not change later.
    /// </summary>
    public readonly List<Contact> Contacts = new();

    /// <summary>
    /// Matches by prefix: "contact:" counts contacts with anything, "contact:wall" counts those
    /// with wall0, wall1 and so on.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.SceneObject.Name);
    protected override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.SceneObject.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.SceneObject.Name);
    protected override void OnContactBegin(Contact contact)
    {
        Events.Add("contact:" + contact.Collider.SceneObject.Name);
        Contacts.Add(contact);
    }
}

/// <summary>Reads each contact during the call only, as it declares.</summary>
[ContactNotKept]
public sealed class ContactReader : Component
{
    /// <summary>
    /// The contact is stored only to compare identities. Names and the point count are read during
    /// the call, since a reused contact would show later values.
    /// </summary>
    public readonly List<(object Contact, string Other, string Ours, int Points)> Seen = new();

    protected override void OnContactBegin(Contact contact) =>
        Seen.Add((contact, contact.Collider.SceneObject.Name, contact.ThisCollider.SceneObject.Name, contact.Points.Count));
}

public class PhysicsTests : HostTest
{
    /// <summary>
    /// Takes half the side, so Plane(10) is a 20 by 20 ground made of a single quad.
    /// </summary>
    private static Mesh Plane(float half) => Primitives.Plane(2f * half, 2f * half, 1, 1);

    /// <summary>
    /// Adds no Rigidbody, which is what makes the box static. Its position is the centre, so a
    /// floor 1 high at y = -0.5 has its top at 0.
    /// </summary>
    private static SceneObject StaticBox(string name, Vec3 position, Vec3 size, bool trigger = false)
    {
        var o = new SceneObject(name) { Position = position };
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// The size is a box's edge or a sphere's diameter: the default 0.5 gives a radius of 0.25.
    /// </summary>
    private static Rigidbody Body(string name, Vec3 position, bool sphere, float size = 0.5f, bool kinematic = false)
    {
        var o = new SceneObject(name) { Position = position };
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        if (sphere) o.AddComponent<SphereCollider>().Radius = size * 0.5f;
        else o.AddComponent<BoxCollider>().Size = new Vec3(size, size, size);
        return rb;
    }

    [Fact]
    public void Kinematic_body_moved_into_static_box_contact_begins_once_on_both_sides_per_touch()
    {
        // Like the board: a kinematic body whose box collider sits on a child that is placed directly.
        var board = new SceneObject("board");
        var body = board.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var boardProbe = board.AddComponent<PhysicsProbe>();
        boardProbe.Enabled = false; // contacts reach disabled components too
        // The segment spans x from -5.5 to -4.5 here, well clear of the barrier, which spans -0.5
        // to 0.5.
        var segment = new SceneObject("segment", board) { Position = new Vec3(-5, 0, 0) };
        segment.AddComponent<BoxCollider>().Size = new Vec3(1, 0.2f, 1);
        var barrier = StaticBox("barrier", new Vec3(0, 0, 0), Vec3.One);
        var barrierProbe = barrier.AddComponent<PhysicsProbe>();

        Host.RunSeconds(0.2);
        Assert.Empty(boardProbe.Events);

        // Now it spans -0.3 to 0.7 and overlaps the barrier. It stays there for half a second, and
        // the touch may begin only once in that time.
        segment.Position = new Vec3(0.2f, 0, 0);
        Host.RunSeconds(0.5);
        Assert.Equal(new[] { "contact:barrier" }, boardProbe.Events);
        // The collider is on the child but the probe is on the parent with the body: the barrier
        // hears the child's name, and the parent's probe hears the barrier.
        Assert.Equal(new[] { "contact:segment" }, barrierProbe.Events);
        var contact = boardProbe.Contacts[0];
        Assert.Same(barrier.GetComponent<BoxCollider>(), contact.Collider);
        Assert.Same(segment.GetComponent<BoxCollider>(), contact.ThisCollider);
        Assert.NotEmpty(contact.Points);
        // Separation is negative where the shapes overlap, so a begin must not carry points that
        // are still apart.
        Assert.All(contact.Points, p => Assert.True(p.Separation <= 0f));
        Assert.Same(body, segment.GetComponent<BoxCollider>()!.AttachedRigidbody);

        // Apart, then touching again: a second begin.
        segment.Position = new Vec3(-5, 0, 0);
        Host.RunSeconds(0.1);
        // Spans -1.1 to -0.1, this time overlapping from the other side by 0.4.
        segment.Position = new Vec3(-0.6f, 0, 0);
        Host.RunSeconds(0.3);
        Assert.Equal(2, boardProbe.Count("contact:"));
        Assert.Equal(2, barrierProbe.Count("contact:"));
        // A solid touch must come only as a contact, never as a trigger event.
        Assert.Equal(0, boardProbe.Count("enter:"));
    }

    [Fact]
    public void Contact_begin_reaches_every_handler_of_the_receiver_with_one_contact_and_a_side_without_handlers_is_fine()
    {
        var board = new SceneObject("board");
        board.AddComponent<Rigidbody>().IsKinematic = true;
        var first = board.AddComponent<PhysicsProbe>();
        // Two components of the same type on one object: both must be called, not just the first
        // one found.
        var second = board.AddComponent<PhysicsProbe>();
        var segment = new SceneObject("segment", board) { Position = new Vec3(-5, 0, 0) };
        segment.AddComponent<BoxCollider>().Size = new Vec3(1, 0.2f, 1);
        StaticBox("barrier", Vec3.Zero, Vec3.One); // nothing on it listens

        Host.RunSeconds(0.1);
        segment.Position = new Vec3(0.2f, 0, 0);
        Host.RunSeconds(0.3);
        Assert.Equal(new[] { "contact:barrier" }, first.Events);
        Assert.Equal(new[] { "contact:barrier" }, second.Events);
        // Handlers on the same receiver share one contact object for a begin, so none may alter it
        // for the next.
        Assert.Same(first.Contacts[0], second.Contacts[0]);
        Assert.Same(segment.GetComponent<BoxCollider>(), first.Contacts[0].ThisCollider);
        Assert.All(first.Contacts[0].Points, p => Assert.True(p.Separation <= 0f));
    }

    [Theory]
    [InlineData(false)] // only handlers that keep nothing: one reused contact, refilled per begin
    [InlineData(true)]  // a handler that may keep it as well: fresh contacts that never change
    public void Handlers_that_keep_no_contact_share_a_reused_one_and_a_kept_contact_never_changes(bool withKeeper)
    {
        var board = new SceneObject("board");
        board.AddComponent<Rigidbody>().IsKinematic = true;
        var reader = board.AddComponent<ContactReader>();
        var keeper = withKeeper ? board.AddComponent<PhysicsProbe>() : null;
        var segment = new SceneObject("segment", board) { Position = new Vec3(-5, 0, 0) };
        segment.AddComponent<BoxCollider>().Size = new Vec3(1, 0.2f, 1);
        StaticBox("left", Vec3.Zero, Vec3.One);
        StaticBox("right", new Vec3(10f, 0, 0), Vec3.One);

        Host.RunSeconds(0.1);
        segment.Position = new Vec3(0.2f, 0, 0);
        Host.RunSeconds(0.2);
        // A direct jump from one box to the other: the segment now spans 9.7 to 10.7 and overlaps
        // "right", which spans 9.5 to 10.5.
        segment.Position = new Vec3(10.2f, 0, 0);
        Host.RunSeconds(0.2);

        Assert.Equal(new[] { ("left", "segment"), ("right", "segment") }, reader.Seen.Select(s => (s.Other, s.Ours)));
        Assert.All(reader.Seen, s => Assert.True(s.Points > 0));
        // One handler that may keep contacts is enough to turn reuse off for the whole receiver,
        // and the reader then gets fresh contacts too.
        Assert.Equal(!withKeeper, ReferenceEquals(reader.Seen[0].Contact, reader.Seen[1].Contact));
        if (keeper is not null)
        {
            // The keeper and the reader still share the contact of a single begin. Fresh means new
            // for each begin, not for each handler.
            Assert.Same(keeper.Contacts[0], reader.Seen[0].Contact);
            Assert.Equal("left", keeper.Contacts[0].Collider.SceneObject.Name); // still, after the second begin
            Assert.Equal("right", keeper.Contacts[1].Collider.SceneObject.Name);
        }
    }

    [Fact]
    public void Static_colliders_never_report_to_each_other()
    {
        var a = StaticBox("a", Vec3.Zero, Vec3.One);
        var probe = a.AddComponent<PhysicsProbe>();
        StaticBox("b", new Vec3(0.5f, 0, 0), Vec3.One);
        // The trigger covers "a" completely, yet a static trigger and a static box must not give
        // an enter either.
        StaticBox("zone", Vec3.Zero, Vec3.One, trigger: true);
        Host.RunSeconds(0.2);
        Assert.Empty(probe.Events);
    }

    /// <summary>Overlapping bodies where one sits under the other (a rag doll's parts) never touch; others do.</summary>
    [Theory]
    [InlineData(1, false)] // a child body
    [InlineData(3, false)] // a body three levels down, with plain objects between
    [InlineData(0, true)]  // a sibling under the same plain parent
    public void BodiesUnderOtherBodies_DoNotTouchThem(int levelsDown, bool touches)
    {
        var root = new SceneObject("root");
        var upper = new SceneObject("upper", root);
        upper.AddComponent<Rigidbody>().IsKinematic = true;
        upper.AddComponent<BoxCollider>().Size = Vec3.One;
        var probe = upper.AddComponent<PhysicsProbe>();
        // With 0 levels the lower body is a sibling of the upper one, under a root that has no
        // body, so the pair is allowed to touch.
        var parent = levelsDown == 0 ? root : upper;
        // Makes one link fewer than the levels asked for, as the lower body is the last level: 3
        // gives upper, link1, link2, lower.
        for (int i = 1; i < levelsDown; i++) parent = new SceneObject("link" + i, parent);
        // Two unit cubes 0.3 apart overlap by 0.7, so only their place in the hierarchy can keep
        // them from touching.
        var lower = new SceneObject("lower", parent) { Position = new Vec3(0.3f, 0, 0) };
        lower.AddComponent<Rigidbody>().IsKinematic = true;
        lower.AddComponent<BoxCollider>().Size = Vec3.One;

        Physics.World.Step(Time.FixedDeltaTime);
        Assert.Equal(touches ? 1 : 0, Physics.World.TouchingPairCount);
        Assert.Equal(touches ? new[] { "contact:lower" } : Array.Empty<string>(), probe.Events);
    }

    /// <summary>
    /// The first two changes give the collider a body, the last two take its body away.
    /// </summary>
    public enum BodyChange { BodyAddedAbove, MovedUnderABody, BodyDisabled, BodyDestroyed }

    /// <summary>A collider that stands still still follows which body it belongs to, from step to step.</summary>
    [Theory]
    [InlineData(BodyChange.BodyAddedAbove)]
    [InlineData(BodyChange.MovedUnderABody)]
    [InlineData(BodyChange.BodyDisabled)]
    [InlineData(BodyChange.BodyDestroyed)]
    public void Standing_collider_belongs_to_the_body_above_it_after_each_change(BodyChange change)
    {
        // The wall is static, so it pairs with the part only while the part has a body. The pair
        // count thus shows which kind the part is.
        StaticBox("wall", Vec3.Zero, Vec3.One);
        var holder = new SceneObject("holder");
        var carrier = new SceneObject("carrier");
        var carrierBody = carrier.AddComponent<Rigidbody>();
        carrierBody.IsKinematic = true;
        // The holder and the carrier both stand at the origin, so gaining a parent does not move
        // the part. It overlaps the wall by 0.5 throughout, and only its body changes.
        var part = new SceneObject("part", change == BodyChange.MovedUnderABody ? null : holder) { Position = new Vec3(0.5f, 0, 0) };
        part.AddComponent<BoxCollider>().Size = Vec3.One;
        Rigidbody? body = null;
        if (change is BodyChange.BodyDisabled or BodyChange.BodyDestroyed)
        {
            body = holder.AddComponent<Rigidbody>();
            body.IsKinematic = true;
        }
        var world = Physics.World;
        bool bodied = body is not null;
        world.Step(Time.FixedDeltaTime);
        // One step before the change, so that the world has already settled on an answer that it
        // must then revise.
        Assert.Equal(bodied ? 1 : 0, world.TouchingPairCount);

        switch (change)
        {
            case BodyChange.BodyAddedAbove: holder.AddComponent<Rigidbody>().IsKinematic = true; break;
            case BodyChange.MovedUnderABody: part.SetParent(carrier); break;
            case BodyChange.BodyDisabled: body!.Enabled = false; break;
            case BodyChange.BodyDestroyed: EngineObject.DestroyImmediate(body); break;
        }
        world.Step(Time.FixedDeltaTime);
        // The opposite of the count before: a gained body starts the touch and a lost one ends it,
        // within a single step.
        Assert.Equal(bodied ? 0 : 1, world.TouchingPairCount);
        var attached = part.GetComponent<BoxCollider>()!.AttachedRigidbody;
        // Three outcomes: no body after a disable or destroy, the carrier's body after the move,
        // otherwise the body just added to the holder.
        Assert.Equal(bodied ? null : change == BodyChange.MovedUnderABody ? carrierBody : holder.GetComponent<Rigidbody>(), attached);
    }

    [Theory]
    [InlineData(true, 1f, "mesh")]
    [InlineData(false, 1f, "mesh")]
    [InlineData(false, 25f, "mesh")]  // fast and thin: must not pass through in one step
    [InlineData(true, 25f, "box")]
    [InlineData(false, 3f, "box")]
    public void DroppedBody_LandsOnGroundAndStays(bool sphere, float height, string ground)
    {
        SceneObject floor;
        if (ground == "mesh")
        {
            // Both kinds of floor have their surface at y = 0, so the same height limits serve for
            // each.
            floor = new SceneObject("floor");
            floor.AddComponent<MeshCollider>().Mesh = Plane(10);
        }
        else floor = StaticBox("floor", new Vec3(0, -0.5f, 0), new Vec3(20, 1, 20));
        var floorProbe = floor.AddComponent<PhysicsProbe>();
        const float size = 0.2f;
        var rb = Body("debris", new Vec3(0.3f, height, -0.2f), sphere, size);
        // Tilted on all three axes, so a box meets the floor corner first and has to tumble onto a
        // face.
        rb.SceneObject.Rotation = Quat.Euler(20, 30, 10);
        var probe = rb.SceneObject.AddComponent<PhysicsProbe>();

        Host.RunSeconds(4);

        Vec3 p = rb.Position;
        // For size 0.2 the centre must lie between 0.07 and 0.18: flat on a face it is at 0.1, and
        // balanced on a corner at about 0.173.
        Assert.InRange(p.Y, size * 0.5f - 0.03f, size * 0.9f); // resting on the surface, any face down
        Assert.InRange(rb.Velocity.Magnitude, 0f, 0.1f);
        int contacts = probe.Count("contact:floor");
        // A gentle drop touches once; a fast tumbling one may hop, but each touch begins on both sides once.
        if (height < 5f) Assert.Equal(1, contacts);
        else Assert.InRange(contacts, 1, 20);
        // Hops may vary in number, but the floor must have counted as many begins as the body did.
        Assert.Equal(contacts, floorProbe.Count("contact:debris"));
        // The relative velocity is the other side's as seen from this one, hence upwards for a
        // body falling onto a floor at rest.
        Assert.True(probe.Contacts[0].RelativeVelocity.Y > 0f, "the floor comes up at a falling body");

        Host.RunSeconds(2);
        Assert.InRange(rb.Position.Y, size * 0.5f - 0.03f, size * 0.9f);
        // Height is left out, so this measures only sideways creep: at most 0.02 over two more
        // seconds at rest.
        Assert.InRange(Vec3.Distance(new Vec3(p.X, 0, p.Z), new Vec3(rb.Position.X, 0, rb.Position.Z)), 0f, 0.02f);
        Assert.Equal(contacts, probe.Count("contact:"));
    }

    [Fact]
    public void Bodies_stack_and_bounce()
    {
        StaticBox("floor", new Vec3(0, -0.5f, 0), new Vec3(20, 1, 20));
        var lower = Body("lower", new Vec3(0, 0.5f, 0), sphere: false, size: 1f);
        // Starts 0.1 above the lower box and 0.1 to the side, so the stack has to survive a small
        // drop and an uneven load.
        var upper = Body("upper", new Vec3(0.1f, 1.6f, 0), sphere: false, size: 1f);
        var ball = Body("ball", new Vec3(5, 3, 0), sphere: true, size: 0.5f);
        ball.SceneObject.GetComponent<SphereCollider>()!.Bounciness = 0.8f;
        float peakAfterBounce = 0f;
        bool bounced = false;
        for (int i = 0; i < 180; i++)
        {
            Host.RunFrame();
            // The ball starts by falling, so an upward speed marks the bounce. The peak is taken
            // only from then on, or the starting height of 3 would count as one.
            if (ball.Velocity.Y > 0.5f) bounced = true;
            if (bounced) peakAfterBounce = MathF.Max(peakAfterBounce, ball.Position.Y);
        }
        Assert.True(bounced);
        // The ball's underside starts 2.75 up. If the bounce keeps 0.8 of the speed, it rises 0.64
        // of that, 1.76, which puts the centre near 2. The upper limit is the starting height, so
        // a bounce must not add energy.
        Assert.InRange(peakAfterBounce, 1.0f, 3f);
        // Ideal rest is 0.5 for the lower box and 1.5 for the upper. The limits allow slightly
        // more sinking than floating.
        Assert.InRange(lower.Position.Y, 0.47f, 0.52f);
        Assert.InRange(upper.Position.Y, 1.45f, 1.52f);
    }

    [Fact]
    public void Trigger_reports_enter_stay_exit_and_exit_when_the_other_goes_away()
    {
        var zone = StaticBox("zone", Vec3.Zero, new Vec3(2, 2, 2), trigger: true);
        var zoneProbe = zone.AddComponent<PhysicsProbe>();
        var rb = Body("mover", new Vec3(-3, 0, 0), sphere: true);
        // Without gravity the path is a straight line at a constant 5 m/s, so the times and
        // distances below can be worked out.
        rb.UseGravity = false;
        rb.Velocity = new Vec3(5, 0, 0);
        var moverProbe = rb.SceneObject.AddComponent<PhysicsProbe>();

        Host.RunSeconds(2);
        Assert.Equal(1, zoneProbe.Count("enter:mover"));
        Assert.Equal(1, zoneProbe.Count("exit:mover"));
        // The sphere overlaps the zone from x = -1.25 to 1.25, which takes half a second: about 25
        // steps of 0.02 s.
        Assert.InRange(zoneProbe.Count("stay:"), 5, 30);
        Assert.Equal("enter:mover", zoneProbe.Events[0]);
        Assert.Equal("exit:mover", zoneProbe.Events[^1]);
        // Both sides must see the same events in the same order, differing only in the name of the
        // other.
        Assert.Equal(zoneProbe.Events.Select(e => e.Replace("mover", "zone")), moverProbe.Events);
        // Two seconds at 5 m/s from -3 lead to 7 if nothing slows the body.
        Assert.InRange(rb.Position.X, 6f, 8f); // a trigger does not push

        // A body destroyed inside the trigger leaves with an exit; a disabled collider too.
        zoneProbe.Events.Clear();
        var stayer = Body("stayer", Vec3.Zero, sphere: false);
        stayer.UseGravity = false;
        var other = Body("other", Vec3.Zero, sphere: true);
        other.UseGravity = false;
        Host.RunSeconds(0.1);
        EngineObject.Destroy(stayer.SceneObject);
        // Here only the collider goes while its object lives on, and the zone must still be told
        // of an exit.
        other.SceneObject.GetComponent<SphereCollider>()!.Enabled = false;
        Host.RunSeconds(0.1);
        Assert.Equal(1, zoneProbe.Count("enter:stayer"));
        Assert.Equal(1, zoneProbe.Count("exit:stayer"));
        Assert.Equal(1, zoneProbe.Count("exit:other"));
        int events = zoneProbe.Events.Count;
        Host.RunSeconds(0.2);
        // Once the exits are delivered the pairs are gone: no later step may repeat an exit or add
        // a stay.
        Assert.Equal(events, zoneProbe.Events.Count);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void Handler_that_destroys_objects_during_dispatch_does_not_break_the_step()
    {
        var floor = StaticBox("floor", new Vec3(0, -0.5f, 0), new Vec3(20, 1, 20));
        floor.AddComponent<DestroyOnContact>();
        var a = Body("a", new Vec3(0, 0.2f, 0), sphere: true);
        var b = Body("b", new Vec3(2, 0.2f, 0), sphere: false);
        // The probe puts a handler on b's side of a contact whose other side destroys b during the
        // same dispatch.
        var probeB = b.SceneObject.AddComponent<PhysicsProbe>();
        Host.RunSeconds(0.5);
        Assert.False(EngineObject.IsAlive(a.SceneObject));
        Assert.False(EngineObject.IsAlive(b.SceneObject));
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
        // Pairs of destroyed objects must leave the touching set as well, not only the scene.
        Assert.Equal(0, Physics.World.TouchingPairCount);
    }

    private sealed class DestroyOnContact : Component
    {
        /// <summary>
        /// Destroys at once, inside the callback, so the object is already gone while the step is
        /// still handing out contacts.
        /// </summary>
        protected override void OnContactBegin(Contact contact) => DestroyImmediate(contact.SceneObject);
    }

    /// <summary>
    /// The share is 1 - distance / 4, measured to the body's position: 1 gives 0.75 and 3.9 gives
    /// 0.025. At 4 the sphere still reaches inside the radius, yet it gets nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.75f)]
    [InlineData(2f, 0.5f)]  // half the radius: half the force
    [InlineData(3.9f, 0.025f)]
    [InlineData(4f, 0f)]
    [InlineData(6f, 0f)]    // outside: nothing
    public void ExplosionForceFallsOffLinearlyOverTheRadius(float distance, float share)
    {
        // Gravity would add its own speed along y, which must stay 0 here.
        Physics.Gravity = Vec3.Zero;
        var rb = Body("piece", new Vec3(distance, 0, 0), sphere: true);
        // A mass other than 1 makes the division by mass show in the result.
        rb.Mass = 2f;
        rb.AddExplosionForce(100f, Vec3.Zero, 4f);
        Time.FixedDeltaTime = 0.02f; // the worked velocity is stated for one step of 0.02 s
        Host.RunFrames(2); // one fixed step of 0.02 s
        // Force over mass times the step: at distance 1 this is 100 * 0.75 / 2 * 0.02 = 0.75 m/s.
        float expected = 100f * share / 2f * 0.02f;
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 4);

        var impulse = Body("impulse", new Vec3(0, 0, distance), sphere: true);
        // A velocity change acts at once, so the speed is read without running a step.
        impulse.AddExplosionForce(10f, Vec3.Zero, 4f, 0f, ForceMode.VelocityChange);
        Assert.Equal(10f * share, impulse.Velocity.Z, 4);
    }

    [Fact]
    public void Explosion_upwards_modifier_lifts_the_body()
    {
        var rb = Body("piece", new Vec3(1, 0, 0), sphere: true);
        rb.AddExplosionForce(10f, Vec3.Zero, 4f, 1f, ForceMode.VelocityChange);
        Vec3 v = rb.Velocity;
        Assert.True(v.Y > 0f && v.X > 0f);
        // The modifier turns the push but does not weaken it: 10 * (1 - 1/4) = 7.5 comes from the
        // real distance of 1. Measured from a centre lowered by 1 it would be about 6.5.
        Assert.Equal(7.5f, v.Magnitude, 3);
    }

    [Fact]
    public void Rays_along_edges_shared_by_triangles_still_hit_the_mesh()
    {
        // A curved strip like a half-pipe profile; rays drop exactly on its column lines and diagonals.
        const int columns = 40;
        const float spacing = 0.2f;
        var verts = new List<Vec3>();
        var tris = new List<int>();
        // Runs to columns inclusive, as 40 quads need 41 pairs of vertices. Pair i has indices 2i
        // at z = -1 and 2i + 1 at z = 1.
        for (int i = 0; i <= columns; i++)
        {
            float x = -4f + i * spacing;
            verts.Add(new Vec3(x, 0.1f * x * x, -1f));
            verts.Add(new Vec3(x, 0.1f * x * x, 1f));
        }
        for (int i = 0; i < columns; i++)
        {
            int a = 2 * i;
            // Two triangles per quad, sharing the diagonal from a to a + 3. Halfway between two
            // columns that diagonal crosses z = 0, where the second kind of ray drops.
            tris.AddRange(new[] { a, a + 1, a + 3, a, a + 3, a + 2 });
        }
        var mesh = new Mesh("strip");
        mesh.SetVertices(verts.ToArray());
        mesh.SetTriangles(tris.ToArray());
        mesh.RecalculateBounds();
        new SceneObject("strip").AddComponent<MeshCollider>().Mesh = mesh;
        Host.RunFrame();

        int missed = 0;
        for (int i = 0; i <= columns; i++)
        {
            float x = -4f + i * spacing;
            if (!Physics.Raycast(new Ray(new Vec3(x, 5f, 0.3f), Vec3.Down), out _)) missed++;
            float mid = x + spacing * 0.5f; // on the diagonal of the quad at z = 0
            // The last column has no quad after it, so there is no diagonal to test there: 41
            // column rays and 40 diagonal ones in all.
            if (i < columns && !Physics.Raycast(new Ray(new Vec3(mid, 5f, 0f), Vec3.Down), out _)) missed++;
        }
        Assert.Equal(0, missed);
    }

    [Fact]
    public void Raycast_all_sorts_by_distance_honours_masks_and_the_ignore_raycast_layer()
    {
        // Created before "near", so the expected order cannot come from the order of creation.
        var far = StaticBox("far", new Vec3(8, 0, 0), Vec3.One);
        var near = StaticBox("near", new Vec3(2, 0, 0), Vec3.One);
        var hidden = StaticBox("hidden", new Vec3(4, 0, 0), Vec3.One);
        hidden.Layer = SceneObject.IgnoreRaycastLayer;
        var ball = new SceneObject("ball") { Position = new Vec3(6, 0, 0), Layer = 5 };
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        // A quarter turn about z stands the plane upright, with its upward normal now pointing to
        // -x, towards the ray.
        var ground = new SceneObject("ground") { Position = new Vec3(10, 0, 0), Rotation = Quat.Euler(0, 0, 90) };
        ground.AddComponent<MeshCollider>().Mesh = Plane(2); // a wall facing the ray
        StaticBox("behind", new Vec3(-3, 0, 0), Vec3.One);
        var ray = new Ray(Vec3.Zero, Vec3.Right);

        string Names(RaycastHit[] hits) => string.Join(",", hits.Select(h => h.SceneObject.Name));
        Assert.Equal("near,ball,far,ground", Names(Physics.RaycastAll(ray)));
        // The default mask leaves out the ignore-raycast layer, while AllLayers brings "hidden"
        // back in its place by distance.
        Assert.Equal("near,hidden,ball,far,ground", Names(Physics.RaycastAll(ray, float.PositiveInfinity, Physics.AllLayers)));
        Assert.Equal("ball", Names(Physics.RaycastAll(ray, 100f, Physics.LayerMask(5))));
        // Distance counts to the surface, not the centre: the ball is entered at 5.5, inside the
        // limit of 6, and the far box only at 7.5.
        Assert.Equal("near,ball", Names(Physics.RaycastAll(ray, 6f)));

        var all = Physics.RaycastAll(ray);
        Assert.Equal(1.5f, all[0].Distance, 4);
        Assert.Equal(new Vec3(1.5f, 0, 0), all[0].Point);
        Assert.Equal(Vec3.Left, all[0].Normal);
        Assert.Equal(5.5f, all[1].Distance, 4);
        Assert.Equal(10f, all[3].Distance, 4);
        Assert.Equal(-1f, all[3].Normal.X, 4);

        Assert.True(Physics.Raycast(ray, out var nearest));
        Assert.Same(near.GetComponent<BoxCollider>(), nearest.Collider);
        // A ray that starts inside a solid does not report it.
        Assert.Equal("ball,far,ground", Names(Physics.RaycastAll(new Ray(new Vec3(2, 0, 0), Vec3.Right))));
        // Passes at y = 5, above everything: the tallest thing, the upright plane, ends at y = 2.
        Assert.False(Physics.Raycast(new Ray(new Vec3(0, 5, 0), Vec3.Right)));

        // Straight down onto a mesh from far away, as the track profile is sampled.
        // The mesh comes from the object's holder when none is set, and later edits are followed.
        var track = new SceneObject("track") { Position = new Vec3(0, -50, 100) };
        var holder = track.AddComponent<MeshHolder>();
        track.AddComponent<MeshCollider>();
        var downRay = new Ray(new Vec3(1, 20, 101), Vec3.Down);
        // The holder has no mesh yet, so the collider has nothing to hit, and the query must
        // simply return false.
        Assert.False(Physics.Raycast(downRay));
        holder.Mesh = Plane(3);
        Assert.True(Physics.Raycast(downRay, out var down));
        Assert.Equal("track", down.SceneObject.Name);
        // From y = 20 down to the track at -50. The ray is off centre, at 1, 1 in the mesh's own x
        // and z.
        Assert.Equal(70f, down.Distance, 3);
        Assert.Equal(Vec3.Up, down.Normal);
        // Moves the four corners up by 10 in the same mesh object. The collider is not told, yet
        // the next ray must find the surface at -40, 60 below its start.
        holder.Mesh.SetVertices(new[] { new Vec3(-3, 10, -3), new Vec3(-3, 10, 3), new Vec3(3, 10, 3), new Vec3(3, 10, -3) });
        Assert.True(Physics.Raycast(downRay, out down));
        Assert.Equal(60f, down.Distance, 3);
    }

    [Fact]
    public void Overlap_sphere_finds_touching_shapes()
    {
        StaticBox("box", new Vec3(2, 0, 0), Vec3.One);
        var s = new SceneObject("sphere") { Position = new Vec3(-2, 0, 0) };
        s.AddComponent<SphereCollider>().Radius = 0.5f;
        new SceneObject("mesh").AddComponent<MeshCollider>().Mesh = Plane(1);
        // Names are sorted because the query's own order is not part of what is tested.
        string Names(Vec3 c, float r) => string.Join(",", Physics.OverlapSphere(c, r).Select(x => x.SceneObject.Name).OrderBy(n => n));
        Assert.Equal("mesh", Names(Vec3.Zero, 0.1f));
        // The box begins at x = 1.5 and the sphere ends at -1.5, so a radius of 1.6 reaches 0.1
        // into each.
        Assert.Equal("box,mesh,sphere", Names(Vec3.Zero, 1.6f));
        Assert.Equal("", Names(new Vec3(0, 5, 0), 1f));
    }

    [Fact]
    public void Bad_input_is_refused_clearly_and_the_world_keeps_running()
    {
        var rb = Body("b", new Vec3(0, 1, 0), sphere: true);
        var sphere = rb.SceneObject.GetComponent<SphereCollider>()!;
        // ThrowsAny also accepts types derived from ArgumentException, so a setter may choose the
        // more exact one.
        var e1 = Assert.ThrowsAny<ArgumentException>(() => rb.Mass = -1f);
        Assert.Contains("mass", e1.Message);
        Assert.ThrowsAny<ArgumentException>(() => rb.Mass = 0f);
        var e2 = Assert.ThrowsAny<ArgumentException>(() => sphere.Radius = 0f);
        Assert.Contains("radius", e2.Message);
        Assert.ThrowsAny<ArgumentException>(() => sphere.Radius = float.NaN);
        Assert.ThrowsAny<ArgumentException>(() => rb.AddForce(new Vec3(float.NaN, 0, 0)));
        Assert.ThrowsAny<ArgumentException>(() => rb.AddTorque(new Vec3(0, float.PositiveInfinity, 0)));
        Assert.ThrowsAny<ArgumentException>(() => rb.AddExplosionForce(float.NaN, Vec3.Zero, 1f));
        Assert.ThrowsAny<ArgumentException>(() => rb.AddExplosionForce(1f, Vec3.Zero, 0f));
        Assert.ThrowsAny<ArgumentException>(() => rb.Velocity = new Vec3(0, float.NaN, 0));
        Assert.ThrowsAny<ArgumentException>(() => rb.MovePosition(new Vec3(float.NaN, 0, 0)));
        // The component is added before its size is refused, so the body carries a second collider
        // for the rest of the test.
        Assert.ThrowsAny<ArgumentException>(() => rb.SceneObject.AddComponent<BoxCollider>().Size = new Vec3(-1, 1, 1));
        Assert.ThrowsAny<ArgumentException>(() => sphere.Bounciness = 2f);
        Assert.ThrowsAny<ArgumentException>(() => Physics.Gravity = new Vec3(0, float.NaN, 0));
        Assert.ThrowsAny<ArgumentException>(() => Physics.Raycast(new Ray(new Vec3(float.NaN, 0, 0), Vec3.Up)));

        Host.RunSeconds(0.5);
        // The mass and radius are those from before the refused calls: a setter must check first
        // and store afterwards.
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(0.25f, sphere.Radius);
        // Falling below its start at 1 shows that gravity still holds its old value, and a finite
        // height that no refused NaN got into the motion.
        Assert.True(float.IsFinite(rb.Position.Y) && rb.Position.Y < 1f);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void Kinematic_move_position_pushes_simulated_bodies_and_gravity_is_settable()
    {
        StaticBox("floor", new Vec3(0, -0.5f, 0), new Vec3(40, 1, 40));
        var pusher = Body("pusher", new Vec3(-2, 0.5f, 0), sphere: false, size: 1f, kinematic: true);
        var crate = Body("crate", new Vec3(0, 0.25f, 0), sphere: false, size: 0.5f);
        Host.RunSeconds(0.3);
        for (int i = 0; i < 90; i++)
        {
            // Each target is taken from where the body is now, so the pusher advances by small
            // moves and does not jump through the crate.
            pusher.MovePosition(pusher.Position + new Vec3(0.05f, 0, 0));
            Host.RunFrame();
        }
        // With the faces touching, the centres are 0.5 + 0.25 = 0.75 apart. The limit of 0.6
        // leaves 0.15 for overlap.
        Assert.True(crate.Position.X > pusher.Position.X + 0.6f, $"crate {crate.Position} pusher {pusher.Position}");
        Assert.InRange(pusher.Position.Y, 0.499f, 0.501f); // kinematic bodies are never pushed
        Assert.Equal(PhysicsWorld.DefaultGravity, Physics.Gravity);

        Physics.Gravity = new Vec3(0, 5, 0);
        Host.RunSeconds(1);
        // An upward 5 m/s² gives about 2.5 m in one second. The crate has been on the floor, so
        // this also shows that a body there answers a change of gravity.
        Assert.True(crate.Position.Y > 1f);
    }

    [Fact]
    public void Resting_bodies_step_without_allocating()
    {
        var floor = new SceneObject("floor");
        floor.AddComponent<MeshCollider>().Mesh = Plane(10);
        // Alternates spheres and boxes 1 m apart along x, so each rests on the mesh alone and both
        // shapes are measured.
        for (int i = 0; i < 10; i++) Body("b" + i, new Vec3(i - 5, 0.3f, i % 3), sphere: i % 2 == 0, 0.4f);
        // Reaches from -2 to 2 in x, so some of the bodies lie inside it and the measured steps
        // include lasting trigger overlaps.
        StaticBox("zone", new Vec3(0, 0, 0), new Vec3(4, 2, 4), trigger: true);
        Host.RunSeconds(3);
        var world = Physics.World;
        // Warm-up steps, so that work done once, such as growing a buffer, falls before the
        // measurement.
        for (int i = 0; i < 20; i++) world.Step(Time.FixedDeltaTime);
        // Counts this thread's allocations only, so other threads cannot disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) world.Step(Time.FixedDeltaTime);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A gently curved strip of 1 x 1 quads along z, like a piece of track.</summary>
    private static Mesh Track(int width, int length)
    {
        var mesh = new Mesh("track");
        var verts = new List<Vec3>();
        var tris = new List<int>();
        for (int z = 0; z <= length; z++)
            for (int x = 0; x <= width; x++)
                verts.Add(new Vec3(x - width * 0.5f, 0.02f * (x - width * 0.5f) * (x - width * 0.5f) - 0.05f * z, z - 2f));
        for (int z = 0; z < length; z++)
            for (int x = 0; x < width; x++)
            {
                // Vertices are stored row by row, width + 1 to a row: with a width of 100, x = 0
                // in row 1 is vertex 101.
                int i = z * (width + 1) + x;
                tris.AddRange(new[] { i, i + width + 1, i + width + 2, i, i + width + 2, i + 1 });
            }
        mesh.SetVertices(verts.ToArray());
        mesh.SetTriangles(tris.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(2000f)]
    public void Exploded_debris_lands_on_the_track_mesh_and_stays_on_it(float force)
    {
        var track = new SceneObject("track");
        track.AddComponent<MeshCollider>().Mesh = Track(100, 100);
        // Only a parent to place the pieces by. It has neither a body nor a collider, so the
        // pieces do not count as lying under another body.
        var barrier = new SceneObject("barrier") { Position = new Vec3(0, 0.1f, 5) };
        var pieces = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            // Four across and two high: piece 5 sits at x = -0.15 and y = 0.55. Spacings of 0.3
            // and 0.35 exceed the widest piece, 0.25, so none overlap when released.
            var piece = new SceneObject("piece" + i, barrier) { LocalPosition = new Vec3((i % 4) * 0.3f - 0.45f, 0.2f + (i / 4) * 0.35f, 0) };
            piece.Layer = SceneObject.IgnoreRaycastLayer; // so the ground probe below sees only the track
            var rb = piece.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            // Pieces 0, 3 and 6 are balls. The others are boxes 0.15 or 0.2 deep, depending on the
            // remainder.
            if (i % 3 == 0) piece.AddComponent<SphereCollider>().Radius = 0.12f;
            else piece.AddComponent<BoxCollider>().Size = new Vec3(0.25f, 0.25f, 0.1f + 0.05f * (i % 3));
            pieces.Add(rb);
        }
        var start = pieces.Select(p => p.Position).ToList();
        Host.RunSeconds(0.2);
        Assert.Equal(start, pieces.Select(p => p.Position)); // kinematic: no gravity

        foreach (var p in pieces) p.IsKinematic = false;
        // The blast is centred half a metre behind the pieces, so it throws them forward along the
        // falling track.
        foreach (var p in pieces) p.AddExplosionForce(force, new Vec3(0, 0, 4.5f), 2f);
        Host.RunSeconds(10);

        int onTrack = 0;
        foreach (var p in pieces)
        {
            Vec3 pos = p.Position;
            // Strong blasts may throw pieces past the end of the track; those that are over it must lie on it.
            if (!Physics.Raycast(new Ray(pos + Vec3.Up * 5f, Vec3.Down), out var ground, 100f)) continue;
            onTrack++;
            Assert.Equal("track", ground.SceneObject.Name);
            float height = pos.Y - ground.Point.Y;
            // A ball rests at 0.12, the thinnest box at 0.075 on its flat side, and the largest
            // box on a corner at about 0.2. The limits leave room for slight sinking and for the
            // slope.
            Assert.True(height is > 0.03f and < 0.25f, $"{p.Name} {height} v {p.Velocity} w {p.AngularVelocity}"); // above the surface, not below it
            // Boxes come to rest; balls may keep rolling down the slope.
            if (p.SceneObject.GetComponent<BoxCollider>() is not null) Assert.InRange(p.Velocity.Magnitude, 0f, 0.2f);
        }
        // At least 4 of the 8 must have been checked, or the loop could pass by skipping them all.
        Assert.InRange(onTrack, pieces.Count / 2, pieces.Count);
        Assert.Empty(Logs.OfLevel(LogLevel.Error));
    }
}
