namespace Ludo.Client.Account;

/// <summary>The account screens' own captions and messages.</summary>
public static class AccountTexts
{
    public const string PleaseWait = "Please Wait";
    public const string ProfileUpdating = "Profile is updating \n Please Wait ";
    public const string ProfileUploading = "Profile is uploading \n Please Wait ";
    public const string PasswordsDiffer = "Your passwords do not match.";
    public const string NotConnected = "Connection lost. Please check your internet and try again.";
    public const string NoReply = "Something went wrong. Please try again.";
    public const string PickImage = "Pick Image";
    public const string SignOutEverywhereQuestion = "Sign out on every device where you are signed in?";
    public const string SignOutEverywhereTitle = "Sign out everywhere?";
    public const string EnterCode = "Please enter the reset code from the e-mail.";

    /// <summary>The referral line of the profile: the player's id in large white type under its caption.</summary>
    public static string ReferCode(long id) =>
        "Refer Code\n<color=white><size=40>" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</size></color>";
}
