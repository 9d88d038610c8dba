using System.Globalization;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Ledger;

/// <summary>
/// One account checked against its entries. Accounts that keep a balance row must equal the sum of their
/// entries; the system accounts keep none (<see cref="Balance"/> is null) and are their entries' sum.
/// </summary>
public sealed record AccountCheck(string Name, string Kind, long? Balance, long SumOfEntries, long Entries)
{
    public bool Matches => Balance is null || Balance == SumOfEntries;
}

/// <summary>The money one kind of transaction moved on one day (India's calendar), counted on the legs that receive it.</summary>
public sealed record DayTotal(string Day, string Kind, long Transactions, long Moved);

/// <summary>What an operator reads to see that the ledger holds together: every account against its entries, and totals per day.</summary>
public sealed class LedgerReconciliation(ILudoDatabase database)
{
    private const long IndiaOffsetMs = 330 * 60 * 1000;
    private const long DayMs = 24 * 60 * 60 * 1000;

    /// <summary>Every account with its stored balance and its entries' sum; mismatched accounts first, then by name.</summary>
    public Task<IReadOnlyList<AccountCheck>> AccountsAsync(int limit = 500, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<AccountCheck>>(async connection =>
        {
            var rows = await connection.QueryAsync<AccountRow>(
                """
                SELECT a.name AS Name, a.kind AS Kind, a.may_go_negative AS MayGoNegative, a.balance AS Balance,
                       CAST(COALESCE(SUM(e.amount), 0) AS BIGINT) AS SumOfEntries, COUNT(e.id) AS Entries
                FROM ledger_accounts a LEFT JOIN ledger_entries e ON e.account_id = a.id
                GROUP BY a.id, a.name, a.kind, a.may_go_negative, a.balance
                ORDER BY CASE WHEN a.may_go_negative = 0 AND a.balance <> CAST(COALESCE(SUM(e.amount), 0) AS BIGINT) THEN 0 ELSE 1 END, a.name
                LIMIT @Limit
                """,
                new { Limit = (long)limit }).ConfigureAwait(false);
            return rows.Select(row => new AccountCheck(row.Name, row.Kind, row.MayGoNegative == 1 ? null : row.Balance, row.SumOfEntries, row.Entries))
                .ToList();
        }, cancellationToken);

    /// <summary>Per day and transaction kind, newest day first, over the last <paramref name="days"/> days that had any.</summary>
    public Task<IReadOnlyList<DayTotal>> DaysAsync(int days = 31, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<DayTotal>>(async connection =>
        {
            var rows = await connection.QueryAsync<DayRow>(
                """
                SELECT (t.created_at + @Offset) / @DayMs AS Day, t.kind AS Kind, COUNT(DISTINCT t.id) AS Transactions,
                       CAST(COALESCE(SUM(CASE WHEN e.amount > 0 THEN e.amount ELSE 0 END), 0) AS BIGINT) AS Moved
                FROM ledger_transactions t JOIN ledger_entries e ON e.transaction_id = t.id
                GROUP BY 1, 2
                ORDER BY 1 DESC, 2
                """,
                new { Offset = IndiaOffsetMs, DayMs }).ConfigureAwait(false);
            var recent = rows.Select(row => row.Day).Distinct().Take(days).ToHashSet();
            return rows.Where(row => recent.Contains(row.Day))
                .Select(row => new DayTotal(
                    DateTimeOffset.FromUnixTimeMilliseconds(row.Day * DayMs).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), row.Kind,
                    row.Transactions, row.Moved))
                .ToList();
        }, cancellationToken);

    private sealed record AccountRow(string Name, string Kind, long MayGoNegative, long Balance, long SumOfEntries, long Entries);

    private sealed record DayRow(long Day, string Kind, long Transactions, long Moved);
}
