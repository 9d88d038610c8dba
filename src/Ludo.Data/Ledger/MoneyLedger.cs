using System.Collections.Concurrent;
using System.Data.Common;
using System.Runtime.CompilerServices;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Ledger;

/// <summary>
/// The double-entry ledger. A posting inserts its transaction row first: the unique index on the
/// idempotency key makes a second posting of the same key a no-op inside the same database transaction.
/// Each leg then moves the account's balance with a guarded update that refuses to go below zero.
/// The system accounts that may go negative (house, TDS payable, gateway clearing, payout, fees) keep no balance
/// row to update: their balance is the sum of their entries, so the many writers that touch them do
/// not queue on one row. Transactions and entries are never changed or deleted (the database refuses it).
/// Account ids already committed are remembered in a cache of <paramref name="knownAccountCapacity"/> entries.
/// </summary>
public sealed class MoneyLedger(ILudoDatabase database, TimeProvider clock, int knownAccountCapacity = AccountIdCache.DefaultCapacity)
{
    private readonly AccountIdCache knownAccounts = new(knownAccountCapacity);

    /// <summary>The accounts each open transaction made itself: rows that vanish if it rolls back, so never remembered from it.</summary>
    private readonly ConditionalWeakTable<DbTransaction, HashSet<string>> madeBy = new();

    /// <summary>
    /// Applies <paramref name="posting"/> inside <paramref name="session"/>. Returns false when its key was
    /// applied before (nothing changes). Throws <see cref="InsufficientFundsException"/> when a leg would
    /// take an account below zero; the caller's transaction must then be rolled back, which
    /// <see cref="ILudoDatabase.WriteAsync{T}"/> does.
    /// </summary>
    public async Task<bool> PostAsync(DbSession session, LedgerPosting posting)
    {
        ArgumentNullException.ThrowIfNull(posting);
        posting.Validate();
        var (connection, transaction) = session;
        var transactionId = await connection.ExecuteScalarAsync<long?>(
            """
            INSERT INTO ledger_transactions (idempotency_key, kind, memo, created_at)
            VALUES (@Key, @Kind, @Memo, @At)
            ON CONFLICT (idempotency_key) DO NOTHING
            RETURNING id
            """,
            new { Key = posting.IdempotencyKey, posting.Kind, posting.Memo, At = clock.GetUtcNow().ToUnixTimeMilliseconds() },
            transaction).ConfigureAwait(false);
        if (transactionId is null)
        {
            return false;
        }

        // Legs are applied in a fixed account order so concurrent writers lock rows in the same order.
        var entries = new DynamicParameters(new { TransactionId = transactionId });
        var legs = 0;
        foreach (var leg in posting.Legs.OrderBy(leg => leg.Account.Name, StringComparer.Ordinal))
        {
            var accountId = await AccountIdAsync(session, leg.Account).ConfigureAwait(false);
            long balanceAfter = 0;
            if (!leg.Account.MayGoNegative)
            {
                var moved = await connection.ExecuteScalarAsync<long?>(
                    """
                    UPDATE ledger_accounts SET balance = balance + @Amount
                    WHERE id = @Id AND balance + @Amount >= 0
                    RETURNING balance
                    """,
                    new { Id = accountId, leg.Amount },
                    transaction).ConfigureAwait(false);
                balanceAfter = moved ?? throw new InsufficientFundsException("Insufficient balance.") { AccountName = leg.Account.Name };
            }

            entries.Add("A" + legs, accountId);
            entries.Add("M" + legs, leg.Amount);
            entries.Add("B" + legs, balanceAfter);
            legs++;
        }

        // Every leg's entry in one statement, the same text for the same number of legs, so it is prepared once.
        await connection.ExecuteAsync(EntriesInsert(legs), entries, transaction).ConfigureAwait(false);
        return true;
    }

    private static readonly ConcurrentDictionary<int, string> EntriesInserts = new();

    private static string EntriesInsert(int legs) => EntriesInserts.GetOrAdd(legs, count =>
        "INSERT INTO ledger_entries (transaction_id, account_id, amount, balance_after) VALUES "
        + string.Join(", ", Enumerable.Range(0, count).Select(i => $"(@TransactionId, @A{i}, @M{i}, @B{i})")));

    /// <summary>
    /// The account's row id, creating the row on first use. Ids of rows that were already committed are
    /// remembered (the most recently used ones): accounts are never deleted, and the shared system accounts are then
    /// found without a query.
    /// </summary>
    private async Task<long> AccountIdAsync(DbSession session, LedgerAccount account)
    {
        if (knownAccounts.TryGet(account.Name, out var known))
        {
            return known;
        }

        var created = await session.Connection.ExecuteScalarAsync<long?>(
            """
            INSERT INTO ledger_accounts (name, kind, player_id, may_go_negative, balance)
            VALUES (@Name, @Kind, @PlayerId, @MayGoNegative, 0)
            ON CONFLICT (name) DO NOTHING
            RETURNING id
            """,
            new { account.Name, Kind = account.Kind.ToString(), account.PlayerId, MayGoNegative = account.MayGoNegative ? 1L : 0L },
            session.Transaction).ConfigureAwait(false);
        var made = madeBy.GetOrCreateValue(session.Transaction);
        if (created is { } id)
        {
            // Made by this transaction, which may still roll back: not remembered yet.
            made.Add(account.Name);
            return id;
        }

        var existing = await session.Connection.ExecuteScalarAsync<long>(
            "SELECT id FROM ledger_accounts WHERE name = @Name", new { account.Name }, session.Transaction).ConfigureAwait(false);
        // A row an earlier write of the same transaction made (SQLite commits many writes as one) is not known to last either.
        if (!made.Contains(account.Name))
        {
            knownAccounts.Add(account.Name, existing);
        }

        return existing;
    }

    /// <summary>How many account ids are remembered now; never more than the capacity the ledger was made with.</summary>
    public int KnownAccountCount => knownAccounts.Count;

    /// <summary>Applies one posting in its own database transaction; false when its key was applied before.</summary>
    public Task<bool> PostAsync(LedgerPosting posting, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => PostAsync(session, posting), cancellationToken);

    /// <summary>The player's balances; a player who never had money has zero everywhere.</summary>
    public Task<WalletBalances> WalletAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => WalletAsync(connection, playerId, null), cancellationToken);

    /// <summary>The player's balances, read inside <paramref name="session"/>.</summary>
    public static Task<WalletBalances> WalletAsync(DbSession session, long playerId) =>
        WalletAsync(session.Connection, playerId, session.Transaction);

    /// <summary>The balance of an account that cannot go below zero (a player's); one never used holds zero.</summary>
    public Task<long> BalanceAsync(LedgerAccount account, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.ExecuteScalarAsync<long>(
            "SELECT COALESCE(SUM(balance), 0) FROM ledger_accounts WHERE name = @Name", new { account.Name }), cancellationToken);

    /// <summary>The movements on the player's accounts, newest first.</summary>
    public Task<IReadOnlyList<StatementLine>> StatementAsync(
        long playerId, IReadOnlyCollection<LedgerAccountKind>? kinds = null, int limit = 200, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<StatementLine>>(async connection =>
        {
            // Kinds are enum names, never outside text, so they can stand in the query itself.
            var kindList = string.Join(", ", (kinds ?? LedgerAccount.PlayerKinds).Select(kind => "'" + kind + "'"));
            var rows = await connection.QueryAsync<StatementRow>(
                $"""
                SELECT t.id AS TransactionId, t.created_at AS At, t.kind AS TransactionKind, t.memo AS Memo,
                       a.kind AS AccountKind, e.amount AS Amount, e.balance_after AS BalanceAfter
                FROM ledger_entries e
                JOIN ledger_accounts a ON a.id = e.account_id
                JOIN ledger_transactions t ON t.id = e.transaction_id
                WHERE a.player_id = @PlayerId AND a.kind IN ({kindList})
                ORDER BY e.id DESC
                LIMIT @Limit
                """,
                new { PlayerId = playerId, Limit = (long)limit }).ConfigureAwait(false);
            return rows.Select(row => new StatementLine(
                row.TransactionId, row.At, row.TransactionKind, row.Memo,
                Enum.Parse<LedgerAccountKind>(row.AccountKind), row.Amount, row.BalanceAfter)).ToList();
        }, cancellationToken);

    /// <summary>Sums over the whole ledger that are all zero when it is sound.</summary>
    public Task<LedgerTotals> TotalsAsync(CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection =>
        {
            var balances = await connection.ExecuteScalarAsync<long>(
                """
                SELECT COALESCE((SELECT SUM(balance) FROM ledger_accounts WHERE may_go_negative = 0), 0)
                     + COALESCE((SELECT SUM(e.amount) FROM ledger_entries e JOIN ledger_accounts a ON a.id = e.account_id
                                 WHERE a.may_go_negative = 1), 0)
                """).ConfigureAwait(false);
            var entries = await connection.ExecuteScalarAsync<long>("SELECT COALESCE(SUM(amount), 0) FROM ledger_entries").ConfigureAwait(false);
            var unbalanced = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM (SELECT transaction_id FROM ledger_entries GROUP BY transaction_id HAVING SUM(amount) <> 0) u")
                .ConfigureAwait(false);
            var mismatched = await connection.ExecuteScalarAsync<long>(
                """
                SELECT COUNT(*) FROM ledger_accounts a
                WHERE a.may_go_negative = 0 AND a.balance <> COALESCE((SELECT SUM(e.amount) FROM ledger_entries e WHERE e.account_id = a.id), 0)
                """).ConfigureAwait(false);
            return new LedgerTotals(balances, entries, unbalanced, mismatched);
        }, cancellationToken);

    private static async Task<WalletBalances> WalletAsync(System.Data.Common.DbConnection connection, long playerId, System.Data.Common.DbTransaction? transaction)
    {
        var rows = await connection.QueryAsync<BalanceRow>(
            "SELECT kind AS Kind, balance AS Balance FROM ledger_accounts WHERE player_id = @PlayerId",
            new { PlayerId = playerId }, transaction).ConfigureAwait(false);
        long Of(LedgerAccountKind kind) => rows.Where(row => row.Kind == kind.ToString()).Sum(row => row.Balance);
        return new WalletBalances(Of(LedgerAccountKind.Deposit), Of(LedgerAccountKind.Winnings), Of(LedgerAccountKind.Bonus), Of(LedgerAccountKind.Referral));
    }

    private sealed record BalanceRow(string Kind, long Balance);

    private sealed record StatementRow(
        long TransactionId, long At, string TransactionKind, string Memo, string AccountKind, long Amount, long BalanceAfter);
}
