/*
 * Holds the wording shared by the sign-in screens, as constants plus two methods that insert a
 * number using the invariant culture.
 */
using System.Globalization;

namespace Ludo.Client.Account.SignIn;

/// <summary>The sign-in screens' own messages.</summary>
public static class SignInTexts
{
    public const string PleaseWait = "Please Wait";
    public const string EnterMobile = "Please enter mobile no.";
    public const string InvalidMobile = "Please enter valid mobile no.!";
    public const string AcceptTerms = "Please accept terms & Conditions!";
    public const string EnterUserName = "Please enter your user name or e-mail.";
    public const string EnterPassword = "Please enter your password.";
    public const string DigitsOnly = "A mobile number has digits only.";
    /// <summary>
    /// MobileNumber.Need passes 10 minus the typed length, so seven digits give "Enter 10 digits: 3
    /// more to go."
    /// </summary>
    public static string DigitsMore(int more) => string.Create(CultureInfo.InvariantCulture, $"Enter 10 digits: {more} more to go.");
    /// <summary>
    /// Shown for a full-length number such as 5123456789, after the digit and length checks.
    /// </summary>
    public const string MobileFirstDigit = "A mobile number starts with 6, 7, 8 or 9.";
    public const string InvalidOtp = "Please enter valid mobile otp!";
    public const string EnterFullName = "Please enter your full name!";
    public const string ChooseState = "Please choose your state!";
    public const string AcceptOurTerms = "Please accept our terms & conditions!";
    /// <summary>
    /// Ends in a space because the number is appended directly.
    /// </summary>
    public const string OtpSentTo = "Enter OTP send to ";
    /// <summary>
    /// Shown only when the context has an OutboxReader.
    /// </summary>
    public const string OutboxNote = "Your code is in sms-outbox.log in the game's data folder";
    /// <summary>
    /// The hints carry English and Hindi in one string, split by a line break.
    /// </summary>
    public const string MobileHint = "Please enter your mobile no.\nकृपया अपना मोबाइल नंबर दर्ज करें।";
    public const string FullNameHint = "Please enter your full name.\nकृपया आपका पूरा नाम प्रविष्ट कीजिए।";
    public const string ReferralHint = "Please enter the referral code or else you can leave it blank.\nकृपया रेफरल कोड दर्ज करें अन्यथा आप इसे खली भी छोड़ सकते है।";

    /// <summary>
    /// ResendAfter(58) gives "Resend OTP after 58 sec".
    /// </summary>
    public static string ResendAfter(long seconds) => "Resend OTP after " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " sec";
}
