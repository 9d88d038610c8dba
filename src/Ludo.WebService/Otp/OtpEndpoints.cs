/*
 * Handles one-time passwords sent by SMS, for signing in and for proving a signed-in player's
 * mobile number. Each purpose has a send call and a verify call: both send handlers end in
 * SendAsync, which makes the OTP within the limits, hands it to the SMS sender and returns a code
 * to the app; the verify handlers read that flow's "code" and "otp" fields. Verifying runs inside
 * one database write that yields an outcome, and the reply is chosen from it afterwards. Limits
 * and OTP state live in the data layer, not here.
 */
using Ludo.Data;
using Ludo.Data.Otp;
using Ludo.Protocol.Web;
using Ludo.WebService.Hosting;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;
using Ludo.WebService.Sms;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Otp;

/// <summary>
/// Sign-in by mobile OTP ("otplogin/getmobileotp", "otplogin/verify-mobile-login-otp") and verification
/// of a signed-in player's number ("verification-mobile-otp-send" and its handler).
/// </summary>
public static class OtpEndpoints
{
    public static IEndpointRouteBuilder MapOtp(this IEndpointRouteBuilder app)
    {
        var api = app.MapSignedApi();
        // Sign-in routes have the address limit but no token filter, since the caller has no token
        // yet.
        var login = api.MapGroup("otplogin").RequireAddressLimit();
        login.MapPost("getmobileotp", SendLoginOtp);
        login.MapPost("verify-mobile-login-otp", VerifyLoginOtp);

        // The empty prefix adds nothing to the path; the group exists to attach the filters.
        // TokenFilter belongs to these routes because their handlers rely on context.PlayerId().
        var verify = api.MapGroup("").RequireAddressLimit().AddEndpointFilter<TokenFilter>();
        verify.MapPost("verification-mobile-otp-send", SendVerificationOtp);
        verify.MapPost("verification-mobile-otp/handler", VerifyMobile);
        return app;
    }

    private static async Task<IResult> SendLoginOtp(HttpContext context, LudoData data, ISmsSender sms)
    {
        var mobileNo = context.Request.Field("mobileNo");
        // Stops malformed numbers before an OTP is made or a budget is consulted.
        if (!OtpMessages.IsMobileNo(mobileNo))
        {
            return Reply.Fail("Please enter a valid mobile number.");
        }

        // Whether the number is registered is not looked up here. A new number gets its OTP as
        // well, because VerifyLoginOtp leads it on to registration. The player id is null as
        // nobody is signed in.
        return await SendAsync(context, data, sms, mobileNo, OtpPurpose.Login, null).ConfigureAwait(false);
    }

    private static async Task<IResult> VerifyLoginOtp(HttpContext context, LudoData data)
    {
        var address = AddressOf(context);
        var mobileNo = context.Request.Field("mobileNo");
        var code = context.Request.Field("code");
        var otp = context.Request.Field("otp");
        // The lookup, the check and the token all use the same session, so they belong to one
        // write. The lambda returns its findings, and the reply is built after the write has
        // finished.
        var outcome = await data.Database.WriteAsync(async session =>
        {
            // Has to come before the check, which is told whether a player exists: with none, the
            // accepted OTP is held for the registration that follows.
            var player = await Data.Accounts.PlayerStore.FindByMobileAsync(session, mobileNo).ConfigureAwait(false);
            var status = await data.Otps.CheckAsync(session, mobileNo, code, otp, OtpPurpose.Login, holdForRegistration: player is null, address)
                .ConfigureAwait(false);
            // A token is issued only if the OTP was accepted, the player exists and the account is
            // not blocked. The three cases are told apart again below.
            if (status != OtpCheckStatus.Accepted || player is null || player.Blocked)
            {
                return (status, player, Token: (string?)null);
            }

            return (status, player, Token: await data.Tokens.IssueForSignInAsync(session, player.Id).ConfigureAwait(false));
        }, context.RequestAborted).ConfigureAwait(false);

        // The OTP's status is judged first, so only someone with the right OTP learns that a
        // number is unregistered or its account blocked.
        if (outcome.status != OtpCheckStatus.Accepted)
        {
            return Reply.Fail(OtpMessages.For(outcome.status));
        }

        if (outcome.player is null)
        {
            return Reply.Ok("OTP verified. Please complete your registration.");
        }

        // With an accepted OTP and a known player, a null token can only come from the blocked
        // test above.
        return outcome.Token is null
            ? Reply.Fail("This account is blocked. Please contact support.")
            : Reply.Ok("Signed in.", outcome.Token);
    }

    /// <summary>
    /// Answers alike whether or not the number belongs to another account, so the answer tells nobody which numbers are
    /// registered; another account's number gets no message (its OTP exists, so a guess fails as any wrong OTP does),
    /// and the verification says whose the number is only once the OTP is right.
    /// </summary>
    private static async Task<IResult> SendVerificationOtp(HttpContext context, LudoData data, ISmsSender sms)
    {
        var mobileNo = context.Request.Field("mobileNo");
        if (!OtpMessages.IsMobileNo(mobileNo))
        {
            return Reply.Fail("Please enter a valid mobile number.");
        }

        var holder = await data.Players.FindByMobileAsync(mobileNo, context.RequestAborted).ConfigureAwait(false);
        // A number nobody holds, or the player's own, counts as free to send. If player 7 asks for
        // a number held by player 9, the sender is passed as null and SendAsync runs all its other
        // steps.
        var othersNumber = holder is not null && holder.Id != context.PlayerId();
        return await SendAsync(context, data, othersNumber ? null : sms, mobileNo, OtpPurpose.VerifyMobile, context.PlayerId()).ConfigureAwait(false);
    }

    private static async Task<IResult> VerifyMobile(HttpContext context, LudoData data)
    {
        var playerId = context.PlayerId();
        var outcome = await data.Database.WriteAsync(async session =>
        {
            // The request does not name the mobile number; the check finds it from the player id
            // and returns it. The number marked as verified is therefore the one that came with
            // the OTP, not one the caller chooses now.
            var (status, mobileNo) = await data.Otps.CheckForPlayerAsync(
                session, playerId, context.Request.Field("code"), context.Request.Field("otp"), AddressOf(context)).ConfigureAwait(false);
            // The && keeps SetVerifiedMobileAsync from running unless the OTP was accepted, which
            // is also when mobileNo is relied on to be non-null. A false result from it means the
            // number is taken.
            var taken = status == OtpCheckStatus.Accepted
                && !await Data.Accounts.PlayerStore.SetVerifiedMobileAsync(session, playerId, mobileNo!).ConfigureAwait(false);
            return (status, taken);
        }, context.RequestAborted).ConfigureAwait(false);

        if (outcome.status != OtpCheckStatus.Accepted)
        {
            return Reply.Fail(OtpMessages.For(outcome.status));
        }

        return outcome.taken
            ? Reply.Fail("This mobile number belongs to another account.")
            : Reply.Ok("Your mobile number is verified.");
    }

    /// <summary>Makes an OTP within the limits and budgets and sends it by <paramref name="sms"/> (none: made but not sent).</summary>
    private static async Task<IResult> SendAsync(
        HttpContext context, LudoData data, ISmsSender? sms, string mobileNo, OtpPurpose purpose, long? playerId)
    {
        var address = AddressOf(context);
        // CurrentValue is read on each call, so reloaded settings apply from the next request.
        var options = context.RequestServices.GetRequiredService<IOptionsMonitor<WebServiceOptions>>().CurrentValue;
        var budget = new SmsBudget(options.SmsPerAddressPerDay, options.SmsPerDay);
        var sent = await data.Otps.SendAsync(mobileNo, purpose, address, playerId, budget, context.RequestAborted).ConfigureAwait(false);
        // Only the two spent budgets raise an alert. A number that asks too soon or too often is
        // simply told to wait.
        if (sent.Status is OtpSendStatus.AddressBudgetSpent or OtpSendStatus.DailyBudgetSpent)
        {
            context.RequestServices.GetRequiredService<SmsBudgetAlert>().Refused(sent.Status, address);
        }

        // Both answers say how long until the number may ask again, so the app's resend wait is the service's own.
        int? wait = sent.Wait > TimeSpan.Zero ? OtpMessages.Seconds(sent.Wait) : null;
        // Anything but Sent ends here, before the SMS, with 429 in the reply's code field and the
        // wait in seconds if there is one.
        if (sent.Status != OtpSendStatus.Sent)
        {
            return Reply.Json(new ApiBase<object> { status = false, message = OtpMessages.For(sent), code = StatusCodes.Status429TooManyRequests, wait = wait });
        }

        // A null sender skips the message but not the reply below, so the caller sees the same
        // success either way.
        if (sms is not null)
        {
            await sms.SendOtpAsync(mobileNo, sent.Otp!, context.RequestAborted).ConfigureAwait(false);
        }

        // The reply's data is sent.Code, while sent.Otp leaves only through the SMS sender. The
        // reply's own code field is the status number, a different thing from sent.Code.
        return Reply.Json(new ApiBase<string> { status = true, message = "OTP sent to " + mobileNo + ".", code = StatusCodes.Status200OK, data = sent.Code, wait = wait });
    }

    /// <summary>The requesting address, as the trusted proxy reports it; limits and lock-outs are counted by it.</summary>
    internal static string AddressOf(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "";
}
