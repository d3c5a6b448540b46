/*
 * Checks that MessageText.Cut leaves an empty or 80-character value alone and shortens a huge one,
 * quoting its full length.
 */
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public class MessageTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(80)]
    public void A_value_up_to_the_limit_is_quoted_whole(int length)
    {
        var value = new string('x', length);
        Assert.Equal(value, MessageText.Cut(value));
    }

    [Fact]
    public void A_long_value_keeps_its_start_and_says_its_full_length()
    {
        // 5 + 5 × 1,048,576 makes the 5,242,885 characters quoted below.
        var value = "kind-" + new string('x', 5 * 1024 * 1024);
        var cut = MessageText.Cut(value);
        Assert.StartsWith("kind-xxx", cut);
        Assert.EndsWith("… (5,242,885 characters)", cut);
        Assert.True(cut.Length < 120, cut);
    }
}
