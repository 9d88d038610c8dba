using Ludo.Data;
using Ludo.WebService.Replies;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Security;

/// <summary>
/// Admits a call only with a valid access token in its "token" field and remembers whose it is; an
/// unknown, expired or revoked token is answered with code 403, which signs the app out.
/// </summary>
internal sealed class TokenFilter(LudoData data) : IEndpointFilter
{
    private const string PlayerKey = "ludo.player";

    public static long PlayerOf(HttpContext context) =>
        context.Items[PlayerKey] as long? ?? throw new InvalidOperationException("The endpoint has no token filter.");

    public static string TokenOf(HttpContext context) => context.Request.Form["token"].ToString();

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var request = context.HttpContext.Request;
        var token = request.HasFormContentType ? request.Form["token"].ToString() : "";
        var player = await data.Tokens.ValidateAsync(token, context.HttpContext.RequestAborted).ConfigureAwait(false);
        if (player is null)
        {
            return Reply.TokenRefused();
        }

        context.HttpContext.Items[PlayerKey] = player.Value;
        return await next(context).ConfigureAwait(false);
    }
}

/// <summary>Reads who signed in from a call that passed the token filter.</summary>
public static class SignedInPlayer
{
    public static long PlayerId(this HttpContext context) => TokenFilter.PlayerOf(context);

    /// <summary>The access token the call carried (the app stores it again from the profile reply).</summary>
    public static string AccessToken(this HttpContext context) => TokenFilter.TokenOf(context);

    /// <summary>A form field, trimmed; empty when absent.</summary>
    public static string Field(this HttpRequest request, string name) =>
        request.HasFormContentType ? request.Form[name].ToString().Trim() : "";
}
