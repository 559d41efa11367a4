namespace Morrowick.Engine;

/// <summary>A contact that began between two solid colliders, seen from one side.</summary>
/// <remarks>A handler may keep it: it never changes, unless the handler's type is marked
/// <see cref="ContactNotKeptAttribute"/> (then it is valid during the call only).</remarks>
public sealed class Contact
{
    public Contact(Collider thisCollider, Collider other, IReadOnlyList<ContactPoint> points, Vec3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Points = points;
        RelativeVelocity = relativeVelocity;
    }

    // The reused contact of handlers that keep none; refilled per delivery.
    internal Contact(List<ContactPoint> points) : this(null!, null!, points, Vec3.Zero) => _reusedPoints = points;

    private readonly List<ContactPoint>? _reusedPoints;

    internal List<ContactPoint> ReusedPoints => _reusedPoints ?? throw new InvalidOperationException("This contact is not a reused one.");

    internal void Refill(Collider thisCollider, Collider other, Vec3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>Our collider.</summary>
    public Collider ThisCollider { get; private set; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.Body;

    public IReadOnlyList<ContactPoint> Points { get; }

    /// <summary>Velocity of the other body relative to ours at the moment the contact began.</summary>
    public Vec3 RelativeVelocity { get; private set; }
}
