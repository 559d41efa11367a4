/*
 * Pins down number, vector, list, text, type and reference helpers with small literal cases. Most
 * theories pass one input row straight to one helper, while the facts walk a list or object
 * through several calls whose order matters. Failure cases are part of the contract here: some
 * helpers answer a default on an empty list, others throw, and the exception type or exact message
 * is checked. Tests share no fields, so each one builds the lists and objects it needs.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Utility;

public sealed class NumberTests
{
    /// <summary>
    /// The result lies from 0 up to, but not including, the size of the modulus. For -7 and 3 the
    /// C# remainder is -1, and adding 3 gives 2. A remainder of 0 must stay 0, which the -3 and 3
    /// row guards, and a negative modulus leaves 5 % -3 = 2 as it is.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 2)]
    [InlineData(7, 3, 1)]
    [InlineData(-7, 3, 2)]
    [InlineData(5, -3, 2)]
    [InlineData(0, 4, 0)]
    [InlineData(-3, 3, 0)]
    public void Modulo_non_negative_of_integers(int num, int mod, int expected) => Assert.Equal(expected, num.ModuloNonNegative(mod));

    /// <summary>
    /// Same rule as for integers: -7 % 3 is -1, plus 3 gives 2. The comparison rounds to 5
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(7.5f, 3f, 1.5f)]
    [InlineData(-7f, 3f, 2f)]
    public void Modulo_non_negative_of_floats(float num, float mod, float expected) => Assert.Equal(expected, num.ModuloNonNegative(mod), 5);

    [Fact]
    public void A_zero_modulus_fails_with_the_framework_error()
    {
        // One message serves all four calls. The two list helpers reach it because an empty list's
        // count of 0 becomes the modulus, so wrapping an index needs a non-empty list.
        const string message = "mod is out of range with a value of 0\nDetails: Right-hand side operand a modulo operation cannot be 0.";
        Assert.Equal(message, Assert.Throws<OrbelinCommonException>(() => 5.ModuloNonNegative(0)).Message);
        Assert.Equal(message, Assert.Throws<OrbelinCommonException>(() => 5f.ModuloNonNegative(0f)).Message);
        Assert.Equal(message, Assert.Throws<OrbelinCommonException>(() => new List<int>().WrapIndex(1)).Message);
        Assert.Equal(message, Assert.Throws<OrbelinCommonException>(() => new List<string>().GetNextIndexCircular(0)).Message);
    }

    /// <summary>
    /// Delta shrinks the magnitude and stops at 0, so -0.5 with delta 2 gives 0 and not 1.5. A
    /// negative delta leaves the value alone instead of pushing it away from zero. The 1e-30 row
    /// shows that a tiny value still survives a zero delta.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 2f, 0f)]
    [InlineData(3f, -1f, 3f)]
    [InlineData(3f, 1f, 2f)]
    [InlineData(-3f, 1f, -2f)]
    [InlineData(1e-30f, 0f, 1e-30f)]
    public void Move_towards_zero_never_overshoots(float value, float delta, float expected) => Assert.Equal(expected, value.MoveTowardsZero(delta));

    /// <summary>
    /// Delta is an unsigned step whose direction comes from the target: 4 towards 1 by 1 gives 3. A
    /// step of 10 over a gap of 3 stops on the target.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 1f, 2f)]
    [InlineData(1f, 4f, 10f, 4f)]
    [InlineData(4f, 1f, 1f, 3f)]
    public void Move_towards_steps_towards_the_target(float value, float target, float delta, float expected) =>
        Assert.Equal(expected, value.MoveTowards(target, delta));

    [Fact]
    public void Move_towards_zero_snaps_a_nearly_zero_result_to_exactly_zero()
    {
        // With a delta of 0 the subtraction changes nothing, so only the snap can turn this
        // subnormal float into 0. The threshold must lie below 1e-30, which the theory above
        // expects to be kept.
        Assert.Equal(0f, 8e-45f.MoveTowardsZero(0f));
        Assert.Equal(0f, (-8e-45f).MoveTowardsZero(0f));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(5, "+5")]
    [InlineData(-2, "-2")]
    public void To_number_with_sign_puts_a_plus_only_before_positive_numbers(int value, string expected)
    {
        // The int, double and float overloads must agree on the text, and zero gets no sign.
        Assert.Equal(expected, value.ToNumberWithSign());
        Assert.Equal(expected, ((double)value).ToNumberWithSign());
        Assert.Equal(expected, ((float)value).ToNumberWithSign());
    }

    /// <summary>
    /// NaN is neither above nor below zero and is expected to give 0, where the framework's
    /// MathF.Sign would throw.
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
        // Inputs outside the source range extrapolate. In the second case 3 lies at t = (3 - 1) /
        // (2 - 1) = 2, so the result is 5 + 2 * 10 = 25.
        Assert.Equal(15f, 1.5f.ConvertRange(1f, 2f, 10f, 20f));
        Assert.Equal(25f, 3f.ConvertRange(1f, 2f, 5f, 15f));
        Assert.Equal(-5f, (-0.5f).ConvertRangeFrom01(0f, 10f));
        Assert.Equal(2f, 5f.ConvertRangeTo01(1f, 3f));
        Assert.Equal(0.5f, 2f.NormalizeRange(1f, 3f));
    }

    [Fact]
    public void Vector_and_colour_helpers_replace_or_keep_components()
    {
        // The With helpers return a new vector: after WithX(9) the next case still sees X as 1.
        var v = new Vec3(1, 2, 3);
        Assert.Equal(new Vec3(9, 2, 3), v.WithX(9));
        Assert.Equal(new Vec3(1, 9, 3), v.WithY(9));
        Assert.Equal(new Vec3(1, 2, 9), v.WithZ(9));
        Assert.Equal(new Vec3(0, 2, 0), v.OnlyY());
        Assert.Equal(new Vec3(0.5f, 1, 1.5f), Vec3Utility.Divide(v, new Vec3(2, 2, 2)));
        // Each component is clamped by itself: -3 becomes -1 and 3.5 becomes 1.
        Assert.Equal(new Vec2(-1, 1), new Vec2(-3, 0.5f + 3).ClampNeg1Pos1());
        Assert.Equal(new Vec2(0, 2), new Vec2(-3, 5).Clamp(0, 2));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color(0.1f, 0.2f, 0.3f, 1f).WithAlpha(0.4f));
        Assert.Equal(float.MinValue, Vec3Utility.MinValue.Y);
        Assert.Equal(float.MaxValue, Vec3Utility.MaxValue.Z);
    }

    /// <summary>
    /// C# uses only the low five bits of an int shift count, so layer 34 tests bit 2 and layer -1
    /// tests bit 31. With bit 31 the masked value is negative, so a test for "greater than zero"
    /// would miss it.
    /// </summary>
    [Theory]
    [InlineData(0b0100, 2, true)]
    [InlineData(0b0100, 34, true)]
    [InlineData(0b0100, 3, false)]
    [InlineData(1 << 31, -1, true)]
    public void Contains_layer_raw_tests_one_bit(int mask, int layer, bool expected) => Assert.Equal(expected, mask.ContainsLayerRaw(layer));

    /// <summary>
    /// The argument is already a bit mask, not a layer number. 0b0101 shares bit 2 with the mask
    /// but lacks bit 0, so it fails, and an empty mask asks for nothing and passes.
    /// </summary>
    [Theory]
    [InlineData(0b0110, 0b0100, true)]
    [InlineData(0b0110, 0b0101, false)]
    [InlineData(0b0110, 0, true)]
    public void Contains_layer_shifted_needs_every_bit(int mask, int shifted, bool expected) => Assert.Equal(expected, mask.ContainsLayerShifted(shifted));
}

public sealed class ListTests
{
    /// <summary>
    /// The index after the current one is wrapped by the count of 3: 2 gives 3 and wraps to 0, 5
    /// gives 6 and also wraps to 0. An index of -1 is accepted and leads to the first item.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    [InlineData(5, 0)]
    public void Get_next_index_circular_wraps(int current, int expected)
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal(expected, list.GetNextIndexCircular(current));
        // The cast makes the call bind to the read-only list variant, which must agree with the
        // one above.
        Assert.Equal(expected, ((IReadOnlyList<string>)list).GetNextIndexCircular(current));
    }

    /// <summary>
    /// A missing item has index -1, and -1 + 1 = 0 selects the first item, so callers get no sign
    /// that the item was not found.
    /// </summary>
    [Theory]
    [InlineData("a", "b")]
    [InlineData("c", "a")]
    [InlineData("missing", "a")]
    public void Get_next_item_circular_by_item_treats_a_missing_item_as_index_minus_one(string current, string expected)
    {
        var list = new List<string> { "a", "b", "c" };
        Assert.Equal(expected, list.GetNextItemCircular(current));
        Assert.Equal(expected, ((IReadOnlyList<string>)list).GetNextItemCircular(current));
    }

    [Fact]
    public void Read_only_variants_take_an_equality_comparer()
    {
        IReadOnlyList<string> list = new[] { "a", "B", "c" };
        // Ignoring case, "b" matches "B" at index 1, so the next index is 2. The default comparer
        // on the following line finds no match and falls back to 0.
        Assert.Equal(2, list.GetNextIndexCircular("b", StringComparer.OrdinalIgnoreCase));
        Assert.Equal(0, list.GetNextIndexCircular("b"));
        Assert.Equal(1, new[] { "x", "Y" }.IndexOf("y", StringComparer.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Valid indexes run from 0 to length - 1, so an empty array contains none, not even 0.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, false)]
    [InlineData(new int[0], -1, false)]
    [InlineData(new[] { 4, 5 }, 1, true)]
    [InlineData(new[] { 4, 5 }, 2, false)]
    [InlineData(new[] { 4, 5 }, -1, false)]
    public void ContainsIndex(int[] source, int i, bool expected) => Assert.Equal(expected, source.ContainsIndex(i));

    /// <summary>
    /// Order is ignored but counts matter. The third row has equal lengths and the same distinct
    /// values, so comparing lengths and sets alone would wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 2 }, new[] { 2, 1, 2 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 2 }, false)]
    [InlineData(new[] { 1, 1, 2 }, new[] { 1, 2, 2 }, false)]
    [InlineData(new int[0], new int[0], true)]
    public void HasSameElementsWith_counts_repeats(int[] first, int[] second, bool expected) => Assert.Equal(expected, first.HasSameElementsWith(second));

    [Fact]
    public void Trim_end_keeps_the_first_elements_and_rejects_a_negative_length()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        // The argument is the length to keep, not the number of items to drop. A length beyond the
        // count, as with 7 below, changes nothing.
        list.TrimEnd(2);
        Assert.Equal(new[] { 1, 2 }, list);
        list.TrimEnd(7);
        Assert.Equal(new[] { 1, 2 }, list);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.TrimEnd(-1));
    }

    [Fact]
    public void Resize_shrinks_or_pads_with_the_fill_value()
    {
        var list = new List<int> { 1, 2, 3 };
        list.Resize(5, 9);
        Assert.Equal(new[] { 1, 2, 3, 9, 9 }, list);
        list.Resize(1);
        Assert.Equal(new[] { 1 }, list);
        // At the current length the fill value goes unused, because it only pads new slots.
        list.Resize(1, 7);
        Assert.Equal(new[] { 1 }, list);
    }

    [Fact]
    public void Last_element_operations_and_their_failures_on_empty_lists()
    {
        var list = new List<int> { 1, 2 };
        // GetLast leaves the item in place while PopLast and RemoveLast each take one, so the two
        // items are gone before the empty cases below.
        Assert.Equal(2, list.GetLast());
        Assert.Equal(2, list.PopLast());
        list.RemoveLast();
        Assert.Empty(list);

        // On an empty list GetLast answers the type's default, so for ints an empty list looks the
        // same as a stored 0. PopLast and RemoveLast throw instead, each with its own exception
        // type.
        Assert.Equal(0, list.GetLast());
        Assert.Null(new List<string>().GetLast());
        Assert.Equal("Sequence contains no elements", Assert.Throws<InvalidOperationException>(() => list.PopLast()).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveLast());
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetRandomItem());
        // Index 0 is returned even though an empty list has no such item, so callers must check
        // the count before using it.
        Assert.Equal(0, list.GetRandomIndex());
    }

    [Fact]
    public void Sequence_helpers()
    {
        // Naming the class pins the call to this helper, since LINQ has an extension method called
        // Order too.
        Assert.Equal(new[] { 1, 2, 2, 3 }, Extensions.Order(new[] { 2, 3, 1, 2 }));
        Assert.Equal(new[] { "x", "x", "x" }, Extensions.Repeat("x", 3));
        Assert.Equal(new[] { "a", "b" }, new[] { "a", null, "b" }.WhereNotNull());
        // A null item becomes empty text but keeps its separators, so positions in the joined text
        // still match the input.
        Assert.Equal("1, , c", new object?[] { 1, null, "c" }.JoinToString(", "));
        var (k, v) = new KeyValuePair<string, int>("k", 3);
        Assert.Equal(("k", 3), (k, v));
    }
}

public sealed class TextAndTypeTests
{
    /// <summary>
    /// Text without the phrase comes back whole, and a phrase at the very start gives an empty
    /// string. With repeats the first match wins, so "aXbXc" gives "a".
    /// </summary>
    [Theory]
    [InlineData("Level_3 Boss", " ", "Level_3")]
    [InlineData("no phrase here", "#", "no phrase here")]
    [InlineData("#start", "#", "")]
    [InlineData("aXbXc", "X", "a")]
    public void Before_cuts_at_the_first_ordinal_occurrence(string text, string phrase, string expected) => Assert.Equal(expected, text.Before(phrase));

    [Theory]
    [InlineData(3, "Level_3")]
    [InlineData(0, "Level_0")]
    public void Get_level_name(int index, string expected) => Assert.Equal(expected, Utils.GetLevelName(index));

    /// <summary>
    /// Leaf reaches the closed Base&lt;int&gt; only through Middle, so looking at the direct base
    /// type alone would not find it.
    /// </summary>
    private class Base<T> { }
    private class Middle : Base<int> { }
    private sealed class Leaf : Middle { }

    [Fact]
    public void Try_get_closed_generic_ancestor_type_walks_base_types_only()
    {
        Assert.True(typeof(Leaf).TryGetClosedGenericAncestorType(typeof(Base<>), out var found));
        Assert.Equal(typeof(Base<int>), found);

        // List<int> does implement IList<int>, but interfaces are not on the base type chain. The
        // failed call also has to overwrite the earlier result in found with null.
        Assert.False(typeof(List<int>).TryGetClosedGenericAncestorType(typeof(IList<>), out found));
        Assert.Null(found);
        Assert.False(typeof(string).TryGetClosedGenericAncestorType(typeof(Base<>), out _));
    }

    /// <summary>
    /// Mixes a get-only property, a null value and a public field. The private backing fields of
    /// the properties must not appear in the summary.
    /// </summary>
    private sealed class Summary
    {
        public int Count { get; } = 2;
        public string? Label { get; set; }
        public float Speed = 1.5f;
    }

    private readonly record struct Reading(int Count, double Ratio, string? Name, bool Flag);

    [Fact]
    public void To_object_summary_string_lists_properties_then_fields()
    {
        // A null value leaves nothing after the colon and space, and the last line ends with a
        // newline too.
        Assert.Equal("Count: 2\nLabel: \nSpeed: 1.5\n", new Summary().ToObjectSummaryString());
    }

    [Fact]
    public void The_summary_appended_to_a_log_line_matches_the_summary_string_first_and_later()
    {
        var reading = new Reading(7, 0.25, null, true);
        // The first summary of a type is reflected, later ones go through bound getters: both must agree.
        var appended = new List<(object Value, string Text)>();
        for (int i = 0; i < 3; i++)
        {
            appended.Add((reading, LogText.Begin().AppendObjectSummary(reading).ToString()));
            appended.Add((new Summary(), LogText.Begin().AppendObjectSummary(new Summary()).ToString()));
            // Declared as object: the runtime type's members are listed.
            appended.Add((new Summary(), LogText.Begin().AppendObjectSummary<object>(new Summary()).ToString()));
        }
        Assert.Equal("Count: 7\nRatio: 0.25\nName: \nFlag: True\n", appended[0].Text);
        // The value is typed as object here, so the expected text also has to come from the
        // runtime type's members.
        foreach (var (value, text) in appended) Assert.Equal(value.ToObjectSummaryString(), text);
    }

    [Fact]
    public void Reference_equality_ignores_value_equality()
    {
        var cmp = ReferenceEqualityComparer<string>.Default;
        // Building the strings at run time gives two instances with equal text. Two equal literals
        // would be interned into one object and the test would prove nothing.
        string a = new('x', 2), b = new('x', 2);
        Assert.False(cmp.Equals(a, b));
        Assert.True(cmp.Equals(a, a));
        Assert.True(cmp.Equals(null, null));
        // The hash is the string's own, so equal texts share a hash and Equals has to tell them
        // apart. Null is accepted by Equals but not by GetHashCode.
        Assert.Equal(a.GetHashCode(), cmp.GetHashCode(a));
        Assert.Throws<ArgumentNullException>(() => cmp.GetHashCode(null!));
        Assert.Equal(5, Utils.Identity(5));
    }
}
