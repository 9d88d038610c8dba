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
        Match match = OtpPattern().Match(message);
        return match.Success ? match.Groups[1].Value : null;
    }

    private void OnSMSReceive(SmsMessage sms)
    {
        if (Field is not null && CodeIn(sms.Message) is { } code)
        {
            Field.Text = code;
        }
    }

    [GeneratedRegex("(.*?) is the OTP for your G account\\.")]
    private static partial Regex OtpPattern();
}
