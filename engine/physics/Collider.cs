namespace Morrowick.Engine;

/// <summary>A shape that takes part in physics, solid or trigger.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but never pushes.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>One point of a contact between two colliders.</summary>
public readonly record struct ContactPoint(Vec3 Point, Vec3 Normal, float Separation);

/// <summary>A contact that began between two solid colliders, seen from one side.</summary>
public sealed class Contact
{
    public Contact(Collider thisCollider, Collider other, IReadOnlyList<ContactPoint> points, Vec3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Points = points;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>Our collider.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;
    public IReadOnlyList<ContactPoint> Points { get; }
    public Vec3 RelativeVelocity { get; }
}
