/*
 * Checks which texts GameUtil.IsValidEmail accepts, including empty and null input.
 */
using Ludo.Client.Ui.Utilities;

namespace Ludo.Client.Tests.Ui.Utilities;

public class EmailCheckTests
{
    /// <summary>
    /// Two- and three-letter endings pass in either case, but the six-letter "museum" is refused. A
    /// bracketed IPv4 host passes, and null gives false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("First.Last-1_x@Mail.Example.IN", true)]
    [InlineData("a@b.co", true)]
    [InlineData("user@[192.168.0.1]", true)]
    [InlineData("user@example.museum", false)]
    [InlineData("user@example", false)]
    [InlineData("user example@example.com", false)]
    [InlineData("@example.com", false)]
    [InlineData("user@@example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Addresses_are_checked_against_the_pattern(string? text, bool valid)
    {
        Assert.Equal(valid, GameUtil.IsValidEmail(text));
    }
}
