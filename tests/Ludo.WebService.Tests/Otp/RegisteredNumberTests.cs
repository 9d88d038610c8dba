/*
 * Compares what the service answers about a registered number with what it answers about a free
 * one, and fails on any difference in status or message. One test goes through a signed-in
 * player's change of number, the other through registration with a code that was never issued. The
 * outbox file is also checked, since a text to the registered number would reach its owner.
 */
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Otp;

/// <summary>Until its OTP is verified, nothing the service answers tells whether a number is registered.</summary>
public sealed class RegisteredNumberTests : ServiceUnderTest
{
    private const string Registered = "9876543210";
    private const string Free = "9876543211";

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task Verifying_someone_else_s_number_is_answered_as_a_free_one_and_texts_nobody()
    {
        await RegisterAsync(Registered);
        var asker = await RegisterAsync("9000000001");
        // Counted after both registrations, so that the OTPs they sent are skipped in the final
        // check.
        var smsBefore = File.ReadAllLines(OutboxPath).Length;

        var answers = new List<string>();
        foreach (var number in new[] { Registered, Free })
        {
            // Steps past the 30-second wait between OTPs, so neither number is refused merely for
            // being asked about too soon.
            Clock.Advance(TimeSpan.FromSeconds(31));
            var (_, sent) = await PostAsync("verification-mobile-otp-send", new Dictionary<string, string> { ["token"] = asker, ["mobileNo"] = number });
            var (_, guessed) = await PostAsync("verification-mobile-otp/handler", new Dictionary<string, string>
            {
                ["token"] = asker, ["code"] = sent.data!.GetValue<string>(), ["otp"] = "000000",
            });
            // The number itself is replaced by N, because a message that repeats it would
            // otherwise differ between the two rounds.
            answers.Add($"{sent.status} {sent.message!.Replace(number, "N", StringComparison.Ordinal)} | {guessed.status} {guessed.message}");
        }

        Assert.Equal(answers[0], answers[1]);
        Assert.DoesNotContain(File.ReadAllLines(OutboxPath).Skip(smsBefore), line => line.StartsWith(Registered, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Registering_without_a_verified_otp_is_answered_alike_for_registered_and_free_numbers()
    {
        await RegisterAsync(Registered);

        var (_, taken) = await PostAsync("registration/mobile", RegistrationForm(Registered, "no-such-code", "123456"));
        var (_, free) = await PostAsync("registration/mobile", RegistrationForm(Free, "no-such-code", "123456"));

        Assert.Equal((false, free.message), (taken.status, taken.message));
    }
}
