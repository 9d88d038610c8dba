using System.Globalization;
using System.Security.Cryptography;
using System.Text;

using Ludo.Data;
using Ludo.WebService.Hosting;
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
    internal static RouteGroupBuilder MapDevice(this RouteGroupBuilder api, long uploadCap)
    {
        api.MapPost("fcm", RegisterPush);
        api.MapPost("installreferrer", () => Reply.Ok("Noted."));
        api.MapPost("stacktrace", Report).DisableAntiforgery().WithMetadata(new RequestSizeLimitAttribute(uploadCap));
        return api;
    }

    /// <summary>
    /// Keeps which player a device's push token ("token") reaches and the topics it joined ("topics", separated by
    /// spaces). The player is the one whose access token the call carries in "accessToken": the user name the call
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

        var topics = request.Field("topics").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        await data.Notices.RegisterDeviceAsync(player.Value, pushToken, topics, context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("Noted.");
    }

    private static async Task<IResult> Report(
        HttpContext context, DataFolder folder, TimeProvider clock, IOptionsSnapshot<WebServiceOptions> options)
    {
        var form = context.Request.Form;
        var text = new StringBuilder();
        foreach (var (key, value) in form.Where(pair => form.Files.All(file => file.Name != pair.Key)))
        {
            text.Append(key).Append(": ").Append(value.ToString()).Append('\n');
        }

        var log = form.Files.GetFile("file");
        if (log is not null)
        {
            if (log.Length > options.Value.MaxUploadBytes)
            {
                return Reply.Fail("The report is too large.");
            }

            using var reader = new StreamReader(log.OpenReadStream(), Encoding.UTF8);
            text.Append('\n').Append(await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false));
        }

        var name = string.Create(
            CultureInfo.InvariantCulture,
            $"{clock.GetUtcNow():yyyyMMdd-HHmmss}-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8))}.txt");
        await File.WriteAllTextAsync(Path.Combine(folder.Sub("reports"), name), text.ToString(), context.RequestAborted).ConfigureAwait(false);
        return Reply.Ok("Thanks for error report.");
    }
}
