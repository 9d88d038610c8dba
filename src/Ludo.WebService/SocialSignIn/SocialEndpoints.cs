using Ludo.Data.Accounts;
using Ludo.Data.Accounts.Social;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.SocialSignIn;

/// <summary>
/// Social sign-in over the web: "hassocial" says whether the app may go on to register a Google account
/// (the registration itself, with the provider's signed identity, goes to the game server), and, when the
/// local stand-in is on, "social/standin/{provider}" gives the app's stand-in sign-in panel a signed identity.
/// </summary>
public static class SocialEndpoints
{
    public static IEndpointRouteBuilder MapSocial(this IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var api = app.MapSignedApi();
        api.MapPost("hassocial", HasSocial);
        if (app.ServiceProvider.GetRequiredService<IOptions<SocialOptions>>().Value.LocalStandIn)
        {
            api.MapPost("social/standin/{provider}", StandIn).RequireAddressLimit();
        }

        return app;
    }

    /// <summary>
    /// True for any well-formed address while Google sign-in is offered, whether or not an account has it: the
    /// registration finds or makes the account, and the call cannot probe for accounts.
    /// </summary>
    private static IResult HasSocial(HttpContext context, ISocialIdentityVerifier verifier) =>
        EmailAddresses.IsValid(context.Request.Field("SOCIAL_ID")) && verifier.Offers(SocialProviders.Google)
            ? Reply.Ok("")
            : Reply.Fail("Google sign-in is not available.");

    private static IResult StandIn(string provider, HttpContext context, LocalIdentityProvider local, TimeProvider clock)
    {
        var name = provider.ToUpperInvariant();
        var email = context.Request.Field("email");
        var fullName = context.Request.Field("fullName");
        if (name is not (SocialProviders.Google or SocialProviders.Facebook))
        {
            return Reply.Fail("This sign-in kind is not offered.");
        }

        if (!EmailAddresses.IsValid(email))
        {
            return Reply.Fail("Please enter a valid e-mail address.");
        }

        if (fullName.Length is 0 or > ProfileRules.MaxNameLength)
        {
            return Reply.Fail("Please enter your full name!");
        }

        return Reply.Ok("", local.Issue(name, EmailAddresses.Normal(email), fullName, clock.GetUtcNow()));
    }
}
