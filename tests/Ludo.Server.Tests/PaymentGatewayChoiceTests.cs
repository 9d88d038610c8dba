/*
 * Checks that CreateBuilder itself throws when a public address would be served with the local
 * payment gateway and no consent is set; nothing is started.
 */
namespace Ludo.Server.Tests;

/// <summary>A host that serves other machines takes no deposits through the local stand-in unless the operator says so.</summary>
public sealed class PaymentGatewayChoiceTests
{
    /// <summary>
    /// An unset gateway counts as local. One public address in the list is enough, and another
    /// gateway needs no consent.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0", null, null, true)]
    [InlineData("http://127.0.0.1:0;http://[::]:0", "local", null, true)]
    [InlineData("http://0.0.0.0:0", "local", "true", false)]
    [InlineData("http://127.0.0.1:0", null, null, false)]
    [InlineData("http://localhost:0;http://[::1]:0", null, null, false)]
    [InlineData("http://0.0.0.0:0", "provider", null, false)]
    public void The_local_gateway_is_refused_on_a_public_address_without_the_operators_consent(
        string urls, string? gateway, string? allow, bool refused)
    {
        var settings = new Dictionary<string, string?>
        {
            ["GameServer:Enabled"] = "false",
            ["Payments:Gateway"] = gateway,
            ["Payments:AllowLocalGateway"] = allow,
        };

        // Recorded first, so one body serves refused and accepted rows; the message has to name
        // the setting that gives consent.
        var error = Record.Exception(() => LudoServerHost.CreateBuilder(["--urls=" + urls, "--environment=Production"], settings));

        if (refused)
        {
            Assert.Contains("Payments:AllowLocalGateway", Assert.IsType<InvalidOperationException>(error).Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Null(error);
        }
    }
}
