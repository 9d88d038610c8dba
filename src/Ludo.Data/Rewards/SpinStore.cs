using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Ledger;

namespace Ludo.Data.Rewards;

/// <summary>One day's spin of the prize wheel, fixed before it is shown: the wheel as shown, the winning segment and the secret of its commitment.</summary>
public sealed record SpinRecord(
    string Code, long PlayerId, long Day, string Wheel, long Win, string Secret, string Commitment, long CreatedAt, long? ClaimedAt);

/// <summary>What a claimed spin pays: cash, bonus or a cashback that waits for the next deposit; <see cref="Nothing"/> for no prize.</summary>
public sealed record SpinPrize(SpinPrizeKind Kind, long Paise = 0, long CashbackPercentHundredths = 0, long CashbackMaxPaise = 0)
{
    public static SpinPrize Nothing { get; } = new(SpinPrizeKind.None);
}

public enum SpinPrizeKind
{
    None,
    Cash,
    Bonus,
    Cashback,
}

/// <summary>
/// The wheel's spins: one per player per India day, each claimed once by its code. The claim marks the
/// spin and pays its prize in one transaction, so a code pays once however often it is sent.
/// </summary>
public sealed class SpinStore(ILudoDatabase database, MoneyLedger ledger, TimeProvider clock)
{
    private const string Columns = """
        SELECT code AS Code, player_id AS PlayerId, india_day AS Day, wheel AS Wheel, win AS Win, secret AS Secret,
               commitment AS Commitment, created_at AS CreatedAt, claimed_at AS ClaimedAt
        FROM spins
        """;

    public Task<SpinRecord?> ForDayAsync(long playerId, long day, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<SpinRecord>(
            Columns + " WHERE player_id = @PlayerId AND india_day = @Day", new { PlayerId = playerId, Day = day }), cancellationToken);

    public Task<SpinRecord?> FindAsync(string code, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<SpinRecord>(Columns + " WHERE code = @Code", new { Code = code }),
            cancellationToken);

    /// <summary>Stores the day's spin, or returns the one already stored for that player and day.</summary>
    public Task<SpinRecord> CreateAsync(SpinRecord spin, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(spin);
        return database.WriteAsync(async session =>
        {
            await session.Connection.ExecuteAsync(
                """
                INSERT INTO spins (code, player_id, india_day, wheel, win, secret, commitment, created_at)
                VALUES (@Code, @PlayerId, @Day, @Wheel, @Win, @Secret, @Commitment, @CreatedAt)
                ON CONFLICT (player_id, india_day) DO NOTHING
                """,
                new { spin.Code, spin.PlayerId, spin.Day, spin.Wheel, spin.Win, spin.Secret, spin.Commitment, spin.CreatedAt },
                session.Transaction).ConfigureAwait(false);
            return await session.Connection.QuerySingleAsync<SpinRecord>(
                Columns + " WHERE player_id = @PlayerId AND india_day = @Day", new { spin.PlayerId, spin.Day }, session.Transaction)
                .ConfigureAwait(false);
        }, cancellationToken);
    }

    /// <summary>Marks the player's spin claimed and pays <paramref name="prize"/>; false when the code is unknown, someone else's or claimed.</summary>
    public Task<bool> ClaimAsync(string code, long playerId, SpinPrize prize, string memo, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(prize);
        return database.WriteAsync(async session =>
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var marked = await session.Connection.ExecuteAsync(
                "UPDATE spins SET claimed_at = @Now WHERE code = @Code AND player_id = @PlayerId AND claimed_at IS NULL",
                new { Now = now, Code = code, PlayerId = playerId }, session.Transaction).ConfigureAwait(false);
            if (marked == 0)
            {
                return false;
            }

            var key = "spin:" + code;
            switch (prize.Kind)
            {
                case SpinPrizeKind.Cash when prize.Paise > 0:
                    await ledger.PostAsync(session, Promotion.Pay(key, "spin-prize", memo, playerId, LedgerAccountKind.Deposit, prize.Paise))
                        .ConfigureAwait(false);
                    break;
                case SpinPrizeKind.Bonus when prize.Paise > 0:
                    await ledger.PostAsync(session, Promotion.Pay(key, "spin-prize", memo, playerId, LedgerAccountKind.Bonus, prize.Paise))
                        .ConfigureAwait(false);
                    break;
                case SpinPrizeKind.Cashback when prize.CashbackPercentHundredths > 0:
                    await CashbackStore.AddAsync(session, playerId, prize.CashbackPercentHundredths, prize.CashbackMaxPaise, key, now)
                        .ConfigureAwait(false);
                    break;
            }

            return true;
        }, cancellationToken);
    }
}
