namespace Ludo.Client.Platform;

/// <summary>The platform's sign-in with an outside account ("GOOGLE" or "FACEBOOK").</summary>
public interface ISocialSignIn
{
    /// <summary>
    /// Signs the player in with <paramref name="provider"/>. <paramref name="signedIn"/> hears the account and the
    /// provider's signed identity; <paramref name="failed"/> hears why it did not work. A player who closes the
    /// sign-in hears neither. Both run on the main thread.
    /// </summary>
    void SignIn(string provider, Action<SocialAccount> signedIn, Action<string> failed);
}

/// <summary>An outside account as its provider vouches for it; <see cref="IdToken"/> is what the game server checks.</summary>
public sealed record SocialAccount(string Id, string Email, string DisplayName, string PhotoUrl, string IdToken);
