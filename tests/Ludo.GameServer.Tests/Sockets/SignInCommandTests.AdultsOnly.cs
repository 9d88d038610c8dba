/*
 * Runs each date-of-birth case over three ways of making an account: signed HTTP calls for the
 * mobile number, and game-server register messages for e-mail and for a provider's identity. A
 * fake clock fixed at one moment decides who is 18, and the host and the request signing both use
 * it. Whatever the road, the answer is reduced to a pair of "made" and "message", so one pair of
 * assertions serves all the cases.
 */
using System.Net.Http.Json;
using Ludo.Protocol.Signing;
using Ludo.Protocol.Web;
using Ludo.WebService.SocialSignIn;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Sockets;

// Every road that makes an account makes it only for an adult: by mobile number on the web service, by e-mail and by
// a provider's identity on the game server.
public partial class SignInCommandTests
{
    /// <summary>
    /// The test gives this value to the host as its signature secret and PostSignedAsync signs with
    /// it, so both sides must keep using the one constant.
    /// </summary>
    private const string Secret = "7391046285";

    // 1 December 2026, 10:00 in India: someone born on 1 December 2008 turns 18 today.
    private static readonly DateTimeOffset Today = new(2026, 12, 1, 10, 0, 0, TimeSpan.FromMinutes(330));

    /// <summary>
    /// Crosses three roads with four dates, giving twelve cases. A null third value means the
    /// account must be made; otherwise it is the exact refusal message expected.
    /// </summary>
    public static TheoryData<string, string, string?> AgeCases()
    {
        var cases = new TheoryData<string, string, string?>();
        foreach (string road in new[] { "mobile", "e-mail", "provider" })
        {
            // Dates are day first: 2 December 2008 turns 18 one day after the fixed clock, so it
            // is refused, while the next row turns 18 on that very day and passes.
            cases.Add(road, "02/12/2008", AgeRule.UnderAge);
            cases.Add(road, "01/12/2008", null);
            cases.Add(road, "", AgeRule.EnterDateOfBirth);
            // The shape is right but February has no 31st day, so it gets the same answer as an
            // empty date.
            cases.Add(road, "31/02/2000", AgeRule.EnterDateOfBirth);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(AgeCases))]
    public async Task Every_road_that_makes_an_account_asks_the_date_of_birth_and_refuses_anyone_under_18(string road, string dob, string? refusal)
    {
        var time = new FakeTimeProvider(Today);
        // The social setting serves the provider road and the secret serves the mobile one; the
        // host takes the same fake clock that signs requests and issues the identity.
        await using ServerHost host = await ServerHost.StartAsync(
            new Dictionary<string, string?> { ["Social:LocalStandIn"] = "true", ["Security:SignatureSecret"] = Secret }, time);

        await using TestClient client = await ConnectedAsync(host);
        (bool made, string message) = road switch
        {
            "mobile" => await RegisterByMobileAsync(host, time, "9876500021", dob),
            "e-mail" => Outcome(await RegisterAsync(client, Email, Password, dob: dob)),
            _ => Outcome(await SocialRegisterAsync(client, "GOOGLE",
                host.Services.GetRequiredService<LocalIdentityProvider>().Issue("GOOGLE", "neha@example.com", "Neha Verma", time.GetUtcNow()), dob)),
        };

        // On success the message is replaced by null on the actual side, so its wording does not
        // matter; on refusal both the flag and the exact text must match.
        Assert.Equal((refusal is null, refusal), (made, refusal is null ? null : message));
        // The accepted input 01/12/2008 must be stored as 2008-12-01, which also shows that the
        // day was read before the month.
        Assert.Equal(refusal is null ? 1 : 0, await host.Data.Database.ReadAsync(connection =>
            Dapper.SqlMapper.ExecuteScalarAsync<int>(connection, "SELECT COUNT(*) FROM players WHERE dob = '2008-12-01'")));
    }

    /// <summary>
    /// The reply's command decides whether an account was made: Register means yes, and the only
    /// other command the helpers let through is RegisterError.
    /// </summary>
    private static (bool Made, string Message) Outcome(Protocol.Messages.KXEvent reply) =>
        (reply.Command == Protocol.Messages.SystemCommands.Register, reply.Data.GetUtfString("message"));

    /// <summary>The app's mobile road: an OTP to the number, its verification, then the registration form.</summary>
    private static async Task<(bool Made, string Message)> RegisterByMobileAsync(ServerHost host, TimeProvider time, string mobileNo, string dob)
    {
        using var http = new HttpClient { BaseAddress = host.WebAddress };
        string code = (await PostSignedAsync(http, time, "otplogin/getmobileotp", new() { ["mobileNo"] = mobileNo })).data!.GetValue<string>();
        // The OTP is read from the host's SMS outbox. The last line starting with the number and a
        // space is the newest; for a ten-digit number the OTP begins at index 11.
        string otp = File.ReadAllLines(Path.Combine(host.Folder, "sms-outbox.log")).Last(line => line.StartsWith(mobileNo + " ", StringComparison.Ordinal))[(mobileNo.Length + 1)..];
        // The reply is not checked here; the same code and OTP go again with the registration
        // form, whose answer is the one returned.
        await PostSignedAsync(http, time, "otplogin/verify-mobile-login-otp", new() { ["mobileNo"] = mobileNo, ["code"] = code, ["otp"] = otp });
        ApiBase registered = await PostSignedAsync(http, time, "registration/mobile", new()
        {
            ["mobileNo"] = mobileNo, ["code"] = code, ["otp"] = otp, ["fullName"] = "Asha Rao", ["state"] = "Delhi", ["dob"] = dob,
            ["socialType"] = "MOBILE_OTP", ["deviceId"] = "dev-1",
        });
        return (registered.status, registered.message ?? "");
    }

    private static async Task<ApiBase> PostSignedAsync(HttpClient http, TimeProvider time, string path, Dictionary<string, string> form)
    {
        var address = new Uri(http.BaseAddress!, "api/v1/" + path + "?_version=1.0&_platform=Desktop");
        using var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(form) };
        // Method, full address with its query, and form are signed as they are sent, so a change
        // to any of them must come before this line.
        RequestSignature.Sign(Secret, "POST", address, form, time).AddTo(request.Headers);
        using HttpResponseMessage response = await http.SendAsync(request);
        return (await response.Content.ReadFromJsonAsync<ApiBase>())!;
    }
}
