/*
 * Lets a player prove an e-mail address in two requests. The send handler normalises the address,
 * checks it against the account, has a code issued and mails it, answering with a handle. The
 * verify handler takes that handle back with the typed digits and turns the outcome into a reply.
 * This class keeps no state between the two requests: the handle ties them together, and issuing
 * and checking both go through data.EmailVerifications.
 */
using System.Globalization;

using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.Data.Otp;
using Ludo.Protocol.Web;
using Ludo.WebService.Hosting;
using Ludo.WebService.Otp;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.Mail;

/// <summary>
/// Verification of a signed-in player's e-mail address: "verification-email-otp-send" mails six digits and answers with
/// the code's handle, "verification-email-otp/handler" checks them. An account with an address verifies that one; an
/// account without one gains the address it verifies.
/// </summary>
public static class EmailVerificationEndpoints
{
    public const string Subject = "Verify your Ludo e-mail address";
    public const string VerifiedMessage = "Your e-mail address is verified.";

    public static IEndpointRouteBuilder MapEmailVerification(this IEndpointRouteBuilder app)
    {
        // The empty prefix adds nothing to the path. The group exists so that the address limit
        // and the token filter are attached once and cover both routes.
        var verify = app.MapSignedApi().MapGroup("").RequireAddressLimit().AddEndpointFilter<TokenFilter>();
        verify.MapPost("verification-email-otp-send", SendAsync);
        verify.MapPost("verification-email-otp/handler", VerifyAsync);
        return app;
    }

    /// <summary>
    /// Answers alike whether or not another account holds the address, so the answer tells nobody which addresses are
    /// registered; such an address gets no mail, and its code fails as a wrong one does.
    /// </summary>
    private static async Task<IResult> SendAsync(HttpContext context, LudoData data, IAccountMail mail)
    {
        // Normalised before anything else, because this exact string is compared with the
        // account's address, stored with the code and mailed to.
        var email = EmailAddresses.Normal(context.Request.Field("emailid"));
        if (!EmailAddresses.IsValid(email))
        {
            return Reply.Fail("Please enter a valid e-mail address.");
        }

        var player = await data.Players.FindAsync(context.PlayerId(), context.RequestAborted).ConfigureAwait(false);
        if (player is null)
        {
            return Reply.Fail("Please sign in again.");
        }

        // Passes for an account without an address, or when both strings are equal character for
        // character, so a player cannot use this route to replace an address the account already
        // has.
        if (player.Email is not null && player.Email != email)
        {
            return Reply.Fail("Please verify the e-mail address of your account, " + player.Email + ".");
        }

        if (player.EmailVerified)
        {
            return Reply.Fail("Your e-mail address is already verified.");
        }

        // Issued before the lookup for another holder, so the waiting time applies to a taken
        // address just as to a free one. A null handle means that no code was issued and the
        // player has to wait.
        var issued = await data.EmailVerifications.IssueAsync(player.Id, email, context.RequestAborted).ConfigureAwait(false);
        var wait = OtpMessages.Seconds(issued.Wait);
        if (issued.Handle is null)
        {
            var message = string.Create(CultureInfo.InvariantCulture, $"Please wait {wait} seconds before asking for another code.");
            return Reply.Json(new ApiBase<object> { status = false, message = message, code = StatusCodes.Status429TooManyRequests, wait = wait });
        }

        // The lookup runs only for an account that has no address yet. Otherwise holder stays null
        // and the mail goes out. A found holder skips just the mail: the reply below is built the
        // same way in both cases.
        var holder = player.Email is null ? await data.Players.FindByEmailAsync(email, context.RequestAborted).ConfigureAwait(false) : null;
        if (holder is null)
        {
            await mail.SendAsync(email, Subject, Body(player, issued.Otp!), context.RequestAborted).ConfigureAwait(false);
        }

        return Reply.Json(new ApiBase<string>
        {
            status = true, message = "A code is on its way to " + email + ".", code = StatusCodes.Status200OK, data = issued.Handle, wait = wait,
        });
    }

    private static async Task<IResult> VerifyAsync(HttpContext context, LudoData data)
    {
        // An accepted code is not yet a success: Taken is checked afterwards, since the digits can
        // be right while the address belongs to another account.
        var check = await data.EmailVerifications.VerifyAsync(
            context.PlayerId(), context.Request.Field("code"), context.Request.Field("otp"), context.RequestAborted).ConfigureAwait(false);
        if (check.Status != OtpCheckStatus.Accepted)
        {
            return Reply.Fail(OtpMessages.For(check.Status));
        }

        return check.Taken ? Reply.Fail("This e-mail address belongs to another account.") : Reply.Ok(VerifiedMessage);
    }

    /// <summary>
    /// The cast drops any fraction of a minute, so a validity of 90 seconds would read as 1 minute.
    /// </summary>
    private static string Body(PlayerAccount player, string otp) => string.Create(
        CultureInfo.InvariantCulture,
        $"""
        Hello {player.FullName},

        Your code to verify this e-mail address for your Ludo account is {otp}.
        It works once, within {(int)EmailVerifications.Validity.TotalMinutes} minutes.

        If you did not ask for this, ignore this e-mail.
        """);
}
