/*
 * Covers text cutting, level names, the search for generic base types, object summaries and
 * comparison by reference. The small nested types serve as fixtures: one chain of classes for the
 * ancestor search, and a class and a record struct for the summaries. The summary text has two
 * producers, the plain string and the log appender, and they are held to the same output.
 */
using Morrowick.Engine;
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Utility;

public sealed class TextAndTypeTests
{
    /// <summary>
    /// Text without the phrase comes back whole, a phrase at the start gives an empty string, and
    /// with several matches the first one decides.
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
    /// Base&lt;int&gt; sits two steps above Leaf, so the search has to pass through the non-generic
    /// Middle.
    /// </summary>
    private class Base<T> { }
    private class Middle : Base<int> { }
    private sealed class Leaf : Middle { }

    [Fact]
    public void Try_get_closed_generic_ancestor_type_walks_base_types_only()
    {
        Assert.True(typeof(Leaf).TryGetClosedGenericAncestorType(typeof(Base<>), out var found));
        Assert.Equal(typeof(Base<int>), found);

        // List<int> has IList<int> as an interface, not as a base class, so the search fails and
        // resets the out value to null.
        Assert.False(typeof(List<int>).TryGetClosedGenericAncestorType(typeof(IList<>), out found));
        Assert.Null(found);
        Assert.False(typeof(string).TryGetClosedGenericAncestorType(typeof(Base<>), out _));
    }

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
        // A null value prints as nothing after the colon, and the last line ends with a newline
        // too.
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
        // Three rounds per type cover both the first summary and the repeated ones.
        foreach (var (value, text) in appended) Assert.Equal(value.ToObjectSummaryString(), text);
    }

    [Fact]
    public void Reference_equality_ignores_value_equality()
    {
        var cmp = ReferenceEqualityComparer<string>.Default;
        // Strings built at run time are separate objects with equal text; two equal literals would
        // be one interned object and prove nothing.
        string a = new('x', 2), b = new('x', 2);
        Assert.False(cmp.Equals(a, b));
        Assert.True(cmp.Equals(a, a));
        Assert.True(cmp.Equals(null, null));
        // The hash is the string's own value hash, so equal texts share a hash even though the
        // comparer tells them apart.
        Assert.Equal(a.GetHashCode(), cmp.GetHashCode(a));
        Assert.Throws<ArgumentNullException>(() => cmp.GetHashCode(null!));
        Assert.Equal(5, Utils.Identity(5));
    }
}
