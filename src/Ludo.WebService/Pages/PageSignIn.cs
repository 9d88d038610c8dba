/*
 * Carries a browser's sign-in between page requests: the sign-in endpoint stores a freshly issued
 * token with SetCookie, and each later page asks PlayerAsync who it belongs to.
 */
using Ludo.Data;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Pages;

/// <summary>Pages know the player by the "ua" cookie, which holds the access token.</summary>
public static class PageSignIn
{
    public const string CookieName = "ua";

    /// <summary>
    /// The token store decides on every request; a null result means no player, and the pages
    /// answer it with SignInNeeded.
    /// </summary>
    public static Task<long?> PlayerAsync(HttpContext context, LudoData data)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(data);
        var token = context.Request.Cookies[CookieName];
        return data.Tokens.ValidateAsync(token, context.RequestAborted);
    }

    public static void SetCookie(HttpContext context, string token)
    {
        ArgumentNullException.ThrowIfNull(context);
        // No expiry is set, so the browser drops the cookie with its session. Lax still sends it
        // when a link from elsewhere opens a page, and Secure follows the request's scheme so that
        // plain HTTP also works.
        context.Response.Cookies.Append(CookieName, token, new CookieOptions
        {
            HttpOnly = true,
            Secure = context.Request.IsHttps,
            SameSite = SameSiteMode.Lax,
            Path = "/",
        });
    }
}
