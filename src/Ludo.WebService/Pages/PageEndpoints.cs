using Ludo.Data;
using Ludo.Data.Tokens;
using Ludo.WebService.Accounts;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;
using Ludo.WebService.Hosting;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

using static Ludo.WebService.Pages.HtmlPage;

namespace Ludo.WebService.Pages;

/// <summary>
/// The pages the app opens: "web/login/{code}?r=address" signs a browser in with a one-time code (asked
/// for through the signed "web/signinlink") and goes on; the statements under "web/ac/", the invoice of
/// a deposit; the terms, privacy and TDS pages at the addresses the settings name; and the game's fonts.
/// </summary>
public static class PageEndpoints
{
    public const string LoginPath = "web/login/";

    /// <summary>How long a one-time sign-in code works: long enough for the browser to open.</summary>
    public static readonly TimeSpan SignInCodeLifetime = TimeSpan.FromMinutes(2);

    private static readonly string[] Fonts = ["NotoSans-Regular.ttf", "NotoSans-Bold.ttf"];

    public static IEndpointRouteBuilder MapPages(this IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapSignedApi().MapPost("web/signinlink", SignInLink).AddEndpointFilter<TokenFilter>();
        app.MapGet(LoginPath, () => SignInNeeded());
        app.MapGet(LoginPath + "{code}", SignIn);
        foreach (var (path, kind) in new[]
        {
            (StatementPages.FullWalletPath, StatementPages.Kind.Full), (StatementPages.DepositWalletPath, StatementPages.Kind.Deposit),
            (StatementPages.TransactionsPath, StatementPages.Kind.Transactions), (StatementPages.BonusExpiredPath, StatementPages.Kind.BonusExpired),
        })
        {
            // The app appends the player's id; the page shows the cookie's player whatever it says.
            app.MapGet(path + "{playerId?}", (HttpContext context, LudoData data) => StatementPages.ShowAsync(context, data, kind));
        }

        app.MapGet(InvoicePage.Path + "{orderId}", InvoicePage.ShowAsync);
        var addresses = app.ServiceProvider.GetRequiredService<IConfiguration>().GetSection(PageOptions.Section).Get<PageOptions>() ?? new PageOptions();
        app.MapGet(addresses.TermsAddress, LegalPages.Terms);
        app.MapGet(addresses.PrivacyAddress, LegalPages.Privacy);
        app.MapGet(addresses.TdsRulesAddress, LegalPages.TdsRules);
        app.MapGet("web/fonts/{name}", Font);
        return app;
    }

    /// <summary>
    /// A one-time address that signs the system browser in and opens the address in "r", so the access
    /// token itself never stands in an address (and so in the browser's history).
    /// </summary>
    private static async Task<IResult> SignInLink(HttpContext context, LudoData data)
    {
        var target = context.Request.Field("r");
        if (target.Length > 1024)
        {
            return Reply.Fail("This address is too long.");
        }

        var code = await data.PageSignIns.IssueAsync(context.PlayerId(), SignInCodeLifetime, context.RequestAborted).ConfigureAwait(false);
        var link = ProfileEndpoints.BaseAddress(context.Request) + LoginPath + code + (target.Length > 0 ? "?r=" + Uri.EscapeDataString(target) : "");
        return Reply.Ok("", new SignInLinkReply(link));
    }

    /// <summary>
    /// Redeems a one-time code from "web/signinlink": the browser gets an access token of its own and the code is used
    /// up. An access token in the address (an older app's form) is refused, since addresses end up in histories and logs.
    /// </summary>
    private static async Task<IResult> SignIn(string code, string? r, HttpContext context, LudoData data)
    {
        var player = code.StartsWith(PageSignIns.Prefix, StringComparison.Ordinal)
            ? await data.PageSignIns.RedeemAsync(code, context.RequestAborted).ConfigureAwait(false)
            : null;
        if (player is null)
        {
            return SignInNeeded();
        }

        var token = await data.Tokens.IssueAsync(player.Value, context.RequestAborted).ConfigureAwait(false);
        PageSignIn.SetCookie(context, token);
        return Results.Redirect(LocalTarget(context.Request, r));
    }

    /// <summary>
    /// Where the sign-in goes on to: the given address when it is a page of this service, else the
    /// wallet statement, so the sign-in address cannot send a signed-in player to another site.
    /// </summary>
    private static string LocalTarget(HttpRequest request, string? target) =>
        PublicAddress.LocalTarget(request, target, request.PathBase + "/" + StatementPages.FullWalletPath);

    private static IResult Font(string name, HttpContext context)
    {
        if (!Fonts.Contains(name, StringComparer.Ordinal))
        {
            return Results.NotFound();
        }

        context.Response.Headers.CacheControl = "public, max-age=604800";
        var font = typeof(PageEndpoints).Assembly.GetManifestResourceStream("fonts/" + name)!;
        return Results.Stream(font, "font/ttf");
    }
}

/// <summary>The one-time sign-in address for a page opened in the system browser.</summary>
public sealed record SignInLinkReply(string link);
