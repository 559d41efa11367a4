/*
 * Holds per-component limits and component-wise division for Vec3.
 */
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

public static class Vec3Utility
{
    public static readonly Vec3 MinValue = new(float.MinValue, float.MinValue, float.MinValue);
    public static readonly Vec3 MaxValue = new(float.MaxValue, float.MaxValue, float.MaxValue);

    /// <summary>
    /// A zero in b yields infinity or NaN, not an exception.
    /// </summary>
    public static Vec3 Divide(Vec3 a, Vec3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);
}
