using System.Security.Cryptography;
using System.Text;

using Ludo.Data;
using Ludo.Data.Operators;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Ops;

/// <summary>
/// Admits a back-office request only with a live operator session in its cookie, and a form post only
/// when it also carries the session's CSRF token. Players' tokens open nothing here: operators' sessions
/// are their own. Every answer is kept out of caches and frames.
/// </summary>
internal sealed class OpsSessionFilter(LudoData data) : IEndpointFilter
{
    public const string CookieName = OpsEndpoints.SessionCookie;

    private const string SessionKey = "ludo.ops.session";

    public static OperatorSession SessionOf(HttpContext context) =>
        context.Items[SessionKey] as OperatorSession ?? throw new InvalidOperationException("The endpoint has no operator session filter.");

    public static void Protect(HttpResponse response)
    {
        response.Headers.CacheControl = "no-store";
        response.Headers.XFrameOptions = "DENY";
        response.Headers.ContentSecurityPolicy = "default-src 'none'; img-src 'self'; style-src 'unsafe-inline'; form-action 'self'; frame-ancestors 'none'";
        response.Headers["Referrer-Policy"] = "no-referrer";
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        Protect(http.Response);
        var session = await data.Operators.SessionAsync(http.Request.Cookies[CookieName], http.RequestAborted).ConfigureAwait(false);
        if (session is null)
        {
            return HttpMethods.IsGet(http.Request.Method)
                ? Results.Redirect(http.Request.PathBase + OpsEndpoints.LoginPath)
                : OpsLayout.Refused("Please sign in again.", StatusCodes.Status403Forbidden);
        }

        if (!HttpMethods.IsGet(http.Request.Method))
        {
            var sent = http.Request.HasFormContentType
                ? (await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false))["csrf"].ToString()
                : "";
            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(sent), Encoding.ASCII.GetBytes(session.Csrf)))
            {
                return OpsLayout.Refused("This form has expired. Please open the page again.", StatusCodes.Status403Forbidden);
            }
        }

        http.Items[SessionKey] = session;
        return await next(context).ConfigureAwait(false);
    }
}
