using System.Text.RegularExpressions;

using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Account.SignIn.Sms;

/// <summary>
/// Sits beside an OTP input and writes the code of every received OTP message into it; other messages
/// leave the field alone. Polls the reader twice a second while the field is on screen.
/// </summary>
public sealed partial class OtpFiller : Behaviour
{
    private const double PollSeconds = 0.5;

    public ISmsReader? Reader { get; set; }

    public InputField? Field { get; set; }

    /// <summary>
    /// The number being verified. Several players can share one machine's outbox (two windows on one data
    /// folder), so a code sent to any other number must not land in this field.
    /// </summary>
    public Func<string>? Mobile { get; set; }

    protected override void OnEnabled()
    {
        if (Reader is null)
        {
            return;
        }

        Reader.Received += OnSMSReceive;
        Node.InvokeRepeating(nameof(OtpFiller), PollSeconds, PollSeconds, Reader.Poll, realTime: true);
    }

    protected override void OnDisabled()
    {
        if (Reader is null)
        {
            return;
        }

        Reader.Received -= OnSMSReceive;
        Node.CancelInvoke(nameof(OtpFiller));
    }

    /// <summary>The code in <paramref name="message"/> when it is an OTP message, else null.</summary>
    public static string? CodeIn(string message)
    {
        var match = OtpPattern().Match(message);
        return match.Success ? match.Groups[1].Value : null;
    }

    /// <summary>The code in <paramref name="sms"/> when it is an OTP message for <paramref name="mobile"/>, else null.</summary>
    public static string? CodeFor(SmsMessage sms, string? mobile)
    {
        ArgumentNullException.ThrowIfNull(sms);
        return mobile is null || sms.Sender == mobile ? CodeIn(sms.Message) : null;
    }

    private void OnSMSReceive(SmsMessage sms)
    {
        if (Field is not null && CodeFor(sms, Mobile?.Invoke()) is { } code)
        {
            Field.Text = code;
        }
    }

    [GeneratedRegex("(.*?) is the OTP for your G account\\.")]
    private static partial Regex OtpPattern();
}
