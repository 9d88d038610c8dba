namespace Ludo.Data.Accounts.Social;

/// <summary>How a provider's sign-in ended: the account with its new access token, or why there is none.</summary>
public sealed record SocialSignIn(SocialSignInStatus Status, PlayerAccount? Player = null, string? Token = null);

public enum SocialSignInStatus
{
    SignedIn,

    /// <summary>The account is blocked (or a bot's).</summary>
    Refused,

    /// <summary>The identity has no account yet, and a new one needs the player's date of birth.</summary>
    NeedsDateOfBirth,
}
