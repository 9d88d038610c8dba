/*
 * Checks the per-minute limit on OTP calls from one address, lowered here to three so that the
 * fourth call exceeds it.
 */
using System.Net;

using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Otp;

public sealed class AddressLimitTests : ServiceUnderTest
{
    protected override int OtpRequestsPerMinute => 3;

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task One_address_asking_for_otps_too_often_gets_http_429()
    {
        // Each call names another number, 9800000000 to 9800000002, so only the shared address
        // links them.
        for (var i = 0; i < 3; i++)
        {
            var (status, _) = await PostAsync("otplogin/getmobileotp", new Dictionary<string, string> { ["mobileNo"] = "980000000" + i });
            Assert.Equal(HttpStatusCode.OK, status);
        }

        // The fourth call goes to the verify address, which shows that asking and verifying draw
        // on one count.
        var (limited, reply) = await PostAsync("otplogin/verify-mobile-login-otp", new Dictionary<string, string>
        {
            ["mobileNo"] = "9800000000", ["code"] = "x", ["otp"] = "123456",
        });

        Assert.Equal(HttpStatusCode.TooManyRequests, limited);
        Assert.False(reply.status);
    }
}
