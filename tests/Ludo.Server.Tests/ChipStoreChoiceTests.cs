/*
 * Checks the ChipShop:LocalStoreClosed setting that CreateBuilder derives from the listening
 * addresses, the environment and the operator's consent; the host is not built or started.
 */
using Microsoft.Extensions.Configuration;

namespace Ludo.Server.Tests;

/// <summary>A host that serves other machines sells no chips through the local stand-in store unless the operator says so.</summary>
public sealed class ChipStoreChoiceTests
{
    /// <summary>
    /// One public address among several is enough to close the store, while Development leaves it
    /// open even on a public one.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:0", "Production", null, true)]
    [InlineData("http://127.0.0.1:0;http://[::]:0", "Production", null, true)]
    [InlineData("http://0.0.0.0:0", "Production", "true", false)]
    [InlineData("http://0.0.0.0:0", "Development", null, false)]
    [InlineData("http://127.0.0.1:0", "Production", null, false)]
    [InlineData("http://localhost:0;http://[::1]:0", "Production", null, false)]
    public void The_local_store_closes_on_a_public_address_without_the_operators_consent(string urls, string environment, string? allow, bool closed)
    {
        // Payments consent is given in each row, since a public Production address without it
        // makes CreateBuilder throw before the flag can be read.
        var settings = new Dictionary<string, string?>
        {
            ["GameServer:Enabled"] = "false",
            ["Payments:AllowLocalGateway"] = "true",
            ["ChipShop:AllowLocalStore"] = allow,
        };

        var builder = LudoServerHost.CreateBuilder(["--urls=" + urls, "--environment=" + environment], settings);

        Assert.Equal(closed, builder.Configuration.GetValue<bool>("ChipShop:LocalStoreClosed"));
    }
}
