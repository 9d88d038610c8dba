/*
 * Plays each scenario against two service instances on one PostgreSQL database: the one the base
 * class runs and a second one that the theory starts. The theory picks a scenario by its name in
 * Shared and hands the second instance to the matching private method, which acts at one instance
 * and asserts the effect at the other. In the request helpers an instance left out or null means
 * the first one. DatabaseSettingsAsync has to write the key-ring certificate before it returns,
 * because the settings only carry its path. Clock is moved by hand where a limit or a waiting time
 * has to run out.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;

using Ludo.Data.Otp;
using Ludo.Protocol.Web;
using Ludo.TestSupport;
using Ludo.WebService.Ops;
using Ludo.WebService.Pages;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Scaling;

/// <summary>
/// Two instances of the service on one PostgreSQL database, as behind a load balancer: what a player or an attacker
/// earns at one instance holds at the other, each with a data folder of its own.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class TwoInstancesTests(PostgresCluster cluster) : ServiceUnderTest
{
    /// <summary>
    /// Serves both as the configured limit and as the number of calls LimitedEverywhereAsync
    /// spends, so the two cannot drift apart.
    /// </summary>
    private const int Limit = 30;
    private const string Mobile = "9876543210";
    private const string CertificatePassword = "key-ring-test";

    protected override int OtpRequestsPerMinute => Limit;

    /// <summary>The database, and the certificate the key ring is stored encrypted to, which every instance is given.</summary>
    protected override async Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync()
    {
        // The folder has to exist before the certificate is written, since WriteAllBytesAsync
        // creates the file but not its directory.
        Directory.CreateDirectory(DataFolderPath);
        var certificatePath = Path.Combine(DataFolderPath, "key-ring.pfx");
        using (var certificate = LoopbackCertificate.Create())
        {
            // The PFX form holds the private key as well as the certificate; an instance needs it
            // to decrypt key-ring entries that the other one encrypted. Once the bytes are on disk
            // the certificate object can be disposed.
            await File.WriteAllBytesAsync(certificatePath, certificate.Export(X509ContentType.Pfx, CertificatePassword));
        }

        // The settings are copied so the two key-ring entries can be added; the index form
        // replaces an entry of the same name instead of throwing.
        return new Dictionary<string, string?>(await Postgres(cluster))
        {
            ["Security:KeyRingCertificatePath"] = certificatePath,
            ["Security:KeyRingCertificatePassword"] = CertificatePassword,
        };
    }

    /// <summary>
    /// Each name must equal an arm of the switch below, letter for letter. A name without an arm
    /// throws there, so a misspelt scenario fails instead of passing with nothing checked.
    /// </summary>
    public static TheoryData<string> Shared =>
        ["a request's nonce", "the address limit", "an OTP lock-out", "a sent OTP", "a page sign-in code", "an operator's second factor and session", "an uploaded picture"];

    [Theory]
    [MemberData(nameof(Shared))]
    public async Task What_one_instance_records_holds_at_the_other(string shared)
    {
        var second = StartAnotherInstance();
        await (shared switch
        {
            "a request's nonce" => ReplayedElsewhereAsync(second),
            "the address limit" => LimitedEverywhereAsync(second),
            "an OTP lock-out" => LockedOutEverywhereAsync(second),
            "a sent OTP" => VerifiedElsewhereAsync(second),
            "a page sign-in code" => RedeemedOnceAnywhereAsync(second),
            "an operator's second factor and session" => SignedInElsewhereAsync(second),
            "an uploaded picture" => ServedElsewhereAsync(second),
            _ => throw new ArgumentOutOfRangeException(nameof(shared), shared, null),
        });
    }

    /// <summary>
    /// The replay has the same address, body and headers as the accepted request, so its signature
    /// still fits; the 401 can then only come from the nonce that the first instance recorded.
    /// </summary>
    private async Task ReplayedElsewhereAsync(ServiceInstance second)
    {
        using var original = SignNow(OtpRequest(), Number(Mobile));
        // A request message can be sent only once, so the replay is a new message and needs the
        // signed headers kept apart. They are listed before sending, when they are just what
        // signing put there.
        var captured = original.Headers.ToList();
        Assert.Equal(HttpStatusCode.OK, (await SendAsync(original)).Status);

        using var replay = OtpRequest();
        foreach (var (name, values) in captured)
        {
            // Added without validation so that the signature goes over exactly as it was, not
            // parsed or reformatted.
            replay.Headers.TryAddWithoutValidation(name, values);
        }

        Assert.Equal(HttpStatusCode.Unauthorized, (await SendAsync(replay, second)).Status);
    }

    /// <summary>
    /// The calls alternate between the instances, 15 at each for a limit of 30. Instances that
    /// counted separately would both have 15 calls left, so a refusal of the next call at both
    /// shows that the count is shared.
    /// </summary>
    private async Task LimitedEverywhereAsync(ServiceInstance second)
    {
        for (var call = 0; call < Limit; call++)
        {
            // Even calls go to the first instance and odd ones to the second. A code that was
            // never sent is still answered with 200 and a message, so until the limit is reached
            // the status stays OK.
            var (status, reply) = await VerifyAsync("unknown", "000000", call % 2 == 0 ? null : second);
            Assert.Equal((HttpStatusCode.OK, "Invalid OTP. Please ask for a new one."), (status, reply.message));
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, (await VerifyAsync("unknown", "000000")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await VerifyAsync("unknown", "000000", second)).Status);

        // One minute later the calls above no longer count, and both instances accept again.
        Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, (await VerifyAsync("unknown", "000000")).Status);
        Assert.Equal(HttpStatusCode.OK, (await VerifyAsync("unknown", "000000", second)).Status);
    }

    private async Task LockedOutEverywhereAsync(ServiceInstance second)
    {
        // Each round asks for a new OTP and spends its wrong tries, adding MaxWrongTries to the
        // total until the hourly number is reached. Were that number not a multiple of
        // MaxWrongTries, the last round would go past it.
        for (var guesses = 0; guesses < OtpStore.MaxWrongPerAddressPerHour; guesses += OtpStore.MaxWrongTries)
        {
            var code = await SendOtpAsync(Mobile);
            for (var guess = 0; guess < OtpStore.MaxWrongTries; guess++)
            {
                // Guesses run 999990, 999991 and so on; they keep six digits as long as
                // MaxWrongTries is at most 10.
                await VerifyAsync(code, "99999" + guess.ToString(CultureInfo.InvariantCulture));
            }

            // The next round asks for the same mobile number again, so the resend gap has to pass
            // first.
            Clock.Advance(OtpStore.ResendGap);
        }

        // This OTP is sent by the second instance, so it is read from that instance's outbox. It
        // is the right one, and its refusal therefore comes from the wrong guesses made at the
        // first instance.
        var (_, sent) = await PostAsync("otplogin/getmobileotp", Number(Mobile), via: second);
        var (_, locked) = await VerifyAsync(sent.data!.GetValue<string>(), OtpFromOutbox(Mobile, second), second);

        Assert.Equal((false, "Too many wrong OTPs. Please try again in an hour."), (locked.status, locked.message));
    }

    /// <summary>
    /// Verifying does not use an OTP up, registering does: the same code and OTP pass at the second
    /// instance, then register an account at the first, and only after that are they refused at the
    /// second as already used.
    /// </summary>
    private async Task VerifiedElsewhereAsync(ServiceInstance second)
    {
        var code = await SendOtpAsync(Mobile);
        var otp = OtpFromOutbox(Mobile);

        var (_, verified) = await VerifyAsync(code, otp, second);
        var (_, registered) = await PostAsync("registration/mobile", RegistrationForm(Mobile, code, otp));
        var (_, again) = await VerifyAsync(code, otp, second);

        Assert.True(verified.status, verified.message);
        Assert.True(registered.status, registered.message);
        Assert.Equal((false, "This OTP was already used. Please ask for a new one."), (again.status, again.message));
    }

    private async Task RedeemedOnceAnywhereAsync(ServiceInstance second)
    {
        var token = await RegisterAsync(Mobile);
        var (_, reply) = await PostAsync("web/signinlink", Token(token));
        var link = reply.DataAs<SignInLinkReply>()!.link;

        // The order matters: the link was made at the first instance and its single use is spent
        // here at the second, so both later requests must get 401.
        using var redeemed = await second.Http.GetAsync(link);
        using var again = await Http.GetAsync(link);
        using var againElsewhere = await second.Http.GetAsync(link);

        // Seeing the redirect itself, with its cookie, depends on a client that does not follow
        // redirects.
        Assert.Equal(HttpStatusCode.Redirect, redeemed.StatusCode);
        Assert.Contains(redeemed.Headers.GetValues("Set-Cookie"), cookie => cookie.StartsWith(PageSignIn.CookieName + "=", StringComparison.Ordinal));
        Assert.Equal((HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized), (again.StatusCode, againElsewhere.StatusCode));
    }

    /// <summary>An operator added at one instance (the second factor protected there) signs in at the other, and the session works at the first.</summary>
    private async Task SignedInElsewhereAsync(ServiceInstance second)
    {
        const string password = "correct horse battery";
        using var printed = new StringWriter();
        // The command takes the password as a line from the reader, hence the line end; exit code
        // 0 means that the operator was added.
        Assert.Equal(0, await OperatorCommand.RunAsync(Services, ["ops", "add", "ravi.ops"], new StringReader(password + "\n"), printed, interactive: false));
        // The secret is what follows the last ": " of the one line with this wording. Single
        // throws when no line or more than one matches, so changed output fails here.
        var base32 = printed.ToString().Split('\n').Single(line => line.Contains("shown only now", StringComparison.Ordinal)).Split(": ")[^1].Trim();

        // The one-time code is computed for the time on Clock, not the machine's, to match the
        // time the service goes by.
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["name"] = "ravi.ops", ["password"] = password, ["code"] = SecondFactor.CodeAt(base32, Clock.GetUtcNow()),
        });
        using var signIn = await second.Http.PostAsync(OpsEndpoints.LoginPath, form);
        Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        var session = signIn.Headers.GetValues("Set-Cookie").Single(cookie => cookie.StartsWith(OpsEndpoints.SessionCookie + "=", StringComparison.Ordinal));
        using var page = new HttpRequestMessage(HttpMethod.Get, "/ops/");
        // A Cookie header carries only name and value, so everything from the first semicolon of
        // Set-Cookie is cut off: "s=abc; path=/" becomes "s=abc".
        page.Headers.Add("Cookie", session[..session.IndexOf(';', StringComparison.Ordinal)]);
        using var opened = await Http.SendAsync(page);

        Assert.Equal(HttpStatusCode.OK, opened.StatusCode);
        var stored = await Data.Database.ReadAsync(c => Dapper.SqlMapper.QueryAsync<string>(c, "SELECT xml FROM protection_keys"));
        // Checked first because Assert.All passes on an empty list, which would prove nothing
        // about encryption.
        Assert.NotEmpty(stored);
        // Every stored key must hold an encrypted block and no plain value element, which is where
        // an unencrypted key would show its secret. The XML is the failure message.
        Assert.All(stored, key => Assert.True(key.Contains("EncryptedData", StringComparison.Ordinal) && !key.Contains("<value>", StringComparison.Ordinal), key));
    }

    private async Task ServedElsewhereAsync(ServiceInstance second)
    {
        var token = await RegisterAsync(Mobile);
        var uploaded = await PostMultipartAsync("profileimageupdate", Token(token), Pictures.Encoded(64, 64));

        // Only the path of the returned link is used, so the request goes to the second instance's
        // own address and not to the host named in the link.
        using var served = await second.Http.GetAsync(new Uri(uploaded.data!.GetValue<string>()).AbsolutePath);

        Assert.Equal((HttpStatusCode.OK, "image/png"), (served.StatusCode, served.Content.Headers.ContentType?.MediaType));
    }

    private static Dictionary<string, string> Number(string mobileNo) => new() { ["mobileNo"] = mobileNo };

    /// <summary>
    /// Builds a new, unsigned message with the same address and body each time, which lets a replay
    /// differ from its first run in nothing but the message object.
    /// </summary>
    private static HttpRequestMessage OtpRequest() =>
        new(HttpMethod.Post, "api/v1/otplogin/getmobileotp" + AddressQuery) { Content = new FormUrlEncodedContent(Number(Mobile)) };

    private Task<(HttpStatusCode Status, ApiBase Reply)> VerifyAsync(string code, string otp, ServiceInstance? via = null) =>
        PostAsync("otplogin/verify-mobile-login-otp", new Dictionary<string, string> { ["mobileNo"] = Mobile, ["code"] = code, ["otp"] = otp }, via: via);
}
