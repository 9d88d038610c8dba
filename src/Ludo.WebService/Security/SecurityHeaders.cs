using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Security;

/// <summary>
/// The headers every answer carries: pages load nothing from elsewhere but pictures and run no script, no other site
/// may frame them (a payment page in someone's frame could be clicked for the player), and no body is read as another
/// type than it says.
/// </summary>
public static class SecurityHeaders
{
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'unsafe-inline'; img-src 'self' data: https:; font-src 'self'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>The policy of a page that runs its own script from this service (and still nothing inline or from elsewhere).</summary>
    public const string OwnScriptPolicy = ContentSecurityPolicy + "; script-src 'self'";

    public static IApplicationBuilder UseSecurityHeaders(this IApplicationBuilder app) =>
        app.Use((context, next) =>
        {
            var headers = context.Response.Headers;
            headers.ContentSecurityPolicy = ContentSecurityPolicy;
            headers.XFrameOptions = "DENY";
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = "no-referrer";
            return next(context);
        });
}
