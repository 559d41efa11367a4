/*
 * Supplies stateless arithmetic on numbers, vectors, colours and layer masks; the methods return a
 * new value and leave their input unchanged. The list helpers wrap their indices through the
 * integer modulo, which is why a zero modulus fails with its own message. MoveTowards builds on
 * MoveTowardsZero, and the range conversions extrapolate rather than clamp.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;

namespace Morrowick.Orbelin.Common.Utility;

public static partial class Extensions
{
    private const string ZeroModulusDetails = "Right-hand side operand a modulo operation cannot be 0.";

    /// <summary>(|mod| + num rem mod) rem mod: in [0, mod) for a positive mod.</summary>
    public static int ModuloNonNegative(this int num, int mod)
    {
        if (mod == 0) throw OrbelinCommonException.FromArgumentOutOfRange(nameof(mod), 0, ZeroModulusDetails);
        // The remainder takes the sign of num, so |mod| is added to make it positive before the
        // second remainder: -1 with mod 5 gives (5 - 1) % 5 = 4.
        return (Math.Abs(mod) + num % mod) % mod;
    }

    public static float ModuloNonNegative(this float num, float mod)
    {
        if (mod == 0f) throw OrbelinCommonException.FromArgumentOutOfRange(nameof(mod), 0, ZeroModulusDetails);
        return (MathF.Abs(mod) + num % mod) % mod;
    }

    /// <summary>Moves towards 0 by at most |value|; a result approximately 0 becomes exactly 0.</summary>
    public static float MoveTowardsZero(this float value, float delta)
    {
        // Limiting the step to |value| prevents crossing zero: 3 with delta 5 ends at 0. A
        // negative delta becomes 0 and moves nothing.
        delta = Mathf.Clamp(delta, 0f, MathF.Abs(value));
        float result = value > 0f ? value - delta : value + delta;
        return Mathf.Approximately(result, 0f) ? 0f : result;
    }

    /// <summary>
    /// Measures from the target so that zero stands for it: 10 towards 4 by 2 becomes 6, then 4,
    /// then 8.
    /// </summary>
    public static float MoveTowards(this float value, float target, float delta) => (value - target).MoveTowardsZero(delta) + target;

    /// <summary>
    /// Linear and unclamped: 5 from 0..10 to 100..200 gives 150, and 15 gives 250. Equal curMin and
    /// curMax divide by zero, which yields NaN or infinity, not an exception.
    /// </summary>
    public static float ConvertRange(this float value, float curMin, float curMax, float newMin, float newMax) =>
        (value - curMin) * (newMax - newMin) / (curMax - curMin) + newMin;

    public static float ConvertRangeFrom01(this float value, float newMin, float newMax) => (newMax - newMin) * value + newMin;

    public static float ConvertRangeTo01(this float value, float curMin, float curMax) => (value - curMin) / (curMax - curMin);

    public static float NormalizeRange(this float value, float curMin, float curMax) => value.ConvertRangeTo01(curMin, curMax);

    /// <summary>
    /// Zero gets no sign, and a negative value already brings its own.
    /// </summary>
    public static string ToNumberWithSign(this int value) => value > 0 ? "+" + value : value.ToString();
    public static string ToNumberWithSign(this float value) => value > 0f ? "+" + value : value.ToString();
    public static string ToNumberWithSign(this double value) => value > 0d ? "+" + value : value.ToString();

    public static Vec2 ClampNeg1Pos1(this Vec2 v) => v.Clamp(-1f, 1f);

    /// <summary>
    /// Limits each component separately, so the direction can change: (3, 0.5) within -1..1 becomes
    /// (1, 0.5).
    /// </summary>
    public static Vec2 Clamp(this Vec2 v, float min, float max) => new(Mathf.Clamp(v.X, min, max), Mathf.Clamp(v.Y, min, max));

    public static Vec3 WithX(this Vec3 v, float x) => new(x, v.Y, v.Z);
    public static Vec3 WithY(this Vec3 v, float y) => new(v.X, y, v.Z);
    public static Vec3 WithZ(this Vec3 v, float z) => new(v.X, v.Y, z);

    public static Vec3 OnlyX(this Vec3 v) => new(v.X, 0f, 0f);
    public static Vec3 OnlyY(this Vec3 v) => new(0f, v.Y, 0f);
    public static Vec3 OnlyZ(this Vec3 v) => new(0f, 0f, v.Z);

    public static Color WithAlpha(this Color c, float alpha) => new(c.R, c.G, c.B, alpha);

    /// <summary>Whether the mask has the bit of layer (rawLayer mod 32).</summary>
    public static bool ContainsLayerRaw(this int layerMask, int rawLayer) => (layerMask & (1 << (rawLayer & 31))) != 0;

    /// <summary>Whether every bit of <paramref name="shiftedLayer"/> is set in the mask (true for 0).</summary>
    public static bool ContainsLayerShifted(this int layerMask, int shiftedLayer) => (layerMask & shiftedLayer) == shiftedLayer;
}
