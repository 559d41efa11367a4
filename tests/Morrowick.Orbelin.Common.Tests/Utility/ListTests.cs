/*
 * Pins the list and sequence extensions: circular stepping, index checks, comparison with repeats,
 * trimming, resizing and access to the last element, with their results on empty, missing or
 * out-of-range input. Each test builds its own lists and needs no host, so the tests can run in
 * any order.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Utility;

public sealed class ListTests
{
    /// <summary>
    /// The result is current + 1 wrapped by the count of 3: 2 gives 3 and wraps to 0, 5 gives 6 and
    /// wraps to 0, and -1 gives 0.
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
        // The cast changes the static type, so this call covers the list as seen through its
        // read-only interface.
        Assert.Equal(expected, ((IReadOnlyList<string>)list).GetNextIndexCircular(current));
    }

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
        // Ignoring case, "b" matches "B" at index 1, so the next is 2. With the default comparison
        // it is missing, counts as -1, and the next is 0.
        Assert.Equal(2, list.GetNextIndexCircular("b", StringComparer.OrdinalIgnoreCase));
        Assert.Equal(0, list.GetNextIndexCircular("b"));
        Assert.Equal(1, new[] { "x", "Y" }.IndexOf("y", StringComparer.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(new int[0], 0, false)]
    [InlineData(new int[0], -1, false)]
    [InlineData(new[] { 4, 5 }, 1, true)]
    [InlineData(new[] { 4, 5 }, 2, false)]
    [InlineData(new[] { 4, 5 }, -1, false)]
    public void ContainsIndex(int[] source, int i, bool expected) => Assert.Equal(expected, source.ContainsIndex(i));

    /// <summary>
    /// Order is ignored but counts matter: { 1, 1, 2 } and { 1, 2, 2 } have the same length and the
    /// same distinct values, yet differ.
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
        list.TrimEnd(2);
        Assert.Equal(new[] { 1, 2 }, list);
        // A length beyond the count changes nothing; unlike Resize, TrimEnd does not pad.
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
        // The size already matches, so the fill value 7 must not appear.
        list.Resize(1, 7);
        Assert.Equal(new[] { 1 }, list);
    }

    [Fact]
    public void Last_element_operations_and_their_failures_on_empty_lists()
    {
        var list = new List<int> { 1, 2 };
        Assert.Equal(2, list.GetLast());
        Assert.Equal(2, list.PopLast());
        list.RemoveLast();
        Assert.Empty(list);

        // On an empty list GetLast returns the type's default, while PopLast and RemoveLast throw,
        // each with its own exception type.
        Assert.Equal(0, list.GetLast());
        Assert.Null(new List<string>().GetLast());
        Assert.Equal("Sequence contains no elements", Assert.Throws<InvalidOperationException>(() => list.PopLast()).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveLast());
        Assert.Throws<ArgumentOutOfRangeException>(() => list.GetRandomItem());
        // Index 0 does not exist in an empty list, so a caller has to check the count before using
        // it.
        Assert.Equal(0, list.GetRandomIndex());
    }

    [Fact]
    public void Sequence_helpers()
    {
        // Naming the class selects this Order rather than LINQ's extension of the same name.
        Assert.Equal(new[] { 1, 2, 2, 3 }, Extensions.Order(new[] { 2, 3, 1, 2 }));
        Assert.Equal(new[] { "x", "x", "x" }, Extensions.Repeat("x", 3));
        Assert.Equal(new[] { "a", "b" }, new[] { "a", null, "b" }.WhereNotNull());
        // A null item becomes empty text but keeps its separator.
        Assert.Equal("1, , c", new object?[] { 1, null, "c" }.JoinToString(", "));
        var (k, v) = new KeyValuePair<string, int>("k", 3);
        Assert.Equal(("k", 3), (k, v));
    }
}
