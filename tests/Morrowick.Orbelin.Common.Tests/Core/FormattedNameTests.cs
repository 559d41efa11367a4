/*
 * Checks how a Type becomes a readable name: no namespace, CLR names such as Int32 instead of C#
 * keywords, and generic arguments written recursively in angle brackets.
 */
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Core;

public sealed class FormattedNameTests
{
    private sealed class Plain { }
    private sealed class Channel<T> { }

    /// <summary>
    /// Inner declares no parameters itself, but reflection reports those of its generic container,
    /// so both arguments follow Inner. The open Channel&lt;&gt; shows its parameter name T.
    /// </summary>
    public static TheoryData<Type, string> Names => new()
    {
        { typeof(Plain), "Plain" },
        { typeof(int), "Int32" },
        { typeof(Channel<LevelLoadCompletedEvent>), "Channel<LevelLoadCompletedEvent>" },
        { typeof(Dictionary<string, List<int>>), "Dictionary<String, List<Int32>>" },
        { typeof(Channel<Dictionary<int, Channel<Plain>>>), "Channel<Dictionary<Int32, Channel<Plain>>>" },
        { typeof(Outer<int, string>.Inner), "Inner<Int32, String>" },
        { typeof(Channel<>), "Channel<T>" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Formats_simple_names_with_generic_arguments(Type type, string expected)
    {
        Assert.Equal(expected, type.GetFormattedName());
    }

    [Fact]
    public void Generic_helper_matches_the_type_extension()
    {
        Assert.Equal("List<String>", Utils.GetFormattedName<List<string>>());
    }

    private readonly record struct LevelLoadCompletedEvent;
}
