/*
 * Gives back-office tests an operator and the steps to act as one over HTTP. The order of calls
 * matters: AddOperatorAsync creates the operator and keeps the second-factor secret, SessionAsync
 * signs in with a code made from that secret, and CsrfAsync uses the session to read the form
 * token that OpsPostAsync sends along. The secret and the token are picked out of printed text and
 * HTML by two patterns, which depend on that exact wording.
 */
using System.Net;
using System.Text.RegularExpressions;

using Ludo.WebService.Ops;

namespace Ludo.WebService.Tests.Support;

/// <summary>A service with an operator added through the command line, who signs in with password and second factor.</summary>
public abstract partial class BackOffice : MoneyOutService
{
    public const string OperatorName = "ravi.ops";
    public const string OperatorPassword = "correct horse battery";

    /// <summary>
    /// Empty until AddOperatorAsync has run; CurrentCode and SessionAsync need it set.
    /// </summary>
    protected string SecondFactorSecret { get; private set; } = "";

    /// <summary>Runs "ops add NAME" against the service's data with the password on standard input; returns the exit code and what it printed.</summary>
    protected async Task<(int Code, string Output)> OpsCommandAsync(string input, params string[] args)
    {
        using var output = new StringWriter();
        // Runs in this process on the service's own container, so the operator exists for the
        // running service at once. The input must contain the line end that closes the password.
        var code = await OperatorCommand.RunAsync(Services, args, new StringReader(input), output, interactive: false);
        return (code, output.ToString());
    }

    protected async Task AddOperatorAsync()
    {
        var (code, output) = await OpsCommandAsync(OperatorPassword + "\n", "ops", "add", OperatorName);
        Assert.Equal(0, code);
        // Without a match the group's value is an empty text, so the check on the next line fails
        // here and not later as a puzzling sign-in refusal.
        SecondFactorSecret = SecretLine().Match(output).Groups[1].Value;
        Assert.NotEmpty(SecondFactorSecret);
    }

    /// <summary>The code the operator's authenticator shows now.</summary>
    protected string CurrentCode() => SecondFactor.CodeAt(SecondFactorSecret, Clock.GetUtcNow());

    /// <summary>Posts the sign-in form; returns the response (the caller disposes it).</summary>
    protected async Task<HttpResponseMessage> SignInAsync(string password, string code, string name = OperatorName)
    {
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["name"] = name, ["password"] = password, ["code"] = code });
        // Awaited here and not returned as a task, because the form would otherwise be disposed
        // while the request is still being sent.
        return await Http.PostAsync(OpsEndpoints.LoginPath, form);
    }

    /// <summary>Signs in and returns the session cookie's value.</summary>
    protected async Task<string> SessionAsync()
    {
        using var response = await SignInAsync(OperatorPassword, CurrentCode());
        // A redirect is the sign of a successful sign-in, so the client must not follow it, or the
        // cookie would be missed.
        Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
        var cookie = response.Headers.GetValues("Set-Cookie").Single(header => header.StartsWith(OpsEndpoints.SessionCookie + "=", StringComparison.Ordinal));
        // Takes the text between "name=" and the first semicolon: with a cookie named "s", "s=abc;
        // path=/" is cut from 2 up to 5 and gives "abc".
        return cookie[(OpsEndpoints.SessionCookie.Length + 1)..cookie.IndexOf(';', StringComparison.Ordinal)];
    }

    /// <summary>
    /// A null session or player token leaves its cookie out, so a test can call as nobody, as an
    /// operator, as a player or as both.
    /// </summary>
    protected async Task<HttpResponseMessage> OpsGetAsync(string path, string? session, string? playerToken = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        AddCookies(request, session, playerToken);
        return await Http.SendAsync(request);
    }

    protected async Task<HttpResponseMessage> OpsPostAsync(string path, string session, string? csrf, IDictionary<string, string>? fields = null)
    {
        // Copied so that adding the token does not change the caller's dictionary. A null csrf
        // leaves the field out, for tests of a missing token; otherwise it replaces a csrf entry
        // in the fields.
        var form = new Dictionary<string, string>(fields ?? new Dictionary<string, string>());
        if (csrf is not null)
        {
            form["csrf"] = csrf;
        }

        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form) };
        AddCookies(request, session, null);
        return await Http.SendAsync(request);
    }

    /// <summary>The CSRF token the session's pages put into their forms.</summary>
    protected async Task<string> CsrfAsync(string session)
    {
        using var page = await OpsGetAsync("/ops/", session);
        // Returns an empty text when the page has no such field, for example when the session is
        // not accepted; nothing is asserted here.
        return CsrfField().Match(await page.Content.ReadAsStringAsync()).Groups[1].Value;
    }

    private static void AddCookies(HttpRequestMessage request, string? session, string? playerToken)
    {
        var cookies = new List<string>();
        if (session is not null)
        {
            cookies.Add(OpsEndpoints.SessionCookie + "=" + session);
        }

        if (playerToken is not null)
        {
            cookies.Add("ua=" + playerToken);
        }

        if (cookies.Count > 0)
        {
            // All cookies go into one header, joined by "; ". With none the header is left out
            // entirely.
            request.Headers.Add("Cookie", string.Join("; ", cookies));
        }
    }

    /// <summary>
    /// Matches the wording printed by the ops add command, so a change of that text breaks
    /// AddOperatorAsync. The group takes the base32 alphabet, A to Z and 2 to 7, and ends at the
    /// first other character.
    /// </summary>
    [GeneratedRegex("authenticator app; it is shown only now\\): ([A-Z2-7]+)")]
    private static partial Regex SecretLine();

    /// <summary>
    /// Expects name before value in the field and exactly 64 lower-case hex digits; another
    /// attribute order or length gives no match.
    /// </summary>
    [GeneratedRegex("name=\"csrf\" value=\"([0-9a-f]{64})\"")]
    private static partial Regex CsrfField();
}
