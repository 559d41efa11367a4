/*
 * Pins the text and nesting of the exceptions built by OrbelinCommonException: the outer exception
 * carries the message, and the matching standard .NET exception sits inside it as InnerException.
 * Each test calls a static factory directly and inspects the result, so no host or shared state is
 * involved.
 */
using Morrowick.Orbelin.Common.Core;
using Morrowick.Orbelin.Common.Utility;

namespace Morrowick.Orbelin.Common.Tests.Core;

public sealed class ExceptionFactoryTests
{
    [Theory]
    [InlineData("", "mod is out of range with a value of 0")]
    [InlineData("   ", "mod is out of range with a value of 0")]
    [InlineData("Right-hand side operand a modulo operation cannot be 0.",
        "mod is out of range with a value of 0\nDetails: Right-hand side operand a modulo operation cannot be 0.")]
    public void Argument_out_of_range_message_appends_details_only_when_given(string details, string expected)
    {
        var e = OrbelinCommonException.FromArgumentOutOfRange("mod", 0, details);

        Assert.Equal(expected, e.Message);
        Assert.IsAssignableFrom<OrbelinException>(e);
        var inner = Assert.IsType<ArgumentOutOfRangeException>(e.InnerException);
        Assert.Equal("mod", inner.ParamName);
        Assert.Equal(0, inner.ActualValue);
        // Only the start is compared, because ArgumentOutOfRangeException appends its own text
        // about the parameter and actual value to Message.
        Assert.StartsWith(expected, inner.Message);
    }

    [Fact]
    public void Not_supported_carries_the_message_inside_and_out()
    {
        var e = OrbelinCommonException.FromNotSupported("StateMachine: already transitioning");

        Assert.Equal("StateMachine: already transitioning", e.Message);
        Assert.Equal("StateMachine: already transitioning", Assert.IsType<NotSupportedException>(e.InnerException).Message);
    }
}
