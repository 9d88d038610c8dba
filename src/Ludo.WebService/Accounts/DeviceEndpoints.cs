using System.Globalization;
using System.Security.Cryptography;
using System.Text;

using Ludo.WebService.Hosting;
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
        // The push-token call names its player by user name only, with no access token, so nothing it
        // says is stored against an account; there is no push service behind this desktop backend.
        api.MapPost("fcm", () => Reply.Ok("Noted."));
        api.MapPost("installreferrer", () => Reply.Ok("Noted."));
        api.MapPost("stacktrace", Report).DisableAntiforgery().WithMetadata(new RequestSizeLimitAttribute(uploadCap));
        return api;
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
