/*
 * Measures points along a line: the constructor normalises the direction, so GetPoint(d) lies d
 * units from the origin.
 */
namespace Morrowick.Engine;

/// <summary>A ray with a unit direction.</summary>
public struct Ray
{
    public Vec3 Origin;
    public Vec3 Direction;

    public Ray(Vec3 origin, Vec3 direction) { Origin = origin; Direction = direction.Normalized; }
    public readonly Vec3 GetPoint(float distance) => Origin + Direction * distance;
    public override readonly string ToString() => $"(origin:{Origin}, dir:{Direction})";
}
