/*
 * Tests who gets into the back office and what a session permits: sign-in with password and second
 * factor, the wait after repeated failures, the CSRF token on changes, and the command that adds
 * operators. The facts live in the abstract class and run once per database through the two
 * subclasses. Most requests go over HTTP, after which the data layer is read to see what was
 * really stored. The Clock decides which second-factor code is current and when a wait is over, so
 * its advances are part of each scenario.
 */
using System.Net;

using Ludo.TestSupport;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Ops;

public abstract class OpsAccessTests : BackOffice
{
    [Fact]
    public async Task Only_an_operator_with_password_and_a_fresh_second_factor_code_gets_a_session()
    {
        await AddOperatorAsync();
        var playerToken = await RegisterAsync("9876543210");

        using var anonymous = await OpsGetAsync("/ops/kyc", session: null);
        // A player's valid token in place of an operator session must be treated like no session
        // at all.
        using var player = await OpsGetAsync("/ops/kyc", session: playerToken, playerToken: playerToken);
        using var noCode = await SignInAsync(OperatorPassword, "");
        using var wrongCode = await SignInAsync(OperatorPassword, CurrentCode() == "000000" ? "111111" : "000000");
        using var wrongPassword = await SignInAsync("not the password!", CurrentCode());
        // Password and code are right and only the name is unknown; the answer is the same 401 as
        // for a wrong password, so it does not reveal which names exist.
        using var stranger = await SignInAsync(OperatorPassword, CurrentCode(), name: "nobody");

        Assert.All([anonymous, player], response =>
        {
            Assert.Equal(HttpStatusCode.Redirect, response.StatusCode);
            Assert.Equal("/ops/login", response.Headers.Location!.OriginalString);
        });
        Assert.All([noCode, wrongCode, wrongPassword, stranger], response =>
        {
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.False(response.Headers.Contains("Set-Cookie"));
        });

        // The clock stands still, so both sign-ins send the same code. The first uses it up and
        // the second is refused, whereas the failed attempts above did not use it up.
        using var signedIn = await SignInAsync(OperatorPassword, CurrentCode());
        using var replayed = await SignInAsync(OperatorPassword, CurrentCode());
        var cookie = Assert.Single(signedIn.Headers.GetValues("Set-Cookie"));
        Assert.Contains("secure", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(HttpStatusCode.Unauthorized, replayed.StatusCode);

        var log = await Data.Operators.AuditLogAsync();
        // Five sign-ins were refused above, yet four entries are expected under this action, so
        // the count cannot be taken simply from the number of refusals.
        Assert.Equal(4, log.Count(entry => entry.Action == "sign-in-refused"));
        Assert.Single(log, entry => entry.Action == "signed-in");
    }

    [Fact]
    public async Task Repeated_failures_make_the_account_wait_even_for_the_right_code()
    {
        await AddOperatorAsync();
        // The code is right each time and only the password is wrong, so a wrong password alone is
        // enough to bring on the wait.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            using var failed = await SignInAsync("not the password!", CurrentCode());
        }

        Clock.Advance(TimeSpan.FromSeconds(30));
        // Half a minute later the password and code are both right, so only the wait can explain
        // the refusal.
        using var locked = await SignInAsync(OperatorPassword, CurrentCode());
        Assert.Contains("Too many failed attempts", await locked.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        Clock.Advance(TimeSpan.FromMinutes(15));
        // A further fifteen minutes on, the wait has ended by itself and the same operator gets a
        // session.
        Assert.NotEmpty(await SessionAsync());
    }

    [Fact]
    public async Task A_change_needs_the_session_csrf_token_and_lands_in_the_audit_log()
    {
        await AddOperatorAsync();
        var (_, playerId) = await PlayerAsync("9876543210", deposit: 0, won: 0, pan: false, upi: false);
        var session = await SessionAsync();
        var csrf = await CsrfAsync(session);
        var path = $"/ops/players/{playerId}/block";
        var reason = new Dictionary<string, string> { ["reason"] = "Shared account" };

        // Both requests carry a valid session and a reason, so the missing or wrong CSRF token is
        // the only ground for refusal.
        using var forged = await OpsPostAsync(path, session, csrf: null, reason);
        using var wrong = await OpsPostAsync(path, session, csrf: new string('0', 64), reason);
        Assert.Equal(HttpStatusCode.Forbidden, forged.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, wrong.StatusCode);
        Assert.False((await Data.Players.FindAsync(playerId))!.Blocked);

        using var blocked = await OpsPostAsync(path, session, csrf, reason);
        Assert.Equal(HttpStatusCode.Redirect, blocked.StatusCode);
        Assert.True((await Data.Players.FindAsync(playerId))!.Blocked);
        // The log comes newest first, so index 0 is the block just made and not the earlier
        // sign-in.
        var entry = (await Data.Operators.AuditLogAsync())[0];
        Assert.Equal((OperatorName, "player-block", $"player:{playerId}", "Shared account"), (entry.Operator, entry.Action, entry.Subject, entry.Detail));

        using var signedOut = await OpsPostAsync("/ops/logout", session, csrf);
        // Sends the old session value again after signing out. The redirect shows that the session
        // ended on the server and was not merely dropped by the client.
        using var after = await OpsGetAsync("/ops/", session);
        Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);
    }

    [Fact]
    public async Task The_command_line_adds_an_operator_once_with_a_long_enough_password()
    {
        // Exit code 2 means the command was called wrongly, with no name or a name containing a
        // space. Code 1 means a well-formed request was turned down, as with the short password or
        // the existing name below.
        Assert.Equal(2, (await OpsCommandAsync("", "ops", "add")).Code);
        Assert.Equal(2, (await OpsCommandAsync("", "ops", "add", "two words")).Code);
        // The first argument is what the command reads as its input, so the password is passed as
        // a line and not on the command line.
        Assert.Equal(1, (await OpsCommandAsync("short\n", "ops", "add", "asha")).Code);
        await AddOperatorAsync();
        var (again, output) = await OpsCommandAsync(OperatorPassword + "\n", "ops", "add", OperatorName);

        Assert.Equal(1, again);
        Assert.Contains("exists already", output, StringComparison.Ordinal);
        var stored = (await Data.Operators.FindByNameAsync(OperatorName))!;
        Assert.StartsWith("$argon2id$", stored.PasswordHash, StringComparison.Ordinal);
        // The stored value must not contain the plain secret, so it is kept in another form than
        // the one handed to the operator.
        Assert.DoesNotContain(SecondFactorSecret, stored.TotpSecret, StringComparison.Ordinal);
    }
}

public sealed class OpsAccessOnSqlite : OpsAccessTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, and they share the cluster
/// passed to the constructor.
/// </summary>
[Collection(PostgresGroup.Name)]
public sealed class OpsAccessOnPostgres(PostgresCluster cluster) : OpsAccessTests
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Postgres(cluster);
}
