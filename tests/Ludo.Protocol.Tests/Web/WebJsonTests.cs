/*
 * Checks that WebJson.Write leaves non-ASCII text readable in the reply while still escaping
 * markup and omitting an unset field.
 */
using Ludo.Protocol.Web;

namespace Ludo.Protocol.Tests.Web;

public sealed class WebJsonTests
{
    [Fact]
    public void Replies_write_text_as_text_and_keep_the_characters_that_matter_in_html_escaped()
    {
        string json = WebJson.Write(new ApiBase { status = false, message = "Please enter minimum ₹10 <b>जल्दी</b>" });

        Assert.Contains("₹10", json, StringComparison.Ordinal);
        Assert.Contains("जल्दी", json, StringComparison.Ordinal);
        Assert.DoesNotContain("\\u20B9", json, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("<b>", json, StringComparison.Ordinal);
        // The reply above does not set wait, so the key itself must be absent.
        Assert.DoesNotContain("\"wait\"", json, StringComparison.Ordinal);
    }
}
