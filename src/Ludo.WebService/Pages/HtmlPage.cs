/*
 * Builds the complete HTML document that the page classes return, and holds the small text helpers
 * they share. A page class composes its body as a string, passing values through E as it goes, and
 * hands it to Render, which wraps it with the title bar and the inline Style and returns it with
 * its status code. ShortenOrderIds and IndiaTime return plain text, not markup, so their results
 * still go through E before they join a body. The class keeps no state between requests; its
 * static fields are set once and only read.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.RegularExpressions;
using System.Text.Unicode;

using Ludo.Data.Payments;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Pages;

/// <summary>
/// The frame of every server-rendered page: plain HTML that needs no script, in the game's colours and
/// type, laid out for a phone-width window (360 to 540 pixels) without sideways scrolling.
/// </summary>
public static partial class HtmlPage
{
    /// <summary>
    /// 330 minutes is 5 hours 30 minutes. A fixed offset is enough because India keeps one time
    /// zone without daylight saving, so no time zone database is needed. Instant 0, for example, is
    /// shown as "01 Jan 1970, 05:30".
    /// </summary>
    private static readonly TimeSpan IndiaOffset = TimeSpan.FromMinutes(330);

    // The pages are UTF-8, so "₹" and Indian scripts stay as they are; markup characters are still escaped.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>Text made safe to stand in HTML.</summary>
    public static string E(string? text) => Encoder.Encode(text ?? "");

    /// <summary>Text with every full order id in it shortened (<see cref="PaymentOrder.Shorten"/>), for memos written with the whole id.</summary>
    public static string ShortenOrderIds(string text) => OrderId().Replace(text ?? "", match => PaymentOrder.Shorten(match.Value));

    /// <summary>An instant as India's clock shows it.</summary>
    public static string IndiaTime(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).ToOffset(IndiaOffset)
            .ToString("dd MMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// Wraps a finished body in the page frame. The title is plain text and is encoded here, in
    /// both places it appears, so a caller that encoded it first would show the reader doubled
    /// escapes. The body is the opposite: it goes in exactly as given, because it is markup, so
    /// every value inside it must have been encoded by the caller. The status code defaults to 200;
    /// refusals pass their own, so a browser gets a readable page together with the right code.
    /// </summary>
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
            {{Style}}
            </style>
            </head>
            <body>
            <header class="bar"><strong>Ludo</strong> <span>{{E(title)}}</span></header>
            <main>
            {{body}}
            </main>
            </body>
            </html>
            """,
            "text/html; charset=utf-8",
            statusCode: statusCode);

    /// <summary>
    /// The answer for a request that no player could be found for: a full page with status 401
    /// rather than a redirect, since a new sign-in link has to come from the app. Both its texts
    /// are constants, so nothing needs encoding.
    /// </summary>
    public static IResult SignInNeeded() => Render(
        "Please sign in",
        "<h1>Please sign in</h1><p class=\"box\">Open this page from the app to see your account.</p>",
        StatusCodes.Status401Unauthorized);

    // Night, gold and ink are the game's panel colours; green and red are its players' colours.
    private const string Style = """
        @font-face { font-family: "Noto Sans"; font-weight: 400; font-display: swap; src: url("/web/fonts/NotoSans-Regular.ttf") format("truetype"); }
        @font-face { font-family: "Noto Sans"; font-weight: 700; font-display: swap; src: url("/web/fonts/NotoSans-Bold.ttf") format("truetype"); }
        *, *::before, *::after { box-sizing: border-box; }
        html { -webkit-text-size-adjust: 100%; }
        body { margin: 0; font: 15px/1.45 "Noto Sans", "Noto Sans Devanagari", sans-serif; background: #f3eefb; color: #2a1b4a; overflow-wrap: anywhere; }
        .bar { background: #24124d; color: #fff; padding: 12px 16px; border-bottom: 3px solid #ffc83d; }
        .bar strong { color: #ffc83d; margin-right: 8px; }
        main { max-width: 540px; margin: 0 auto; padding: 12px; }
        h1 { font-size: 1.25em; margin: 6px 0 12px; color: #24124d; }
        h2 { font-size: 1.05em; margin: 18px 0 8px; color: #24124d; }
        p, li { margin: 0 0 8px; }
        a { color: #5b2bb5; }
        .box { background: #fff; padding: 12px 14px; border-radius: 12px; margin: 0 0 12px; box-shadow: 0 1px 3px rgba(36, 18, 77, .14); }
        table { width: 100%; border-collapse: collapse; }
        table.box { border-collapse: separate; border-spacing: 0; }
        th, td { padding: 8px 4px; border-bottom: 1px solid #ece6f6; text-align: left; vertical-align: top; }
        tr:last-child td { border-bottom: 0; }
        .amount { text-align: right; white-space: nowrap; }
        .plus { color: #1f8f47; }
        .minus { color: #c62828; }
        .note, small { color: #6b5e8a; font-size: .85em; }
        .verified { border-left: 6px solid #1f8f47; font-weight: 700; color: #1f8f47; }
        .mismatch { border-left: 6px solid #c62828; font-weight: 700; color: #c62828; }
        .total td { font-weight: 700; border-top: 2px solid #24124d; }
        button, .button { display: inline-block; font: inherit; font-weight: 700; padding: 11px 20px; margin: 8px 8px 0 0; border-radius: 24px;
            border: 2px solid #24124d; background: #fff; color: #24124d; text-decoration: none; cursor: pointer; }
        button.primary, .button.primary { background: #ffc83d; border-color: #ffc83d; }
        nav { display: flex; flex-wrap: wrap; gap: 6px; margin: 0 0 12px; }
        nav a, nav span { padding: 5px 12px; border-radius: 16px; background: #fff; text-decoration: none; color: #24124d; font-size: .9em; }
        nav a.here { background: #24124d; color: #fff; }
        input, select, textarea { font: inherit; max-width: 100%; }
        .line { display: flex; justify-content: space-between; gap: 10px; padding: 9px 0; border-bottom: 1px solid #ece6f6; }
        .line:last-child { border-bottom: 0; }
        .line > div:last-child { text-align: right; white-space: nowrap; }
        """;

    /// <summary>
    /// Matches "ord_" followed by exactly 32 lowercase hexadecimal digits, anywhere in the text, so
    /// an id in the middle of a memo is found and the words around it stay. An id with uppercase
    /// digits or fewer than 32 of them does not match and is left whole. The pattern is unanchored
    /// on purpose of use: Replace visits each match in turn.
    /// </summary>
    [GeneratedRegex("ord_[0-9a-f]{32}")]
    private static partial Regex OrderId();
}
