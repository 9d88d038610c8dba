using Ludo.Client.Model;
using Ludo.Client.Net.Web;
using Ludo.Protocol.Web;

namespace Ludo.Client.Tests.Support;

/// <summary>
/// Opens an account the way a new player does: asks for a code, reads it from the backend's outbox,
/// verifies it and registers; every reply must succeed.
/// </summary>
internal static class OtpSignUp
{
    /// <summary>
    /// Registers <paramref name="mobileNo"/> and returns the account's access token; <paramref name="runUntil"/>
    /// pumps the caller's main thread until its condition holds, so the replies arrive.
    /// </summary>
    public static async Task<string> RegisterAsync(InProcessBackend backend, ApiManager api, string mobileNo, string fullName, Func<Func<bool>, Task> runUntil)
    {
        var sent = await ReplyAsync(runUntil, (ok, error) => api.getMobileOTP(mobileNo, ok, error));
        var code = sent.data!.GetValue<string>();
        var otp = backend.LastOtpFor(mobileNo) ?? throw new InvalidOperationException("No OTP in the outbox for " + mobileNo + ".");
        await ReplyAsync(runUntil, (ok, error) => api.verifyMobileLoginOTP(mobileNo, code, otp, ok, error));
        var registered = await ReplyAsync(runUntil, (ok, error) => api.registrationWithMobile(
            new Dictionary<string, string>
            {
                ["mobileNo"] = mobileNo,
                ["fullName"] = fullName,
                ["state"] = "Maharashtra",
                ["dob"] = "05/08/1995",
                ["code"] = code,
                ["otp"] = otp,
                ["socialType"] = nameof(Social.SocialType.MOBILE_OTP),
            },
            ok,
            error));
        return registered.data!.GetValue<string>();
    }

    private static async Task<ApiBase> ReplyAsync(Func<Func<bool>, Task> runUntil, Action<Action<string>, Action<string>> call)
    {
        string? text = null;
        call(t => text = t, e => text = e);
        await runUntil(() => text is not null);
        var reply = WebJson.TryRead<ApiBase>(text) ?? throw new InvalidOperationException("Not a reply: " + text);
        Assert.True(reply.status, reply.message);
        return reply;
    }
}
