using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.Accounts;

/// <summary>
/// Passwords and sign-out over the web: "forgotpassword" (mails a reset code), "resetpassword" (sets a new
/// password with it), "user/logout" (ends the token of the call) and "user/logout-everywhere" (ends every
/// token of the player, which also closes the player's live game links).
/// </summary>
internal static class PasswordEndpoints
{
    public const string ForgotMessage = "If an account uses this e-mail address, a reset code is on its way.";
    public const string InvalidCodeMessage = "This reset code is wrong, used or expired. Please ask for a new one.";
    public const string ResetMessage = "Your password has been changed. Please sign in with it.";

    internal static RouteGroupBuilder MapPasswords(this RouteGroupBuilder api)
    {
        var limited = api.MapGroup("").RequireAddressLimit();
        limited.MapPost("forgotpassword", ForgotPassword);
        limited.MapPost("resetpassword", ResetPassword);

        var signedIn = api.MapGroup("user").AddEndpointFilter<TokenFilter>();
        signedIn.MapPost("logout", async (HttpContext context, LudoData data) =>
        {
            await data.Tokens.RevokeAsync(context.AccessToken(), context.RequestAborted).ConfigureAwait(false);
            return Reply.Ok("You have been logged out.");
        });
        signedIn.MapPost("logout-everywhere", async (HttpContext context, LudoData data) =>
        {
            await data.Tokens.RevokeAllAsync(context.PlayerId(), context.RequestAborted).ConfigureAwait(false);
            return Reply.Ok("You have been logged out on every device.");
        });
        return api;
    }

    /// <summary>The same answer whether or not the address is known, so the call cannot probe for accounts.</summary>
    private static async Task<IResult> ForgotPassword(HttpContext context, PasswordRecovery recovery)
    {
        var email = context.Request.Field("email");
        if (!EmailAddresses.IsValid(email))
        {
            return Reply.Fail("Please enter a valid e-mail address.");
        }

        await recovery.RequestAsync(email, ResetPage.Address(context.Request), context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok(ForgotMessage);
    }

    private static async Task<IResult> ResetPassword(HttpContext context, LudoData data)
    {
        var reset = await data.PasswordResets.RedeemAsync(
            context.Request.Field("code"), context.Request.Form["password"].ToString(), context.RequestAborted).ConfigureAwait(false);
        return reset.Status switch
        {
            PasswordResetStatus.Reset => Reply.Ok(ResetMessage),
            PasswordResetStatus.Refused => Reply.Fail(reset.Refusal!),
            _ => Reply.Fail(InvalidCodeMessage),
        };
    }
}
