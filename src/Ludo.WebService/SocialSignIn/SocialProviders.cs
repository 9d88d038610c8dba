using Ludo.Data.Accounts.Social;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.SocialSignIn;

/// <summary>
/// The providers whose identities are accepted: Google and Facebook by their published keys when this app's
/// ids there are configured, and the local stand-in of each when it is turned on.
/// </summary>
public static class SocialProviders
{
    public const string Google = "GOOGLE";
    public const string Facebook = "FACEBOOK";

    private const string KeysClient = "social-keys";

    public static IServiceCollection AddSocialSignIn(this IServiceCollection services)
    {
        services.AddHttpClient(KeysClient, http => http.Timeout = TimeSpan.FromSeconds(10));
        // TryAdd keeps a registration made earlier, so a host can put in its own provider or
        // verifier before calling this method.
        services.TryAddSingleton<LocalIdentityProvider>();
        services.TryAddSingleton<ISocialIdentityVerifier>(provider =>
        {
            var options = provider.GetRequiredService<IOptions<SocialOptions>>().Value;
            var clock = provider.GetRequiredService<TimeProvider>();
            var http = provider.GetRequiredService<IHttpClientFactory>().CreateClient(KeysClient);
            var providers = new List<SocialProvider>();
            // A blank id counts as unset. The id is trimmed because it becomes the audience to
            // compare with, where a stray space in the configuration would matter.
            if (!string.IsNullOrWhiteSpace(options.GoogleClientId))
            {
                providers.Add(new SocialProvider(
                    Google, ["https://accounts.google.com", "accounts.google.com"], options.GoogleClientId.Trim(),
                    new PublishedSigningKeys(http, new Uri("https://www.googleapis.com/oauth2/v3/certs"), clock), VerifiesEmail: true));
            }

            if (!string.IsNullOrWhiteSpace(options.FacebookAppId))
            {
                providers.Add(new SocialProvider(
                    Facebook, ["https://www.facebook.com"], options.FacebookAppId.Trim(),
                    new PublishedSigningKeys(http, new Uri("https://limited.facebook.com/.well-known/oauth/openid/jwks/"), clock), VerifiesEmail: false));
            }

            if (options.LocalStandIn)
            {
                var keys = new FixedSigningKeys(provider.GetRequiredService<LocalIdentityProvider>().PublicKeys);
                providers.Add(new SocialProvider(Google, [LocalIdentityProvider.Issuer(Google)], LocalIdentityProvider.Audience, keys, VerifiesEmail: false));
                providers.Add(new SocialProvider(Facebook, [LocalIdentityProvider.Issuer(Facebook)], LocalIdentityProvider.Audience, keys, VerifiesEmail: false));
            }

            return new IdTokenVerifier(providers, clock);
        });
        return services;
    }
}
