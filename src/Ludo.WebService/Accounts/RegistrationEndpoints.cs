/*
 * Creates a player account from one form post and answers with an access token, so the app is
 * signed in without a further call. Checks that need only the form come first and leave the OTP
 * unspent when they fail. One database write then redeems the OTP, looks for an existing account,
 * creates the player and issues the token, all through the same session.
 */
using System.Data.Common;

using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.Data.Database;
using Ludo.Data.Otp;
using Ludo.Protocol.Web;
using Ludo.WebService.Otp;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.Accounts;

/// <summary>
/// "registration/mobile": creates the account of a new number whose login OTP was just verified. The
/// verified code and OTP are accepted once, here, and the reply's data is the new access token.
/// </summary>
internal static class RegistrationEndpoints
{
    internal static RouteGroupBuilder MapRegistration(this RouteGroupBuilder api)
    {
        // No TokenFilter here, since the caller has no account yet; the OTP proves the number and
        // the address limit slows repeated tries.
        api.MapPost("registration/mobile", Register).RequireAddressLimit();
        return api;
    }

    private static async Task<IResult> Register(HttpContext context, LudoData data, TimeProvider clock)
    {
        var form = context.Request;
        var mobileNo = form.Field("mobileNo");
        var fullName = form.Field("fullName");
        var state = form.Field("state");
        if (!OtpMessages.IsMobileNo(mobileNo))
        {
            return Reply.Fail("Please enter a valid mobile number.");
        }

        // Unlike a profile update, registration also refuses an empty name.
        if (fullName.Length == 0 || fullName.Length > ProfileRules.MaxNameLength)
        {
            return Reply.Fail("Please enter your full name!");
        }

        // The set compares ordinally, so "Goa" passes and "goa" is refused.
        if (!RegistrationStates.All.Contains(state))
        {
            return Reply.Fail("Please choose your state!");
        }

        // A null refusal means the date of birth is acceptable; the account creation below relies
        // on that when it parses the same field again.
        if (AgeRule.Refusal(form.Field("dob"), clock.GetUtcNow()) is { } age)
        {
            return Reply.Fail(age);
        }

        var socialType = form.Field("socialType");
        // An empty kind counts as mobile OTP; any other text must be exactly "MOBILE_OTP", case
        // included.
        if (socialType.Length > 0 && socialType != nameof(Social.SocialType.MOBILE_OTP))
        {
            return Reply.Fail("This sign-in kind is not offered.");
        }

        // The try encloses the whole write, so a unique violation is turned into a reply wherever
        // in the write it surfaces.
        try
        {
            return await data.Database.WriteAsync(async session =>
            {
                // The OTP first: whether a number is registered is told only to who holds its OTP.
                var otp = await data.Otps.RedeemForRegistrationAsync(session, mobileNo, form.Field("code"), form.Field("otp"), OtpEndpoints.AddressOf(context))
                    .ConfigureAwait(false);
                if (otp != OtpCheckStatus.Accepted)
                {
                    return Reply.Fail(OtpMessages.For(otp));
                }

                if (await PlayerStore.FindByMobileAsync(session, mobileNo).ConfigureAwait(false) is not null)
                {
                    return Reply.Fail("This mobile number is already registered. Please sign in.");
                }

                // A referrer is optional: an id that matches no player is dropped and the
                // registration goes on without one.
                var referrer = ProfileRules.ReferrerId(form.Field("refferBy.id"));
                if (referrer is not null && await PlayerStore.FindAsync(session, referrer.Value).ConfigureAwait(false) is null)
                {
                    referrer = null;
                }

                // The number serves as both user name and mobile number, and is marked verified
                // because its OTP was accepted above in this same session.
                var player = await data.Players.CreateAsync(session, new PlayerAccount
                {
                    UserName = mobileNo,
                    MobileNo = mobileNo,
                    MobileVerified = true,
                    FullName = fullName,
                    Image = "default-user",
                    State = state,
                    Dob = AgeRule.Stored(AgeRule.Parse(form.Field("dob"))!.Value),
                    DeviceId = Limit(form.Field("deviceId")),
                    DeviceType = Limit(form.Field("deviceType")),
                    Platform = Limit(form.Field("platform")),
                    ReferredBy = referrer,
                    AgentId = Limit(form.Field("agent.id")),
                }).ConfigureAwait(false);
                // Must follow the creation, because the token is issued for the id that the
                // created player carries.
                var token = await data.Tokens.IssueAsync(session, player.Id).ConfigureAwait(false);
                return Reply.Ok("Welcome, " + fullName + "!", token);
            }, context.RequestAborted).ConfigureAwait(false);
        }
        catch (DbException e) when (DatabaseErrors.IsUniqueViolation(e))
        {
            // Two registrations of one number raced; the unique number let only one through.
            return Reply.Fail("This mobile number is already registered. Please sign in.");
        }
    }

    /// <summary>
    /// Turns empty text into null and cuts the rest to 100 characters: 130 characters keep the
    /// first 100, while 40 stay whole because Math.Min holds the range inside the string.
    /// </summary>
    private static string? Limit(string value) => value.Length == 0 ? null : value[..Math.Min(value.Length, 100)];
}
