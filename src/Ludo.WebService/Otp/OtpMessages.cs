using System.Globalization;

using Ludo.Data.Otp;

namespace Ludo.WebService.Otp;

/// <summary>What the player is told about an OTP that was not accepted, or could not be sent.</summary>
internal static class OtpMessages
{
    public static string For(OtpCheckStatus status) => status switch
    {
        OtpCheckStatus.Wrong => "Wrong OTP. Please check it and try again.",
        OtpCheckStatus.Void => "Too many wrong tries. Please ask for a new OTP.",
        OtpCheckStatus.Expired => "This OTP has expired. Please ask for a new one.",
        OtpCheckStatus.Used => "This OTP was already used. Please ask for a new one.",
        OtpCheckStatus.Locked => "Too many wrong OTPs. Please try again in an hour.",
        _ => "Invalid OTP. Please ask for a new one.",
    };

    /// <summary>Whole seconds of a wait, rounded up so the player never asks a moment too soon.</summary>
    public static int Seconds(TimeSpan wait) => (int)Math.Ceiling(Math.Max(0, wait.TotalSeconds));

    public static string For(OtpSendResult sent) => sent.Status switch
    {
        OtpSendStatus.TooSoon => string.Create(
            CultureInfo.InvariantCulture, $"Please wait {Seconds(sent.Wait)} seconds before asking for another OTP."),
        OtpSendStatus.TooMany => "Too many OTPs were sent to this number. Please try again in an hour.",
        OtpSendStatus.AddressBudgetSpent or OtpSendStatus.DailyBudgetSpent => "We cannot send more OTPs right now. Please try again later.",
        _ => "OTP sent.",
    };

    /// <summary>Ten digits, the first 6 to 9: an Indian mobile number as the app lets the player type it.</summary>
    public static bool IsMobileNo(string text) =>
        text.Length == 10 && text[0] is >= '6' and <= '9' && text.All(char.IsAsciiDigit);
}
