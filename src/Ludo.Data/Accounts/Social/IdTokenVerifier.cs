using System.Globalization;

using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Ludo.Data.Accounts.Social;

/// <summary>One sign-in provider as this app is registered with it.</summary>
/// <param name="Name">the name the app sends ("GOOGLE", "FACEBOOK").</param>
/// <param name="Issuers">the "iss" values its identities carry.</param>
/// <param name="Audience">this app's id at the provider (the "aud" of identities made for it).</param>
/// <param name="Keys">the keys it signs with.</param>
/// <param name="VerifiesEmail">the provider vouches for addresses only through "email_verified"; otherwise never.</param>
public sealed record SocialProvider(string Name, IReadOnlyList<string> Issuers, string Audience, ISigningKeys Keys, bool VerifiesEmail);

/// <summary>
/// Verifies OpenID Connect ID tokens: an RS256 signature by one of the provider's keys, the provider's
/// issuer, this app as audience, and a lifetime that covers now on the injected clock (a minute of skew).
/// A provider may be listed more than once (a real one and the local stand-in); any entry of the name may vouch.
/// </summary>
public sealed class IdTokenVerifier(IReadOnlyList<SocialProvider> providers, TimeProvider clock) : ISocialIdentityVerifier
{
    public const int MaxTokenLength = 8 * 1024;
    private static readonly TimeSpan Skew = TimeSpan.FromMinutes(1);

    private readonly JsonWebTokenHandler handler = new();

    public bool Offers(string provider) => providers.Any(entry => entry.Name == provider);

    public async Task<SocialIdentity?> VerifyAsync(string provider, string idToken, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(idToken);
        if (idToken.Length is 0 or > MaxTokenLength)
        {
            return null;
        }

        foreach (var entry in providers.Where(entry => entry.Name == provider))
        {
            if (await VerifyAsync(entry, idToken, cancellationToken).ConfigureAwait(false) is { } identity)
            {
                return identity;
            }
        }

        return null;
    }

    private async Task<SocialIdentity?> VerifyAsync(SocialProvider provider, string idToken, CancellationToken cancellationToken)
    {
        var result = await ValidateAsync(provider, idToken, refresh: false, cancellationToken).ConfigureAwait(false);
        if (result.Exception is SecurityTokenSignatureKeyNotFoundException)
        {
            result = await ValidateAsync(provider, idToken, refresh: true, cancellationToken).ConfigureAwait(false);
        }

        if (!result.IsValid || result.SecurityToken is not JsonWebToken token || !IsCurrent(token))
        {
            return null;
        }

        var subject = token.Subject;
        if (string.IsNullOrEmpty(subject) || subject.Length > 255)
        {
            return null;
        }

        var email = Claim(token, "email");
        var verified = provider.VerifiesEmail && email is not null && Claim(token, "email_verified") is "true" or "True";
        return new SocialIdentity(provider.Name, subject, email, verified, Claim(token, "name"), Claim(token, "picture"));
    }

    private async Task<TokenValidationResult> ValidateAsync(SocialProvider provider, string idToken, bool refresh, CancellationToken cancellationToken)
    {
        var keys = await provider.Keys.KeysAsync(refresh, cancellationToken).ConfigureAwait(false);
        return await handler.ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuers = provider.Issuers,
            ValidAudience = provider.Audience,
            IssuerSigningKeys = keys,
            ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            // The lifetime is checked against the injected clock below.
            ValidateLifetime = false,
        }).ConfigureAwait(false);
    }

    private bool IsCurrent(JsonWebToken token)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        return token.ValidTo > now - Skew && (token.ValidFrom == DateTime.MinValue || token.ValidFrom <= now + Skew);
    }

    private static string? Claim(JsonWebToken token, string name) =>
        token.TryGetPayloadValue<object>(name, out var value) && value is not null
            ? Convert.ToString(value, CultureInfo.InvariantCulture) is { Length: > 0 and <= 512 } text ? text : null
            : null;
}
