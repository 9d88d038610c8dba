using System.Text;

using Ludo.Data;
using Ludo.Data.Reports;
using Ludo.Protocol.Chat;
using Ludo.WebService.Hosting;
using Ludo.WebService.Otp;
using Ludo.WebService.Security;
using Ludo.WebService.Replies;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Accounts;

/// <summary>
/// Calls the app makes about its device: push token ("fcm"), install report ("installreferrer") and problem
/// reports ("stacktrace").
/// </summary>
internal static class DeviceEndpoints
{
    private const int MaxMessageChars = 2000;

    /// <summary>The app and device details a report names, kept with it.</summary>
    private static readonly string[] DeviceFields = ["appName", "versionCode", "versionName", "androidVersion", "phoneModel"];

    internal static RouteGroupBuilder MapDevice(this RouteGroupBuilder api, long uploadCap)
    {
        api.MapPost("fcm", RegisterPush);
        api.MapPost("installreferrer", () => Reply.Ok("Noted."));
        api.MapPost("stacktrace", Report).AddEndpointFilter<TokenFilter>().DisableAntiforgery().WithMetadata(new RequestSizeLimitAttribute(uploadCap));
        return api;
    }

    /// <summary>
    /// Keeps which player a device's push token ("token") reaches and the topics it joined ("topics", separated by
    /// spaces; without it the topics stay). The player is the one whose access token the call carries in "accessToken": the user name the call
    /// also names proves nothing, so it is not trusted. A device without a push token ("empty") is acknowledged.
    /// </summary>
    private static async Task<IResult> RegisterPush(HttpContext context, LudoData data)
    {
        var request = context.Request;
        var player = await data.Tokens.ValidateAsync(request.Field("accessToken"), context.RequestAborted).ConfigureAwait(false);
        if (player is null)
        {
            // Not the refusal that signs the app out: a device may post its push token before its sign-in is stored.
            return Reply.Fail("Please sign in.");
        }

        var pushToken = request.Field("token");
        if (pushToken.Length is 0 or > 200 || pushToken == "empty" || !pushToken.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or ':' or '.'))
        {
            return Reply.Ok("Noted.");
        }

        // A call without "topics" (the lobby's, after each sign-in) keeps the topics the device joined.
        var topics = request.Form.ContainsKey("topics")
            ? request.Field("topics").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : null;
        await data.Notices.RegisterDeviceAsync(player.Value, pushToken, topics, context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("Noted.");
    }

    /// <summary>
    /// Keeps a signed-in player's problem report for the operators: the message, the app and device details and the
    /// log file, each held to its size; a log over the limit refuses the report, and so does the day's quota of the
    /// player or of the address. The player is the one whose access token the report carries, not the "user.id" it names.
    /// </summary>
    private static async Task<IResult> Report(HttpContext context, LudoData data, IOptionsSnapshot<WebServiceOptions> options)
    {
        var limits = options.Value;
        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        var log = "";
        if (form.Files.GetFile("file") is { } file)
        {
            if (file.Length > limits.MaxReportLogBytes)
            {
                return Reply.Fail("The report is too large.");
            }

            using var reader = new StreamReader(file.OpenReadStream(), Encoding.UTF8);
            log = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
        }

        var device = new StringBuilder();
        foreach (var name in DeviceFields)
        {
            device.Append(name).Append(": ").Append(TypedText.Clean(form[name].ToString(), 100)).Append('\n');
        }

        var report = new ProblemReport
        {
            PlayerId = context.PlayerId(),
            Address = OtpEndpoints.AddressOf(context),
            Message = TypedText.Clean(form["message"].ToString(), MaxMessageChars) ?? "",
            Device = device.ToString(),
            // The database keeps text without NUL characters.
            Log = log.Replace("\0", "", StringComparison.Ordinal),
        };
        var quota = new ReportQuota(limits.ReportsPerPlayerPerDay, limits.ReportsPerAddressPerDay);
        return await data.Reports.TryAddAsync(report, quota, context.RequestAborted).ConfigureAwait(false) is null
            ? Reply.Fail("You have sent many reports today. Please try again tomorrow.")
            : Reply.Ok("Thanks for error report.");
    }
}
