namespace Morrowick.Engine;

/// <summary>One point of a contact between two colliders.</summary>
/// <remarks>The normal points away from the other collider, towards ours; a negative separation is a penetration.</remarks>
public readonly record struct ContactPoint(Vec3 Point, Vec3 Normal, float Separation);
