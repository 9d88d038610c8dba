using System.Globalization;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Ledger;

namespace Ludo.Data.Rewards;

/// <summary>
/// The daily bonus: one claim per player per India day, written in the same transaction as its payment
/// to the player's bonus balance, so the claim row and the money stand or fall together and a second
/// claim of the day pays nothing.
/// </summary>
public sealed class DailyBonusClaims(ILudoDatabase database, MoneyLedger ledger, TimeProvider clock)
{
    public Task<bool> ClaimedAsync(long playerId, long day, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection => await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM daily_bonus_claims WHERE player_id = @PlayerId AND india_day = @Day",
            new { PlayerId = playerId, Day = day }).ConfigureAwait(false) > 0, cancellationToken);

    /// <summary>Pays step <paramref name="step"/> of the ladder for <paramref name="day"/>; false when the day was already claimed.</summary>
    public Task<bool> ClaimAsync(long playerId, long day, int step, long paise, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(paise);
        return database.WriteAsync(async session =>
        {
            var inserted = await session.Connection.ExecuteAsync(
                """
                INSERT INTO daily_bonus_claims (player_id, india_day, step, amount, claimed_at)
                VALUES (@PlayerId, @Day, @Step, @Amount, @At)
                ON CONFLICT (player_id, india_day) DO NOTHING
                """,
                new { PlayerId = playerId, Day = day, Step = (long)step, Amount = paise, At = clock.GetUtcNow().ToUnixTimeMilliseconds() },
                session.Transaction).ConfigureAwait(false);
            if (inserted == 0)
            {
                return false;
            }

            var key = string.Create(CultureInfo.InvariantCulture, $"daily-bonus:{playerId}:{day}");
            var memo = string.Create(CultureInfo.InvariantCulture, $"Daily bonus, day {step}");
            return await ledger.PostAsync(session, Promotion.Pay(key, "daily-bonus", memo, playerId, LedgerAccountKind.Bonus, paise))
                .ConfigureAwait(false);
        }, cancellationToken);
    }
}
