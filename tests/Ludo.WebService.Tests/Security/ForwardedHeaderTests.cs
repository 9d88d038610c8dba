/*
 * Checks whose address the per-minute limit counts when a call carries a forwarded address. The
 * limit is 2, and trust is given to one single proxy address and one range. AcceptedAsync sends
 * calls as a chosen peer and counts those answered with 200, and the tests compare that count with
 * the limit.
 */
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Security;

/// <summary>Behind the configured TLS proxy every player has an own limit; the header from anyone else changes nothing.</summary>
public sealed class ForwardedHeaderTests : ServiceUnderTest
{
    private const string Proxy = "10.0.0.1";

    protected override int OtpRequestsPerMinute => 2;

    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>
    {
        ["WebService:TrustedProxies:0"] = Proxy,
        ["WebService:TrustedProxies:1"] = "10.1.0.0/16",
    };

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    private async Task<int> AcceptedAsync(string peer, string? forwardedFor, int tries)
    {
        var accepted = 0;
        for (var i = 0; i < tries; i++)
        {
            // The OTP is a made-up one, but a wrong OTP is also answered with 200, so the status
            // tells only whether the limit let the call through.
            var (status, _) = await PostFromAsync(peer, "otplogin/verify-mobile-login-otp",
                new Dictionary<string, string> { ["mobileNo"] = "9800000000", ["code"] = "c", ["otp"] = "123456" }, forwardedFor);
            accepted += status == System.Net.HttpStatusCode.OK ? 1 : 0;
        }

        return accepted;
    }

    [Theory]
    [InlineData(Proxy)]
    [InlineData("10.1.2.3")]
    public async Task Players_behind_a_trusted_proxy_each_get_their_own_limit(string proxy)
    {
        Assert.Equal(2, await AcceptedAsync(proxy, "203.0.113.7", 3));
        Assert.Equal(2, await AcceptedAsync(proxy, "203.0.113.8", 3));
    }

    [Fact]
    public async Task A_forwarded_header_from_an_untrusted_peer_is_ignored()
    {
        Assert.Equal(2, await AcceptedAsync("10.9.9.9", "203.0.113.7", 2));
        Assert.Equal(0, await AcceptedAsync("10.9.9.9", "203.0.113.99", 2));
    }
}
