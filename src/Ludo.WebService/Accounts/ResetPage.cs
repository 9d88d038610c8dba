using Ludo.Data;
using Ludo.Data.Accounts;
using Ludo.WebService.Hosting;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Accounts;

/// <summary>
/// The page a reset e-mail links to ("account/reset-password?code=..."): the code (filled from the link or
/// typed), the new password twice. Outside the signed API, since a browser opens it; the code is its only
/// key, and tries are limited per address like the OTP calls.
/// </summary>
internal static class ResetPage
{
    public const string Path = "account/reset-password";

    public static string Address(HttpRequest request) => ProfileEndpoints.BaseAddress(request) + Path;

    /// <summary>
    /// The page's address for mails sent outside a web call (the game server's "ForgetPasswordRequest"):
    /// under "WebService:PublicAddress", else under the first address the host serves when that names a host;
    /// null when neither does.
    /// </summary>
    public static string? Address(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var configured = configuration[WebServiceOptions.Section + ":" + nameof(WebServiceOptions.PublicAddress)];
        var first = configuration[WebHostDefaults.ServerUrlsKey]?.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        var baseAddress = !string.IsNullOrWhiteSpace(configured) ? configured.Trim() : first;
        if (baseAddress is null || !Uri.TryCreate(baseAddress.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var uri)
            || uri.Host == "0.0.0.0" || uri.Host == "[::]")
        {
            return null;
        }

        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/" + Path;
    }

    internal static IEndpointRouteBuilder MapResetPage(this IEndpointRouteBuilder app)
    {
        app.MapGet(Path, (string? code) => Form(code ?? "", null));
        app.MapPost(Path, Submit).RequireAddressLimit().DisableAntiforgery()
            .WithMetadata(new RequestSizeLimitAttribute(16 * 1024));
        return app;
    }

    private static async Task<IResult> Submit(HttpContext context, LudoData data)
    {
        if (!context.Request.HasFormContentType)
        {
            return Form("", "Please fill in the form.");
        }

        var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
        var code = form["code"].ToString().Trim();
        var password = form["password"].ToString();
        if (password != form["repeat"].ToString())
        {
            return Form(code, "Your passwords do not match.");
        }

        var reset = await data.PasswordResets.RedeemAsync(code, password, context.RequestAborted).ConfigureAwait(false);
        return reset.Status switch
        {
            PasswordResetStatus.Reset => Render(
                "Password changed", $"<h1>Password changed</h1><p class=\"box\" id=\"done\">{E(PasswordEndpoints.ResetMessage)}</p>"),
            PasswordResetStatus.Refused => Form(code, reset.Refusal!),
            _ => Form(code, PasswordEndpoints.InvalidCodeMessage),
        };
    }

    private static IResult Form(string code, string? problem) => Render(
        "Reset your password",
        $"""
        <h1>Reset your password</h1>
        {(problem is null ? "" : $"<p class=\"box\" id=\"problem\">{E(problem)}</p>")}
        <form class="box" method="post">
        <p><label>Reset code<br><input id="code" name="code" value="{E(code)}" maxlength="20" autocomplete="one-time-code" required></label></p>
        <p><label>New password (at least {PasswordPolicy.MinLength} characters)<br><input id="password" name="password" type="password" maxlength="{PasswordHasher.MaxLength}" autocomplete="new-password" required></label></p>
        <p><label>New password again<br><input id="repeat" name="repeat" type="password" maxlength="{PasswordHasher.MaxLength}" autocomplete="new-password" required></label></p>
        <button id="submit" type="submit">Change password</button>
        </form>
        """,
        problem is null ? StatusCodes.Status200OK : StatusCodes.Status400BadRequest);
}
