using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Ledger;

namespace Ludo.Data.Withdrawals;

/// <summary>The tax taken on a player's closing balance at the end of one financial year.</summary>
public sealed record YearEndTds(int Year, long NetWinnings, long Tds, long ClosedAt);

/// <summary>
/// Reads a player's tax-year figures from the ledger and the withdrawals, and takes the tax on the closing
/// balance of every year that has ended. Balances count the player's deposit and winnings accounts (bonus
/// and referral money is neither deposited nor withdrawable). A year-end deduction is posted after the
/// year it belongs to, so balances at a year's boundary leave those postings out and subtract the year-end
/// tax of every earlier year instead. A request belongs to the year it was made in, however late it is paid:
/// its year closes only once it is paid or released, so a late release never changes a closed year.
/// </summary>
internal sealed class TaxYearLedger(MoneyLedger ledger, TimeProvider clock)
{
    public const string YearEndKind = "tds-year-end";

    public static async Task<TaxYearFigures> FiguresAsync(DbSession session, long playerId, int year)
    {
        var start = TaxYear.Start(year).ToUnixTimeMilliseconds();
        var end = TaxYear.End(year).ToUnixTimeMilliseconds();
        var deposited = await session.Connection.ExecuteScalarAsync<long>(
            """
            SELECT COALESCE(SUM(e.amount), 0) FROM ledger_entries e
            JOIN ledger_accounts a ON a.id = e.account_id JOIN ledger_transactions t ON t.id = e.transaction_id
            WHERE a.player_id = @PlayerId AND a.kind = 'Deposit' AND t.kind = 'deposit' AND e.amount > 0
              AND t.created_at >= @Start AND t.created_at < @End
            """,
            new { PlayerId = playerId, Start = start, End = end }, session.Transaction).ConfigureAwait(false);
        var withdrawn = await session.Connection.QuerySingleAsync<WithdrawnRow>(
            """
            SELECT CAST(COALESCE(SUM(amount), 0) AS BIGINT) AS Amount, CAST(COALESCE(SUM(taxed_winnings), 0) AS BIGINT) AS Taxed FROM withdrawals
            WHERE player_id = @PlayerId AND tax_year = @Year AND state NOT IN ('Failed', 'Cancelled')
            """,
            new { PlayerId = playerId, Year = (long)year }, session.Transaction).ConfigureAwait(false);
        var opening = await BalanceAtAsync(session, playerId, year).ConfigureAwait(false);
        return new TaxYearFigures(year, withdrawn.Amount, deposited, opening, withdrawn.Taxed);
    }

    public static async Task<YearEndTds?> YearEndAsync(DbSession session, long playerId, int year)
    {
        var row = await session.Connection.QuerySingleOrDefaultAsync<YearEndRow>(
            "SELECT net_winnings AS NetWinnings, tds AS Tds, closed_at AS ClosedAt FROM tds_year_ends WHERE player_id = @PlayerId AND tax_year = @Year",
            new { PlayerId = playerId, Year = (long)year }, session.Transaction).ConfigureAwait(false);
        return row is null ? null : new YearEndTds(year, row.NetWinnings, row.Tds, row.ClosedAt);
    }

    /// <summary>Takes the year-end tax of every ended year of the player that was not closed yet, oldest first.</summary>
    public async Task CloseEndedYearsAsync(DbSession session, long playerId)
    {
        var first = await session.Connection.ExecuteScalarAsync<long?>(
            """
            SELECT MIN(t.created_at) FROM ledger_entries e
            JOIN ledger_accounts a ON a.id = e.account_id JOIN ledger_transactions t ON t.id = e.transaction_id
            WHERE a.player_id = @PlayerId AND a.kind IN ('Deposit', 'Winnings')
            """,
            new { PlayerId = playerId }, session.Transaction).ConfigureAwait(false);
        if (first is null)
        {
            return;
        }

        var current = TaxYear.Of(clock.GetUtcNow());
        for (var year = TaxYear.Of(first.Value); year < current; year++)
        {
            if (await YearEndAsync(session, playerId, year).ConfigureAwait(false) is not null)
            {
                continue;
            }

            // Years close in order, and a year waits until every request made in it is paid or released.
            if (await HasOpenRequestBeforeAsync(session, playerId, TaxYear.End(year)).ConfigureAwait(false))
            {
                return;
            }

            await CloseYearAsync(session, playerId, year).ConfigureAwait(false);
        }
    }

    private static Task<bool> HasOpenRequestBeforeAsync(DbSession session, long playerId, DateTimeOffset end) =>
        session.Connection.ExecuteScalarAsync<bool>(
            """
            SELECT EXISTS (SELECT 1 FROM withdrawals
            WHERE player_id = @PlayerId AND created_at < @End AND state IN ('Pending', 'Held', 'ListCreated'))
            """,
            new { PlayerId = playerId, End = end.ToUnixTimeMilliseconds() }, session.Transaction);

    private async Task CloseYearAsync(DbSession session, long playerId, int year)
    {
        var figures = await FiguresAsync(session, playerId, year).ConfigureAwait(false);
        var closing = await BalanceAtAsync(session, playerId, year + 1).ConfigureAwait(false);
        var net = figures.NetProfit + closing;
        var owed = TdsRule.TaxOn(net);

        // The tax comes out of winnings first, then deposits, as far as the player still holds them now.
        var wallet = await MoneyLedger.WalletAsync(session, playerId).ConfigureAwait(false);
        var fromWinnings = Math.Min(owed, wallet.Winnings);
        var fromDeposit = Math.Min(owed - fromWinnings, wallet.Deposit);
        var taken = fromWinnings + fromDeposit;
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await session.Connection.ExecuteAsync(
            "INSERT INTO tds_year_ends (player_id, tax_year, net_winnings, tds, closed_at) VALUES (@PlayerId, @Year, @Net, @Tds, @At)",
            new { PlayerId = playerId, Year = (long)year, Net = net, Tds = taken, At = now }, session.Transaction).ConfigureAwait(false);
        if (taken == 0)
        {
            return;
        }

        var legs = new List<LedgerLeg> { new(LedgerAccount.TdsPayable, taken) };
        if (fromWinnings > 0)
        {
            legs.Add(new(LedgerAccount.Player(playerId, LedgerAccountKind.Winnings), -fromWinnings));
        }

        if (fromDeposit > 0)
        {
            legs.Add(new(LedgerAccount.Player(playerId, LedgerAccountKind.Deposit), -fromDeposit));
        }

        await ledger.PostAsync(session, new LedgerPosting(
            $"tds-year-end:{year}:{playerId}", YearEndKind, "TDS on the closing balance of " + TaxYear.Label(year), legs)).ConfigureAwait(false);
    }

    /// <summary>
    /// The player's deposit and winnings at the start of <paramref name="year"/>, after the year-end tax of the years before.
    /// A request made before then and released after it was held, not withdrawn: its amount was still the player's.
    /// </summary>
    private static async Task<long> BalanceAtAsync(DbSession session, long playerId, int year)
    {
        var entries = await session.Connection.ExecuteScalarAsync<long>(
            $"""
            SELECT COALESCE(SUM(e.amount), 0) FROM ledger_entries e
            JOIN ledger_accounts a ON a.id = e.account_id JOIN ledger_transactions t ON t.id = e.transaction_id
            WHERE a.player_id = @PlayerId AND a.kind IN ('Deposit', 'Winnings') AND t.kind <> '{YearEndKind}' AND t.created_at < @At
            """,
            new { PlayerId = playerId, At = TaxYear.Start(year).ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false);
        var releasedLater = await session.Connection.ExecuteScalarAsync<long>(
            """
            SELECT COALESCE(SUM(amount), 0) FROM withdrawals
            WHERE player_id = @PlayerId AND state IN ('Failed', 'Cancelled') AND created_at < @At AND updated_at >= @At
            """,
            new { PlayerId = playerId, At = TaxYear.Start(year).ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false);
        var yearEnds = await session.Connection.ExecuteScalarAsync<long>(
            "SELECT COALESCE(SUM(tds), 0) FROM tds_year_ends WHERE player_id = @PlayerId AND tax_year < @Year",
            new { PlayerId = playerId, Year = (long)year }, session.Transaction).ConfigureAwait(false);
        return entries + releasedLater - yearEnds;
    }

    private sealed record WithdrawnRow(long Amount, long Taxed);

    private sealed record YearEndRow(long NetWinnings, long Tds, long ClosedAt);
}
