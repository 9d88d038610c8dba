namespace Ludo.Data.Accounts.Social;

/// <summary>Who a sign-in provider vouches for, read from its signed identity.</summary>
/// <param name="Provider">the provider's name as the app sends it ("GOOGLE", "FACEBOOK").</param>
/// <param name="Subject">the provider's stable id of the account.</param>
/// <param name="Email">the account's e-mail address, or null.</param>
/// <param name="EmailVerified">the provider vouches that the address is the account holder's.</param>
/// <param name="Name">the display name, or null.</param>
/// <param name="Picture">a picture address, or null.</param>
public sealed record SocialIdentity(string Provider, string Subject, string? Email, bool EmailVerified, string? Name, string? Picture);

/// <summary>Checks a provider's signed identity (an ID token) and reads who it vouches for.</summary>
public interface ISocialIdentityVerifier
{
    /// <summary>True when some provider of that name is set up here.</summary>
    bool Offers(string provider);

    /// <summary>The identity, or null when the token is not a valid, current identity signed by the named provider for this app.</summary>
    Task<SocialIdentity?> VerifyAsync(string provider, string idToken, CancellationToken cancellationToken);
}
