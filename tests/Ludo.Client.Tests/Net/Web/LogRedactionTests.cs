/*
 * Checks that credentials are masked in reply bodies before they are logged.
 */
using Ludo.Client.Net.Web;

namespace Ludo.Client.Tests.Net.Web;

public sealed class LogRedactionTests
{
    /// <summary>
    /// Masking goes by key, so a name whose value is "token" stays. An escaped quote does not end
    /// the value early, and space before the colon is dropped.
    /// </summary>
    [Theory]
    [InlineData("""{"status":true,"data":{"token":"abc\"def","id":4}}""", """{"status":true,"data":{"token":"***","id":4}}""")]
    [InlineData("""{"accessToken" : "x","password":"p","fullName":"token"}""", """{"accessToken":"***","password":"***","fullName":"token"}""")]
    [InlineData("""{"status":false}""", """{"status":false}""")]
    public void Credentials_are_masked_and_everything_else_kept(string body, string logged) =>
        Assert.Equal(logged, LogRedaction.Redact(body));
}
