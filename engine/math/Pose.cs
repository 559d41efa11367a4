/*
 * Combines a position with a rotation; GetTransformedBy chains a child pose onto its parent by
 * turning the child's offset before adding the parent's position.
 */
namespace Morrowick.Engine;

/// <summary>A position and a rotation.</summary>
public struct Pose : IEquatable<Pose>
{
    public Vec3 Position;
    public Quat Rotation;

    public Pose(Vec3 position, Quat rotation) { Position = position; Rotation = rotation; }

    /// <summary>
    /// Not the same as default(Pose), whose all-zero quaternion leaves vectors unturned but makes a
    /// product of rotations zero.
    /// </summary>
    public static Pose Identity => new(Vec3.Zero, Quat.Identity);
    public readonly Vec3 Forward => Rotation * Vec3.Forward;
    public readonly Vec3 Up => Rotation * Vec3.Up;
    public readonly Vec3 Right => Rotation * Vec3.Right;

    /// <summary>This pose expressed in the space of the given parent pose.</summary>
    public readonly Pose GetTransformedBy(Pose parent) =>
        new(parent.Position + parent.Rotation * Position, parent.Rotation * Rotation);

    /// <summary>
    /// Compares components exactly, so q and -q count as different although they give the same
    /// rotation.
    /// </summary>
    public static bool operator ==(Pose a, Pose b) => a.Position == b.Position && a.Rotation == b.Rotation;
    public static bool operator !=(Pose a, Pose b) => !(a == b);
    public readonly bool Equals(Pose other) => this == other;
    public override readonly bool Equals(object? obj) => obj is Pose p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Position, Rotation);
    public override readonly string ToString() => $"({Position}, {Rotation})";
}
