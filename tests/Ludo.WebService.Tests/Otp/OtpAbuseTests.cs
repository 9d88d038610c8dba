/*
 * Sends OTP calls from chosen peer addresses to check that limits fall on the address that misuses
 * the service. One test lets a stranger use up its wrong tries on a number while the owner's
 * earlier OTP stays usable. The other spends the daily SMS budgets set here and listens to the
 * refusal metric while doing so. Both depend on the order of calls, because tries and sends add up
 * within a test.
 */
using System.Diagnostics.Metrics;
using System.Net;

using Ludo.Data.Otp;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Otp;

/// <summary>Somebody else asking for, guessing at or spending OTPs never keeps a number's owner out.</summary>
public sealed class OtpAbuseTests : ServiceUnderTest
{
    private const string Owner = "10.1.1.1";
    private const string Stranger = "10.2.2.2";
    private const string Mobile = "9876543210";

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// The address budget is smaller than the service's, so one address runs out first and a second
    /// one then exhausts the rest: 8 + 4 = 12.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>
    {
        ["WebService:SmsPerAddressPerDay"] = "8",
        ["WebService:SmsPerDay"] = "12",
    };

    private static Dictionary<string, string> Number(string mobileNo) => new() { ["mobileNo"] = mobileNo };

    private Task<(HttpStatusCode Status, Ludo.Protocol.Web.ApiBase Reply)> AskAsync(string peer, string mobileNo) =>
        PostFromAsync(peer, "otplogin/getmobileotp", Number(mobileNo));

    private Task<(HttpStatusCode Status, Ludo.Protocol.Web.ApiBase Reply)> VerifyAsync(string peer, string code, string otp) =>
        PostFromAsync(peer, "otplogin/verify-mobile-login-otp", new Dictionary<string, string> { ["mobileNo"] = Mobile, ["code"] = code, ["otp"] = otp });

    [Fact]
    public async Task A_stranger_asking_for_and_guessing_at_a_number_leaves_its_owner_s_otp_valid()
    {
        var (_, mine) = await AskAsync(Owner, Mobile);
        // Read while the outbox holds only this OTP for the number; the stranger's requests below
        // add more for the same number.
        var ownersOtp = OtpFromOutbox(Mobile);
        var ownersCode = mine.data!.GetValue<string>();

        // Fifteen wrong tries over three OTPs of its own lock the stranger out, not the number.
        for (var round = 0; round < 3; round++)
        {
            // One second past the 30-second wait between OTPs for a number. The four advances add
            // up to 124 seconds, well inside the ten minutes after which the owner's OTP would
            // expire.
            Clock.Advance(TimeSpan.FromSeconds(31));
            var (_, theirs) = await AskAsync(Stranger, Mobile);
            Assert.True(theirs.status, theirs.message);
            for (var guess = 0; guess < OtpStore.MaxWrongTries; guess++)
            {
                await VerifyAsync(Stranger, theirs.data!.GetValue<string>(), guess.ToString("D6", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        Clock.Advance(TimeSpan.FromSeconds(31));
        var (_, locked) = await AskAsync(Stranger, Mobile);
        // The stranger now submits the right OTP with its own fresh code, so the refusal can come
        // only from the lockout and not from a wrong guess.
        var (_, lockedOut) = await VerifyAsync(Stranger, locked.data!.GetValue<string>(), OtpFromOutbox(Mobile));
        var (_, signedIn) = await VerifyAsync(Owner, ownersCode, ownersOtp);

        Assert.False(lockedOut.status);
        Assert.StartsWith("Too many wrong OTPs", lockedOut.message, StringComparison.Ordinal);
        Assert.True(signedIn.status, signedIn.message);
    }

    [Fact]
    public async Task The_daily_sms_budgets_of_an_address_and_of_the_service_refuse_further_sends_and_alert_the_operators()
    {
        using var alerts = new MeterListener();
        var refused = new List<string?>();
        // Must be set before Start, which reports the instruments that already exist through this
        // callback; later ones arrive here as they are created.
        alerts.InstrumentPublished = (instrument, listener) =>
        {
            if (instrument.Name == "ludo.sms.budget_refused")
            {
                listener.EnableMeasurementEvents(instrument);
            }
        };
        // Receives only measurements recorded as long. The first tag says which budget refused,
        // and the entries keep the order of the refusals.
        alerts.SetMeasurementEventCallback<long>((_, _, tags, _) => refused.Add(tags[0].Value as string));
        alerts.Start();

        var byOne = new List<bool>();
        for (var i = 0; i < 9; i++)
        {
            byOne.Add((await AskAsync(Owner, "98000000" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture))).Reply.status);
        }

        var byOther = new List<bool>();
        for (var i = 0; i < 5; i++)
        {
            byOther.Add((await AskAsync(Stranger, "97000000" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture))).Reply.status);
        }

        // A third address that has sent nothing is refused as well, so the service's budget is
        // what stops it. The refusal is an ordinary 200 reply with a false status, not an HTTP
        // error.
        var (status, last) = await AskAsync("10.3.3.3", "9600000000");
        Assert.Equal([true, true, true, true, true, true, true, true, false], byOne);
        Assert.Equal([true, true, true, true, false], byOther);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.False(last.status);
        Assert.Equal("We cannot send more OTPs right now. Please try again later.", last.message);
        // One refusal for the owner's ninth request, then one each for the stranger's fifth and
        // the third address's first.
        Assert.Equal(["address", "service", "service"], refused);
        Assert.Equal(12, File.ReadAllLines(OutboxPath).Length);
    }
}
