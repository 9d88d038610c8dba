using Dapper;

namespace Ludo.Data.Rewards;

/// <summary>A player's takings over a period, with the name and picture shown on leaderboards.</summary>
public sealed record TopWinner(long PlayerId, string FullName, string Image, long Won);

/// <summary>A player's stakes over a period, net of refunds.</summary>
public sealed record PlayerStakes(long PlayerId, long Staked);

/// <summary>
/// What players staked and won over a period, read from the ledger's room postings: stakes are the
/// players' legs of escrow holds less the refunds of the same period, winnings the prizes of escrow settlements.
/// </summary>
public sealed class LedgerResults(Database.ILudoDatabase database)
{
    private const string StakesFrom = """
         FROM ledger_entries e
        JOIN ledger_transactions t ON t.id = e.transaction_id
        JOIN ledger_accounts a ON a.id = e.account_id
        WHERE t.kind IN ('escrow-hold', 'escrow-refund') AND t.created_at >= @From AND t.created_at < @To
          AND a.player_id IS NOT NULL
        """;

    private const string StakesQuery = "SELECT a.player_id AS PlayerId, -SUM(e.amount) AS Staked" + StakesFrom;

    public Task<long> StakedAsync(long playerId, DateTimeOffset from, DateTimeOffset to, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection => Math.Max(0, await connection.ExecuteScalarAsync<long?>(
            "SELECT -SUM(e.amount)" + StakesFrom + " AND a.player_id = @PlayerId",
            new { PlayerId = playerId, From = from.ToUnixTimeMilliseconds(), To = to.ToUnixTimeMilliseconds() }).ConfigureAwait(false) ?? 0),
            cancellationToken);

    /// <summary>Every player who staked in the period, by player id.</summary>
    public Task<IReadOnlyList<PlayerStakes>> StakesAsync(DateTimeOffset from, DateTimeOffset to, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<PlayerStakes>>(async connection => (await connection.QueryAsync<Row>(
            StakesQuery + " GROUP BY a.player_id HAVING -SUM(e.amount) > 0 ORDER BY a.player_id",
            new { From = from.ToUnixTimeMilliseconds(), To = to.ToUnixTimeMilliseconds() }).ConfigureAwait(false))
            .Select(row => new PlayerStakes(row.PlayerId, row.Staked)).ToList(),
            cancellationToken);

    /// <summary>The players (bots left out) who won the most in the period, most first.</summary>
    public Task<IReadOnlyList<TopWinner>> TopWinnersAsync(
        DateTimeOffset from, DateTimeOffset to, int limit, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<TopWinner>>(async connection => (await connection.QueryAsync<Row>(
            """
            SELECT a.player_id AS PlayerId, p.full_name AS FullName, p.image AS Image, SUM(e.amount) AS Won
            FROM ledger_entries e
            JOIN ledger_transactions t ON t.id = e.transaction_id
            JOIN ledger_accounts a ON a.id = e.account_id
            JOIN players p ON p.id = a.player_id
            WHERE t.kind = 'escrow-settle' AND e.amount > 0 AND p.bot = 0 AND t.created_at >= @From AND t.created_at < @To
            GROUP BY a.player_id, p.full_name, p.image
            ORDER BY Won DESC, a.player_id
            LIMIT @Limit
            """,
            new { From = from.ToUnixTimeMilliseconds(), To = to.ToUnixTimeMilliseconds(), Limit = (long)limit }).ConfigureAwait(false))
            .Select(row => new TopWinner(row.PlayerId, row.FullName, row.Image, row.Won)).ToList(),
            cancellationToken);

    /// <summary>
    /// A result row. Its setters let SQLite's sums map when no row comes back, where the engine cannot say
    /// what type an expression column has and a record's constructor would not match.
    /// </summary>
    private sealed class Row
    {
        public long PlayerId { get; set; }

        public long Staked { get; set; }

        public string FullName { get; set; } = "";

        public string Image { get; set; } = "";

        public long Won { get; set; }
    }
}
