using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Unicode;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Pages;

/// <summary>The frame of every server-rendered page: plain HTML that needs no script, sized for a phone.</summary>
public static class HtmlPage
{
    private static readonly TimeSpan IndiaOffset = TimeSpan.FromMinutes(330);

    // The pages are UTF-8, so "₹" and Indian scripts stay as they are; markup characters are still escaped.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>Text made safe to stand in HTML.</summary>
    public static string E(string? text) => Encoder.Encode(text ?? "");

    /// <summary>
    /// An order id as a page shows it: the first eight characters after its prefix, upper case, which
    /// is enough for the player and support to tell orders apart on one account.
    /// </summary>
    public static string ShortId(string orderId)
    {
        ArgumentNullException.ThrowIfNull(orderId);
        var start = orderId.IndexOf('_', StringComparison.Ordinal) + 1;
        return orderId.Length - start > 8 ? orderId.Substring(start, 8).ToUpperInvariant() : orderId;
    }

    /// <summary>An instant as India's clock shows it.</summary>
    public static string IndiaTime(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).ToOffset(IndiaOffset)
            .ToString("dd MMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    public static IResult Render(string title, string body, int statusCode = StatusCodes.Status200OK) =>
        Results.Content(
            $$"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{{E(title)}}</title>
            <style>
            body { font-family: sans-serif; margin: 0; padding: 16px; background: #f4f1fa; color: #222; overflow-wrap: anywhere; }
            h1 { font-size: 1.3em; color: #4b0f7a; }
            table { width: 100%; border-collapse: collapse; background: #fff; }
            th, td { padding: 8px; border-bottom: 1px solid #ddd; text-align: left; }
            td.amount, th.amount { text-align: right; white-space: nowrap; }
            .plus { color: #137333; } .minus { color: #b3261e; }
            .box { background: #fff; padding: 16px; border-radius: 8px; margin-bottom: 16px; }
            button { font-size: 1.1em; padding: 12px 24px; margin: 8px 8px 0 0; }
            nav a { margin-right: 12px; }
            </style>
            </head>
            <body>
            {{body}}
            </body>
            </html>
            """,
            "text/html; charset=utf-8",
            statusCode: statusCode);

    public static IResult SignInNeeded() => Render(
        "Please sign in",
        "<h1>Please sign in</h1><p class=\"box\">Open this page from the app to see your account.</p>",
        StatusCodes.Status401Unauthorized);
}
