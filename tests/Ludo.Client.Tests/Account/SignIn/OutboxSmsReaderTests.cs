/*
 * Checks how lines appended to an outbox file become text messages, and how a one-time code is
 * taken from such a message. A reader is built on a path, and each Poll raises Received for the
 * complete lines added since the last one. OtpFiller then finds the code in the text and decides
 * whether it belongs to the number being verified. Every test has its own temporary folder,
 * deleted on disposal.
 */
using Ludo.Client.Account.SignIn.Sms;

namespace Ludo.Client.Tests.Account.SignIn;

/// <summary>The desktop's SMS stand-in reads the local service's outbox as the phone would receive texts.</summary>
public sealed class OutboxSmsReaderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-outbox-").FullName;

    private string Outbox => Path.Combine(_folder, "sms-outbox.log");

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void Only_lines_written_after_start_arrive_and_a_half_written_line_waits_for_its_end()
    {
        // Written before the reader exists, so 111111 must not be delivered.
        File.WriteAllText(Outbox, "9876543210 111111\n");
        var reader = new OutboxSmsReader(Outbox);
        var received = new List<SmsMessage>();
        reader.Received += received.Add;

        // The second line is cut inside its number: "98765" waits, and "43211 333333" with its
        // line end completes it as 9876543211 with code 333333.
        File.AppendAllText(Outbox, "9876543210 222222\n98765");
        reader.Poll();
        File.AppendAllText(Outbox, "43211 333333\n");
        reader.Poll();
        // Polling again with nothing new must not deliver the last message twice.
        reader.Poll();

        Assert.Equal(
            [new SmsMessage("9876543210", "222222 is the OTP for your G account."), new SmsMessage("9876543211", "333333 is the OTP for your G account.")],
            received);
        Assert.Equal(["222222", "333333"], received.Select(m => OtpFiller.CodeIn(m.Message)));
    }

    [Fact]
    public void A_missing_outbox_delivers_nothing_until_it_appears()
    {
        var reader = new OutboxSmsReader(Outbox);
        var received = new List<SmsMessage>();
        reader.Received += received.Add;

        reader.Poll();
        File.WriteAllText(Outbox, "9876543210 444444\n");
        reader.Poll();

        Assert.Equal("444444", OtpFiller.CodeIn(Assert.Single(received).Message));
    }

    [Theory]
    [InlineData("Your bank balance is low", null)]
    [InlineData("123456 is the OTP for your G account.", "123456")]
    public void Only_otp_messages_yield_a_code(string message, string? code)
    {
        Assert.Equal(code, OtpFiller.CodeIn(message));
    }

    /// <summary>
    /// With no number under verification, the null row, a code from any sender's line is accepted;
    /// otherwise the two numbers must match.
    /// </summary>
    [Theory]
    [InlineData("9876543210", "123456")]
    [InlineData("9876543211", null)]
    [InlineData(null, "123456")]
    public void A_code_fills_the_field_only_for_the_number_being_verified(string? verifying, string? code)
    {
        var sms = new SmsMessage("9876543210", "123456" + OutboxSmsReader.MessageSuffix);

        Assert.Equal(code, OtpFiller.CodeFor(sms, verifying));
    }
}
