/*
 * Sends operator decisions over HTTP and then reads the player's view, the stored records and the
 * audit log to see their effect. Each fact pairs an accepted action with refused ones: a missing
 * reason, a record already decided, a withdrawal already sent or an unknown action. Requests run
 * one after another and their responses are mostly asserted at the end, so state that a later
 * request changes is captured in between.
 */
using System.Net;

using Ludo.Data.Kyc;
using Ludo.Data.Withdrawals;
using Ludo.Protocol.Web;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Ops;

/// <summary>What an operator's decisions do to a player's records and money, and what they refuse.</summary>
public sealed class OpsActionTests : BackOffice
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task A_decline_needs_a_reason_the_player_then_reads_and_a_decided_record_cannot_be_decided_again()
    {
        await AddOperatorAsync();
        var (token, _) = await PlayerAsync("9876543210", deposit: 0, won: 0, pan: false, upi: false);
        Assert.True((await PostAsync("kycupi/handler", new Dictionary<string, string> { ["token"] = token, ["upi"] = "asha@okbank" })).Reply.status);
        // The player was created without PAN or UPI, so the address just submitted is the only
        // record in the queue.
        var id = Assert.Single(await Data.Kyc.QueueAsync()).Id;
        var session = await SessionAsync();
        var csrf = await CsrfAsync(session);

        // Without a reason the decline is refused and the record stays undecided, which is why the
        // next decline can still succeed.
        using var silent = await OpsPostAsync($"/ops/kyc/{id}/decline", session, csrf);
        using var declined = await OpsPostAsync($"/ops/kyc/{id}/decline", session, csrf, new Dictionary<string, string> { ["reason"] = "Unknown address" });
        // A valid approval that comes too late: the decline has already settled the record.
        using var late = await OpsPostAsync($"/ops/kyc/{id}/approve", session, csrf);

        Assert.Equal(HttpStatusCode.BadRequest, silent.StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, declined.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, late.StatusCode);
        var upi = Assert.Single((await PostAsync("getkycupi", Token(token))).Reply.DataAs<List<Upi>>()!);
        // The operator's reason reaches the player word for word as the remark.
        Assert.Equal((VerificationStatus.Decline, "Unknown address"), (upi.status, upi.remark));
        var actions = (await Data.Operators.AuditLogAsync()).Select(entry => entry.Action).ToList();
        Assert.Contains("kyc-decline", actions);
        // A refused decision is logged too, under the action's name with "-refused" added.
        Assert.Contains("kyc-approve-refused", actions);
    }

    [Fact]
    public async Task Marking_a_developer_needs_a_reason_and_the_player_page_shows_and_lifts_the_mark()
    {
        await AddOperatorAsync();
        var (_, playerId) = await PlayerAsync("9876543210", deposit: 0, won: 0, pan: false, upi: false);
        var session = await SessionAsync();
        var csrf = await CsrfAsync(session);

        using var silent = await OpsPostAsync($"/ops/players/{playerId}/developer", session, csrf);
        // Read here, before the next request sets the mark; by the time of the assertions it would
        // no longer show what the refused request did.
        var unmarked = await Data.Developers.IsDeveloperAsync(playerId);
        using var marked = await OpsPostAsync($"/ops/players/{playerId}/developer", session, csrf, new Dictionary<string, string> { ["reason"] = "QA phone" });
        using var page = await OpsGetAsync($"/ops/players/{playerId}", session);
        // The page text is taken while the mark is set, because the request that lifts it follows.
        var shown = await page.Content.ReadAsStringAsync();
        var isDeveloper = await Data.Developers.IsDeveloperAsync(playerId);
        // Unlike setting the mark, lifting it needs no reason. The data layer is read again below
        // to confirm that it took effect.
        using var lifted = await OpsPostAsync($"/ops/players/{playerId}/not-developer", session, csrf);

        Assert.Equal(HttpStatusCode.BadRequest, silent.StatusCode);
        Assert.False(unmarked);
        Assert.Equal(HttpStatusCode.Redirect, marked.StatusCode);
        Assert.True(isDeveloper);
        Assert.Contains("<td id=\"developer\">Yes", shown, StringComparison.Ordinal);
        Assert.False(await Data.Developers.IsDeveloperAsync(playerId));
        var audit = await Data.Operators.AuditLogAsync();
        Assert.Contains(audit, entry => entry is { Action: "developer-mark", Detail: "QA phone" });
        Assert.Contains(audit, entry => entry.Action == "developer-unmark");
    }

    [Fact]
    public async Task A_failure_marked_by_an_operator_gives_the_cash_back_and_a_sent_request_cannot_be_held()
    {
        await AddOperatorAsync();
        var (token, _) = await PlayerAsync("9876543210", deposit: 0, won: 1_000_00);
        // The order sets up two different states: the first request is picked up by the payout
        // run, while the second is placed after it and has not been sent.
        var first = (await WithdrawAsync(token, "300")).Reply.DataAs<WithdrawModel>()!.id;
        await RunPayoutsAsync();
        var second = (await WithdrawAsync(token, "200")).Reply.DataAs<WithdrawModel>()!.id;
        var session = await SessionAsync();
        var csrf = await CsrfAsync(session);

        using var holdSent = await OpsPostAsync($"/ops/withdrawals/{first}/hold", session, csrf);
        // Marking a failure gives money back, so it needs a reason; the refusal leaves the request
        // open for the next call to succeed.
        using var failedSilently = await OpsPostAsync($"/ops/withdrawals/{second}/failed", session, csrf);
        using var failed = await OpsPostAsync($"/ops/withdrawals/{second}/failed", session, csrf, new Dictionary<string, string> { ["reason"] = "Account closed" });
        // An action name the route does not know gives 404, unlike the 400 for a known action that
        // is not allowed.
        using var unknownAction = await OpsPostAsync($"/ops/withdrawals/{second}/refund", session, csrf);

        Assert.Equal(HttpStatusCode.BadRequest, holdSent.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, failedSilently.StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, failed.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, unknownAction.StatusCode);
        // The refused hold left the first request in the state the payout run gave it.
        Assert.Equal(WithdrawalState.ListCreated, (await Data.Withdrawals.FindAsync(first))!.State);
        Assert.Equal(("Failed", "Account closed"), ((await Data.Withdrawals.FindAsync(second))!.State.ToString(), (await Data.Withdrawals.FindAsync(second))!.Remark));
        // Of the ₹1,000 won, the ₹300 already sent stays out and the failed ₹200 has come back,
        // which leaves ₹700. Without the return it would be ₹500.
        Assert.Equal(700m, (await WalletAsync(token)).cashAmount);
    }
}
