/*
 * Checks that a King dispute's proof picture and decision are closed to anyone without an operator
 * session, and that a decision also needs a CSRF token and a reason. The test brings a table into
 * dispute, sends the refused requests, and then reads the table, the escrow and both balances to
 * show that nothing moved.
 */
using System.Net;

using Ludo.Data.Escrow;
using Ludo.Data.King;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Ops;

/// <summary>A dispute's pictures and decision are the operators' alone: without a session, its CSRF token or a note, nothing is shown or moved.</summary>
public sealed class KingDisputeAccessTests : KingService
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task A_decision_needs_an_operator_session_its_csrf_token_and_a_note()
    {
        await AddOperatorAsync();
        var (creator, joiner, table) = await PlayingTableAsync();
        // Both players claim the win. The reports contradict each other, which puts the table into
        // dispute.
        Assert.True((await ReportAsync(creator, table, "Win", Pictures.Encoded(400, 800))).status);
        Assert.True((await ReportAsync(joiner, table, "Win", Pictures.Encoded(400, 800))).status);
        var proof = $"/ops/disputes/{table.Id}/proof/creator";
        var decide = $"/ops/disputes/{table.Id}/creator";

        using var anonymous = await OpsGetAsync(proof, session: null);
        // Offers a valid player token as the operator session too, so a player's sign-in is shown
        // not to open the back office.
        using var asPlayer = await OpsGetAsync(proof, session: creator.Token, playerToken: creator.Token);
        var session = await SessionAsync();
        using var shown = await OpsGetAsync(proof, session);
        // Each refused decision lacks just one thing: this one has a reason but no CSRF token, the
        // next a token but no reason. The differing status codes below tell the two checks apart.
        using var noCsrf = await OpsPostAsync(decide, session, csrf: null, new Dictionary<string, string> { ["reason"] = "mine" });
        using var noNote = await OpsPostAsync(decide, session, await CsrfAsync(session));

        Assert.All([anonymous, asPlayer], response => Assert.Equal(HttpStatusCode.Redirect, response.StatusCode));
        Assert.Equal((HttpStatusCode.OK, "image/png"), (shown.StatusCode, shown.Content.Headers.ContentType?.MediaType));
        Assert.Equal(HttpStatusCode.Forbidden, noCsrf.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, noNote.StatusCode);
        Assert.Equal(KingTableState.Disputed, (await Data.King.FindAsync(table.Id))!.State);
        Assert.Equal(EscrowState.Held, await Data.Escrow.StateAsync(table.EscrowId));
        // Each player still has ₹1,000.00 less the ₹250.50 stake, ₹749.50, because the escrow
        // holds both stakes until a decision.
        Assert.Equal((1_000_00 - 250_50, 1_000_00 - 250_50), (await BalanceAsync(creator.Id), await BalanceAsync(joiner.Id)));
    }
}
