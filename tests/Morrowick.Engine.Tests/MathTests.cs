/*
 * Fixes the numeric behaviour and conventions of the engine's maths types: scalar helpers,
 * vectors, quaternions, matrices, planes and bounds. Matrix products and Euler conversion are
 * compared exactly, because their results must be reproducible, while rotated vectors and
 * interpolated turns are compared within a tolerance. Random inputs come from fixed seeds, so a
 * failure repeats on the next run. Changing the order of float operations in the tested code can
 * break the exact tests even where the mathematics is equal.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public class MathTests
{
    [Fact]
    public void Matrix_product_is_the_row_by_column_sum_to_the_bit()
    {
        // Products of placements are what replays and physics traces hash, so the order of the sums matters.
        var rng = new Random(7);
        // Signed values scaled by powers from 1e-6 to 1e6 (the upper bound 7 is exclusive). Such
        // mixed sizes make the rounding depend on the order in which terms are added.
        float R() => (float)(rng.NextDouble() * 2 - 1) * MathF.Pow(10f, rng.Next(-6, 7));
        for (int n = 0; n < 500; n++)
        {
            var a = new Mat4(); var b = new Mat4();
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++) { a[r, c] = R(); b[r, c] = R(); }
            var p = a * b;
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                {
                    // C# adds these four products from left to right, and the operator has to
                    // round the same way.
                    float expected = a[r, 0] * b[0, c] + a[r, 1] * b[1, c] + a[r, 2] * b[2, c] + a[r, 3] * b[3, c];
                    // Comparing bits also tells 0 from -0, which float equality would not.
                    Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(p[r, c]));
                }
        }
    }


    /// <summary>
    /// The tolerance grows with the values: a gap of 0.5 passes at a million, while 0.00001 fails
    /// at 1. Near zero just a tiny absolute gap is left, so 1e-45 passes and 1e-40 does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 1e-40f, false)]
    [InlineData(1000000f, 1000000.5f, true)]
    public void Approximately(float a, float b, bool expected) => Assert.Equal(expected, Mathf.Approximately(a, b));

    [Theory]
    [InlineData(2f, 4f, 0.5f, 3f)]
    [InlineData(2f, 4f, 1.5f, 4f)]
    [InlineData(2f, 4f, -1f, 2f)]
    public void Lerp_clamps_t(float a, float b, float t, float expected) => Assert.Equal(expected, Mathf.Lerp(a, b, t));

    /// <summary>
    /// A value beyond the end clamps to 1, and equal ends give 0 instead of the NaN that 0 / 0
    /// would produce.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 5f, 1f)]
    [InlineData(2f, 2f, 2f, 0f)]
    public void Inverse_lerp(float a, float b, float v, float expected) => Assert.Equal(expected, Mathf.InverseLerp(a, b, v));

    /// <summary>
    /// The step is a positive distance whichever way the target lies, and it stops at the target: 9
    /// plus 3 gives 10, not 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(0f, -10f, 4f, -4f)]
    public void Move_towards(float c, float t, float step, float expected) => Assert.Equal(expected, Mathf.MoveTowards(c, t, step));

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(2.5f, 2f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.6f, 3f)]
    public void Rounds_halves_to_even(float v, float expected) => Assert.Equal(expected, Mathf.RoundToEven(v));

    [Fact]
    public void Tiny_vectors_normalise_to_zero()
    {
        // A length of 0.000005 is treated as having no direction, while 0.0001 still normalises to
        // a full unit vector; the cut-off lies between them.
        Assert.Equal(Vec3.Zero, new Vec3(0.000005f, 0, 0).Normalized);
        Assert.Equal(Vec3.Right, new Vec3(0.0001f, 0, 0).Normalized);
    }

    [Fact]
    public void Left_handed_axes_and_rotations()
    {
        Assert.Equal(Vec3.Up, Vec3.Cross(Vec3.Forward, Vec3.Right));
        Near(Vec3.Right, Quat.AngleAxis(90, Vec3.Up) * Vec3.Forward);
        Near(Vec3.Down, Quat.AngleAxis(90, Vec3.Right) * Vec3.Forward);
        // q1 * q2 applies q2 first.
        var yaw = Quat.AngleAxis(90, Vec3.Up);
        var pitch = Quat.AngleAxis(90, Vec3.Right);
        // Pitch first turns forward to down, which a yaw about the up axis leaves alone. In the
        // next line yaw first gives right, which the pitch about that axis leaves alone.
        Near(Vec3.Down, (yaw * pitch) * Vec3.Forward);
        Near(Vec3.Right, (pitch * yaw) * Vec3.Forward);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(300f, 200f, 100f)]
    public void Euler_applies_z_then_x_then_y_and_round_trips(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var manual = Quat.AngleAxis(y, Vec3.Up) * Quat.AngleAxis(x, Vec3.Right) * Quat.AngleAxis(z, Vec3.Forward);
        // The absolute value is needed because q and -q are the same rotation, with a dot product
        // of -1.
        Assert.True(MathF.Abs(Quat.Dot(q, manual)) > 0.99999f);
        // Different angle triples can describe one rotation, so the round trip compares rotations
        // and not the angles themselves.
        var back = Quat.Euler(q.EulerAngles);
        Assert.True(MathF.Abs(Quat.Dot(q, back)) > 0.99999f, $"{q.EulerAngles}");
    }

    // The skater poses' own angles (one axis, two axes, big arm swings) and a spread of three-axis turns.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 7f)]
    [InlineData(-14f, 0f, -8f)]
    [InlineData(6f, 0f, -62f)]
    [InlineData(0f, 0f, 150f)]
    [InlineData(0f, 0f, -155f)]
    [InlineData(0f, 25f, 0f)]
    [InlineData(-20f, 0f, 8f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(300f, 200f, 100f)]
    [InlineData(-721.5f, 89.99f, 0.001f)]
    [InlineData(1e-6f, -1e-6f, 3e-7f)]
    public void Euler_gives_exactly_the_composed_axis_turns(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        var composed = Quat.AngleAxis(y, Vec3.Up) * Quat.AngleAxis(x, Vec3.Right) * Quat.AngleAxis(z, Vec3.Forward);
        // Exact equality, unlike the tolerance used above: a faster route through `Euler` may not
        // change the result.
        Assert.Equal(composed, q);
    }

    [Fact]
    public void Euler_gives_exactly_the_composed_axis_turns_over_random_angles()
    {
        var random = new Random(5);
        // Each angle is 0 with a chance of one in three, so about 20000 / 27, or 740, triples are
        // all zero and some 5900 have three turning axes.
        for (int i = 0; i < 20000; i++)
        {
            float x = Pick(random), y = Pick(random), z = Pick(random);
            var composed = Quat.AngleAxis(y, Vec3.Up) * Quat.AngleAxis(x, Vec3.Right) * Quat.AngleAxis(z, Vec3.Forward);
            Assert.True(composed == Quat.Euler(x, y, z), $"({x}, {y}, {z})");
        }

        // A third of the angles 0, as in the poses, so the shortcuts are crossed too.
        static float Pick(Random r) => r.Next(3) == 0 ? 0f : (float)(r.NextDouble() * 720.0 - 360.0);
    }

    [Fact]
    public void Look_rotation_keeps_up_closest_to_hint()
    {
        var q = Quat.LookRotation(new Vec3(1, 0, 1), Vec3.Up);
        Near(new Vec3(1, 0, 1).Normalized, q * Vec3.Forward);
        Near(Vec3.Up, q * Vec3.Up);
        var steep = Quat.LookRotation(new Vec3(0, 1, 1), Vec3.Up);
        // Looking 45 degrees upwards, the up axis can at best keep a dot product of cos 45° =
        // 0.7071 with the hint, so 0.7 leaves little slack.
        Assert.True(Vec3.Dot(steep * Vec3.Up, Vec3.Up) > 0.7f);
    }

    [Fact]
    public void Interpolation_clamps_and_takes_shorter_arc()
    {
        var a = Quat.Identity;
        var b = Quat.AngleAxis(90, Vec3.Up);
        Assert.True(Quat.Angle(Quat.Slerp(a, b, 2f), b) < 0.01f);
        // The same rotation as `b` with its sign flipped. Without choosing the shorter arc, the
        // halfway turn would be 135 degrees the other way instead of 45.
        var negB = new Quat(-b.X, -b.Y, -b.Z, -b.W);
        Assert.InRange(Quat.Angle(Quat.Slerp(a, negB, 0.5f), Quat.AngleAxis(45, Vec3.Up)), 0f, 0.05f);
        Assert.InRange(Quat.Angle(Quat.Lerp(a, b, 0.5f), Quat.AngleAxis(45, Vec3.Up)), 0f, 0.05f);
    }

    [Fact]
    public void Matrix_points_divide_by_w_and_vectors_ignore_translation()
    {
        var m = Mat4.TRS(new Vec3(1, 2, 3), Quat.AngleAxis(90, Vec3.Up), new Vec3(2, 2, 2));
        // Scale takes (0, 0, 1) to (0, 0, 2), the yaw turns that to (2, 0, 0), and the translation
        // gives (3, 2, 3). The vector below skips the last step.
        Near(new Vec3(3, 2, 3), m.MultiplyPoint(Vec3.Forward));
        Near(new Vec3(2, 0, 0), m.MultiplyVector(Vec3.Forward));
        Near(Vec3.Forward, m.Inverse.MultiplyPoint(m.MultiplyPoint(Vec3.Forward)));
        var proj = Mat4.Identity;
        proj.M33 = 0; proj.M32 = 1; // w = z
        // With w = 2, each component of (2, 2, 2) is halved.
        Near(new Vec3(1, 1, 1), proj.MultiplyPoint(new Vec3(2, 2, 2)));
    }

    [Fact]
    public void Plane_sides_and_bounds()
    {
        var plane = new Plane(Vec3.Up, new Vec3(0, 1, 0));
        Assert.True(plane.GetSide(new Vec3(0, 2, 0)));
        // This point lies exactly on the plane, which does not count as the positive side.
        Assert.False(plane.GetSide(new Vec3(5, 1, 0)));
        var b = new Bounds(Vec3.Zero, new Vec3(2, 2, 2));
        b.Encapsulate(new Vec3(3, 0, 0));
        Assert.Equal(new Vec3(-1, -1, -1), b.Min);
        Assert.Equal(new Vec3(3, 1, 1), b.Max);
        // The box now spans x from -1 to 3, so a ray starting at x = -5 enters it after 4 units.
        Assert.True(b.IntersectRay(new Ray(new Vec3(-5, 0, 0), Vec3.Right), out float d));
        Assert.Equal(4f, d, 4);
    }
}
