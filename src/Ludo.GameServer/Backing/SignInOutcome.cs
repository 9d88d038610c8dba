namespace Ludo.GameServer.Backing;

/// <summary>A sign-in or registration: the account with the access token its session now uses, or why it was refused.</summary>
public sealed record SignInOutcome(PlayerAccount? Account, string? Token, string Message)
{
    public static SignInOutcome Refused(string message) => new(null, null, message);
}

/// <summary>What a "_register" carries, as the app fills it (every text trimmed; empty when absent).</summary>
/// <param name="UserName">the realtime user name: the e-mail address, or the provider's account id.</param>
/// <param name="Password">the password of an e-mail account (a placeholder for a social one).</param>
/// <param name="Email">"email".</param>
/// <param name="FullName">"fullName".</param>
/// <param name="ReferrerId">"refferId".</param>
/// <param name="DeviceId">"deviceId".</param>
/// <param name="AgentId">"agentId".</param>
/// <param name="SocialType">"socialType": empty for an e-mail account, else the provider's name.</param>
/// <param name="SocialId">"socialId".</param>
/// <param name="AccessToken">"accessToken": the provider's signed identity.</param>
/// <param name="Image">"image".</param>
/// <param name="Dob">"dob": the date of birth, DD/MM/YYYY; a new account needs an adult's.</param>
public sealed record Registration(
    string UserName,
    string Password,
    string Email,
    string FullName,
    string ReferrerId,
    string DeviceId,
    string AgentId,
    string SocialType,
    string SocialId,
    string AccessToken,
    string Image,
    string Dob);
