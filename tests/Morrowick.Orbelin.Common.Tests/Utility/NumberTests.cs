/*
 * Pins the stateless helpers for numbers, ranges, vectors, colours and layer masks. Most tests are
 * tables of inputs with exact results, chosen at the edges: negative operands, zero steps,
 * overshoot, NaN and shift counts outside 0 to 31. A zero modulus is checked together with the
 * list helpers that wrap by their count, because they end in the same error.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Utility;

public sealed class NumberTests
{
    /// <summary>
    /// The result lies from 0 up to, but not including, the absolute modulus. For -7 and 3 the C#
    /// remainder is -1, and adding 3 gives 2; for -3 and 3 the remainder is 0 and must stay 0, not
    /// become 3.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 2)]
    [InlineData(7, 3, 1)]
    [InlineData(-7, 3, 2)]
    [InlineData(5, -3, 2)]
    [InlineData(0, 4, 0)]
    [InlineData(-3, 3, 0)]
    public void Modulo_non_negative_of_integers(int num, int mod, int expected) => Assert.Equal(expected, num.ModuloNonNegative(mod));

    [Theory]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(7.5f, 3f, 1.5f)]
    [InlineData(-7f, 3f, 2f)]
    public void Modulo_non_negative_of_floats(float num, float mod, float expected) => Assert.Equal(expected, num.ModuloNonNegative(mod), 5);

    [Fact]
    public void A_zero_modulus_fails_with_the_framework_error()
    {
        const string message = "mod is out of range with a value of 0\nDetails: Right-hand side operand a modulo operation cannot be 0.";
        Assert.Equal(message, Assert.Throws<OrbelinCommonException>(() => 5.ModuloNonNegative(0)).Message);
        Assert.Equal(message, Assert.Throws<OrbelinCommonException>(() => 5f.ModuloNonNegative(0f)).Message);
        // An empty list wraps by a count of 0, so it fails with the modulus message instead of an
        // index error.
        Assert.Equal(message, Assert.Throws<OrbelinCommonException>(() => new List<int>().WrapIndex(1)).Message);
        Assert.Equal(message, Assert.Throws<OrbelinCommonException>(() => new List<string>().GetNextIndexCircular(0)).Message);
    }

    /// <summary>
    /// A step larger than the distance stops at 0, and a negative step leaves the value alone
    /// instead of pushing it away. The 1e-30 row shows that a tiny value is still kept when the
    /// step is 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 2f, 0f)]
    [InlineData(3f, -1f, 3f)]
    [InlineData(3f, 1f, 2f)]
    [InlineData(-3f, 1f, -2f)]
    [InlineData(1e-30f, 0f, 1e-30f)]
    public void Move_towards_zero_never_overshoots(float value, float delta, float expected) => Assert.Equal(expected, value.MoveTowardsZero(delta));

    [Theory]
    [InlineData(1f, 4f, 1f, 2f)]
    [InlineData(1f, 4f, 10f, 4f)]
    [InlineData(4f, 1f, 1f, 3f)]
    public void Move_towards_steps_towards_the_target(float value, float target, float delta, float expected) =>
        Assert.Equal(expected, value.MoveTowards(target, delta));

    [Fact]
    public void Move_towards_zero_snaps_a_nearly_zero_result_to_exactly_zero()
    {
        // The step is 0, so only the snap can change the value. 8e-45 is just a few times the
        // smallest positive float, far below the 1e-30 that survives in the table above.
        Assert.Equal(0f, 8e-45f.MoveTowardsZero(0f));
        Assert.Equal(0f, (-8e-45f).MoveTowardsZero(0f));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(5, "+5")]
    [InlineData(-2, "-2")]
    public void To_number_with_sign_puts_a_plus_only_before_positive_numbers(int value, string expected)
    {
        Assert.Equal(expected, value.ToNumberWithSign());
        Assert.Equal(expected, ((double)value).ToNumberWithSign());
        Assert.Equal(expected, ((float)value).ToNumberWithSign());
    }

    /// <summary>
    /// NaN is neither above nor below zero, so it yields 0 like zero itself.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-0.1f, -1f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Sign_is_zero_for_zero_and_nan(float f, float expected) => Assert.Equal(expected, MathUtility.Sign(f));

    [Fact]
    public void Range_conversions_are_unclamped()
    {
        Assert.Equal(15f, 1.5f.ConvertRange(1f, 2f, 10f, 20f));
        // 3 lies two range lengths above 1, so the result is 5 + 2 * 10 = 25, beyond the target's
        // upper end of 15.
        Assert.Equal(25f, 3f.ConvertRange(1f, 2f, 5f, 15f));
        Assert.Equal(-5f, (-0.5f).ConvertRangeFrom01(0f, 10f));
        Assert.Equal(2f, 5f.ConvertRangeTo01(1f, 3f));
        Assert.Equal(0.5f, 2f.NormalizeRange(1f, 3f));
    }

    [Fact]
    public void Vector_and_colour_helpers_replace_or_keep_components()
    {
        var v = new Vec3(1, 2, 3);
        Assert.Equal(new Vec3(9, 2, 3), v.WithX(9));
        Assert.Equal(new Vec3(1, 9, 3), v.WithY(9));
        Assert.Equal(new Vec3(1, 2, 9), v.WithZ(9));
        Assert.Equal(new Vec3(0, 2, 0), v.OnlyY());
        Assert.Equal(new Vec3(0.5f, 1, 1.5f), Vec3Utility.Divide(v, new Vec3(2, 2, 2)));
        Assert.Equal(new Vec2(-1, 1), new Vec2(-3, 0.5f + 3).ClampNeg1Pos1());
        Assert.Equal(new Vec2(0, 2), new Vec2(-3, 5).Clamp(0, 2));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color(0.1f, 0.2f, 0.3f, 1f).WithAlpha(0.4f));
        // float.MinValue is the most negative float, not the smallest positive one.
        Assert.Equal(float.MinValue, Vec3Utility.MinValue.Y);
        Assert.Equal(float.MaxValue, Vec3Utility.MaxValue.Z);
    }

    /// <summary>
    /// C# uses just the low five bits of an int shift count, so layer 34 tests bit 2 and layer -1
    /// tests bit 31. Bit 31 makes the mask negative, so a test for "greater than zero" would miss
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0b0100, 2, true)]
    [InlineData(0b0100, 34, true)]
    [InlineData(0b0100, 3, false)]
    [InlineData(1 << 31, -1, true)]
    public void Contains_layer_raw_tests_one_bit(int mask, int layer, bool expected) => Assert.Equal(expected, mask.ContainsLayerRaw(layer));

    /// <summary>
    /// 0b0110 and 0b0101 share one bit, which is not enough; an empty set of bits is contained in
    /// any mask.
    /// </summary>
    [Theory]
    [InlineData(0b0110, 0b0100, true)]
    [InlineData(0b0110, 0b0101, false)]
    [InlineData(0b0110, 0, true)]
    public void Contains_layer_shifted_needs_every_bit(int mask, int shifted, bool expected) => Assert.Equal(expected, mask.ContainsLayerShifted(shifted));
}
