using System.Globalization;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Ledger;

namespace Ludo.Data.Rewards;

/// <summary>A day's draw: the seed committed to before the day begins (kept secret until the draw) and when the draw was made.</summary>
public sealed record LotteryDrawRecord(long Day, string Seed, string Commitment, long CommittedAt, long? DrawnAt);

/// <summary>A ticket: the player reached the lottery's target on that day.</summary>
public sealed record LotteryTicket(long LotteryId, long PlayerId);

/// <summary>A winner chosen by a draw, as stored for the winners' list and the claim.</summary>
public sealed record LotteryWin(long LotteryId, string LotteryName, long TargetAmount, long Prize, long PlayerId);

/// <summary>A stored winner with the player's shown name and picture.</summary>
public sealed record LotteryWinnerRecord(
    long Id, long Day, long LotteryId, string LotteryName, long TargetAmount, long Prize, long PlayerId, string FullName, string Image,
    long CreatedAt, long? ClaimedAt);

public enum LotteryClaim
{
    Paid,
    NotAWinner,
    AlreadyClaimed,
}

/// <summary>
/// The lottery's days: committed seeds, tickets, the draw's winners and their claims. A draw is recorded
/// once per day; a prize is paid once, to its winner only, in the transaction that marks it claimed.
/// </summary>
public sealed class LotteryStore(ILudoDatabase database, MoneyLedger ledger, TimeProvider clock)
{
    private const string WinnerColumns = """
        SELECT w.id AS Id, w.india_day AS Day, w.lottery_id AS LotteryId, w.lottery_name AS LotteryName, w.target_amount AS TargetAmount,
               w.prize AS Prize, w.player_id AS PlayerId, p.full_name AS FullName, p.image AS Image, w.created_at AS CreatedAt,
               w.claimed_at AS ClaimedAt
        FROM lottery_winners w JOIN players p ON p.id = w.player_id
        """;

    /// <summary>Stores the day's seed and commitment unless one is stored; returns the stored one.</summary>
    public Task<LotteryDrawRecord> CommitAsync(long day, string seed, string commitment, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            await session.Connection.ExecuteAsync(
                """
                INSERT INTO lottery_draws (india_day, seed, commitment, committed_at) VALUES (@Day, @Seed, @Commitment, @Now)
                ON CONFLICT (india_day) DO NOTHING
                """,
                new { Day = day, Seed = seed, Commitment = commitment, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() },
                session.Transaction).ConfigureAwait(false);
            return await session.Connection.QuerySingleAsync<LotteryDrawRecord>(DrawColumns + " WHERE india_day = @Day", new { Day = day },
                session.Transaction).ConfigureAwait(false);
        }, cancellationToken);

    public Task<LotteryDrawRecord?> DrawAsync(long day, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<LotteryDrawRecord>(
            DrawColumns + " WHERE india_day = @Day", new { Day = day }), cancellationToken);

    /// <summary>The newest day whose draw is made, or null before the first draw.</summary>
    public Task<LotteryDrawRecord?> LatestDrawnAsync(CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<LotteryDrawRecord>(
            DrawColumns + " WHERE drawn_at IS NOT NULL ORDER BY india_day DESC LIMIT 1"), cancellationToken);

    /// <summary>Days before <paramref name="beforeDay"/> whose seed is committed and whose draw is not made yet, oldest first.</summary>
    public Task<IReadOnlyList<long>> UndrawnDaysAsync(long beforeDay, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<long>>(async connection => (await connection.QueryAsync<long>(
            "SELECT india_day FROM lottery_draws WHERE drawn_at IS NULL AND india_day < @Day ORDER BY india_day",
            new { Day = beforeDay }).ConfigureAwait(false)).ToList(), cancellationToken);

    /// <summary>Gives the players their tickets for the day (a ticket already held stays as it is).</summary>
    public Task EarnAsync(long day, IReadOnlyCollection<LotteryTicket> tickets, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(tickets);
        return tickets.Count == 0
            ? Task.CompletedTask
            : database.WriteAsync(async session =>
            {
                foreach (var ticket in tickets)
                {
                    await session.Connection.ExecuteAsync(
                        """
                        INSERT INTO lottery_tickets (india_day, lottery_id, player_id, earned_at) VALUES (@Day, @LotteryId, @PlayerId, @Now)
                        ON CONFLICT (india_day, lottery_id, player_id) DO NOTHING
                        """,
                        new { Day = day, ticket.LotteryId, ticket.PlayerId, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() },
                        session.Transaction).ConfigureAwait(false);
                }

                return 0;
            }, cancellationToken);
    }

    /// <summary>The day's tickets in the draw's order: by lottery, then by player id.</summary>
    public Task<IReadOnlyList<LotteryTicket>> TicketsAsync(long day, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<LotteryTicket>>(async connection => (await connection.QueryAsync<LotteryTicket>(
            """
            SELECT lottery_id AS LotteryId, player_id AS PlayerId FROM lottery_tickets WHERE india_day = @Day
            ORDER BY lottery_id, player_id
            """, new { Day = day }).ConfigureAwait(false)).ToList(), cancellationToken);

    /// <summary>Records the day's draw and its winners once; false when the day was drawn before or has no committed seed.</summary>
    public Task<bool> RecordDrawAsync(long day, IReadOnlyList<LotteryWin> winners, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(winners);
        return database.WriteAsync(async session =>
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var marked = await session.Connection.ExecuteAsync(
                "UPDATE lottery_draws SET drawn_at = @Now WHERE india_day = @Day AND drawn_at IS NULL",
                new { Now = now, Day = day }, session.Transaction).ConfigureAwait(false);
            if (marked == 0)
            {
                return false;
            }

            foreach (var win in winners)
            {
                await session.Connection.ExecuteAsync(
                    """
                    INSERT INTO lottery_winners (india_day, lottery_id, lottery_name, target_amount, prize, player_id, created_at)
                    VALUES (@Day, @LotteryId, @LotteryName, @TargetAmount, @Prize, @PlayerId, @Now)
                    """,
                    new { Day = day, win.LotteryId, win.LotteryName, win.TargetAmount, win.Prize, win.PlayerId, Now = now },
                    session.Transaction).ConfigureAwait(false);
            }

            return true;
        }, cancellationToken);
    }

    /// <summary>The newest winners first.</summary>
    public Task<IReadOnlyList<LotteryWinnerRecord>> RecentWinnersAsync(int limit, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<LotteryWinnerRecord>>(async connection => (await connection.QueryAsync<LotteryWinnerRecord>(
            WinnerColumns + " ORDER BY w.id DESC LIMIT @Limit", new { Limit = (long)limit }).ConfigureAwait(false)).ToList(),
            cancellationToken);

    /// <summary>The winners of one day in the draw's order.</summary>
    public Task<IReadOnlyList<LotteryWinnerRecord>> WinnersOfAsync(long day, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<LotteryWinnerRecord>>(async connection => (await connection.QueryAsync<LotteryWinnerRecord>(
            WinnerColumns + " WHERE w.india_day = @Day ORDER BY w.id", new { Day = day }).ConfigureAwait(false)).ToList(),
            cancellationToken);

    /// <summary>Pays the prize of winner entry <paramref name="winnerId"/> to its winner, once.</summary>
    public Task<LotteryClaim> ClaimAsync(long winnerId, long playerId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            var win = await session.Connection.QuerySingleOrDefaultAsync<LotteryWinnerRecord>(
                WinnerColumns + " WHERE w.id = @Id AND w.player_id = @PlayerId", new { Id = winnerId, PlayerId = playerId }, session.Transaction)
                .ConfigureAwait(false);
            if (win is null)
            {
                return LotteryClaim.NotAWinner;
            }

            var marked = await session.Connection.ExecuteAsync(
                "UPDATE lottery_winners SET claimed_at = @Now WHERE id = @Id AND claimed_at IS NULL",
                new { Now = clock.GetUtcNow().ToUnixTimeMilliseconds(), Id = winnerId }, session.Transaction).ConfigureAwait(false);
            if (marked == 0)
            {
                return LotteryClaim.AlreadyClaimed;
            }

            if (win.Prize > 0)
            {
                var key = string.Create(CultureInfo.InvariantCulture, $"lottery:{winnerId}");
                await ledger.PostAsync(session, Promotion.Pay(key, "lottery-prize", "Lottery prize, " + win.LotteryName, playerId,
                    LedgerAccountKind.Deposit, win.Prize)).ConfigureAwait(false);
            }

            return LotteryClaim.Paid;
        }, cancellationToken);

    private const string DrawColumns = """
        SELECT india_day AS Day, seed AS Seed, commitment AS Commitment, committed_at AS CommittedAt, drawn_at AS DrawnAt FROM lottery_draws
        """;
}
