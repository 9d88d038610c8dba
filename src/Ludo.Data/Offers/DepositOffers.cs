using System.Data.Common;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Ledger;

namespace Ludo.Data.Offers;

/// <summary>
/// The deposit offers and what they gave. A deposit gets at most one offer, chosen among those running when it is
/// credited and not yet used up by its player; the grant is booked from promotions to the player's bonus in the
/// deposit's own transaction under the order's idempotency key, so a deposit earns its offer once however often it is
/// reported, and a player's uses of an offer are counted under one lock, so concurrent deposits cannot pass its limit.
/// </summary>
public sealed class DepositOffers(ILudoDatabase database, MoneyLedger ledger, TimeProvider clock)
{
    private const string Columns = """
        SELECT id AS Id, title AS Title, min_value AS MinValue, max_value AS MaxValue, display_value AS DisplayValue,
               cashback_bp AS CashbackBp, bonus_bp AS BonusBp, starts_at AS StartsAt, ends_at AS EndsAt, ended_at AS EndedAt,
               uses_per_player AS UsesPerPlayer, rules AS Rules, source_key AS SourceKey
        FROM deposit_offers
        """;

    /// <summary>Adds an offer; with a <see cref="DepositOffer.SourceKey"/> already known nothing is added and null returned.</summary>
    public Task<DepositOffer?> CreateAsync(DepositOffer offer, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(offer);
        offer.Validate();
        return database.WriteAsync(async session =>
        {
            if (offer.SourceKey is not null && await session.Connection.ExecuteScalarAsync<long?>(
                "SELECT id FROM deposit_offers WHERE source_key = @SourceKey", new { offer.SourceKey }, session.Transaction).ConfigureAwait(false) is not null)
            {
                return null;
            }

            var id = await session.Connection.ExecuteScalarAsync<long>(
                """
                INSERT INTO deposit_offers (title, min_value, max_value, display_value, cashback_bp, bonus_bp, starts_at, ends_at,
                                            uses_per_player, rules, source_key, created_at)
                VALUES (@Title, @MinValue, @MaxValue, @DisplayValue, @CashbackBp, @BonusBp, @StartsAt, @EndsAt, @UsesPerPlayer, @Rules, @SourceKey, @Now)
                RETURNING id
                """,
                new
                {
                    Title = offer.Title.Trim(), offer.MinValue, offer.MaxValue, offer.DisplayValue, CashbackBp = BasisPoints(offer.CashbackPercent),
                    BonusBp = BasisPoints(offer.BonusPercent), offer.StartsAt, offer.EndsAt, offer.UsesPerPlayer, offer.Rules, offer.SourceKey,
                    Now = clock.GetUtcNow().ToUnixTimeMilliseconds(),
                },
                session.Transaction).ConfigureAwait(false);
            return offer with { Id = id };
        }, cancellationToken);
    }

    /// <summary>Ends a running offer now; returns it as it stands, or null when there is no such offer.</summary>
    public Task<DepositOffer?> EndAsync(long id, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            await session.Connection.ExecuteAsync(
                "UPDATE deposit_offers SET ended_at = @Now WHERE id = @Id AND ended_at IS NULL",
                new { Id = id, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false);
            return (await QueryAsync(session.Connection, session.Transaction, " WHERE id = @Id", new { Id = id }).ConfigureAwait(false))
                .SingleOrDefault();
        }, cancellationToken);

    /// <summary>Every offer, newest first.</summary>
    public Task<IReadOnlyList<DepositOffer>> AllAsync(CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => QueryAsync(connection, null, " ORDER BY id DESC LIMIT 500", null), cancellationToken);

    /// <summary>The offers running now, oldest first.</summary>
    public Task<IReadOnlyList<DepositOffer>> RunningAsync(CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => RunningAsync(connection, null), cancellationToken);

    /// <summary>The offers running now that the player has not used up, oldest first.</summary>
    public Task<IReadOnlyList<DepositOffer>> AvailableToAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => AvailableAsync(connection, null, playerId), cancellationToken);

    /// <summary>
    /// Inside a deposit's transaction: chooses the offer for <paramref name="amount"/> paise, books it to the player's
    /// bonus under the order's key and records the use. Null when no offer applies.
    /// </summary>
    public async Task<OfferGrant?> ApplyAsync(DbSession session, long playerId, string orderId, long amount)
    {
        await RowLocks.LockKeyAsync(database, session, "offer-uses:" + playerId).ConfigureAwait(false);
        var available = await AvailableAsync(session.Connection, session.Transaction, playerId).ConfigureAwait(false);
        if (OfferChoice.Best(available, amount) is not { } grant)
        {
            return null;
        }

        var offer = available.Single(o => o.Id == grant.OfferId);
        var booked = await ledger.PostAsync(session, new LedgerPosting(
            "offer:" + orderId, "offer", $"{offer.Title}: cashback and bonus on order {orderId}",
            [
                new(LedgerAccount.Promotions, -grant.Total),
                new(LedgerAccount.Player(playerId, LedgerAccountKind.Bonus), grant.Total),
            ])).ConfigureAwait(false);
        if (!booked)
        {
            return null;
        }

        await session.Connection.ExecuteAsync(
            """
            INSERT INTO offer_grants (order_id, offer_id, player_id, cashback, bonus, at)
            VALUES (@OrderId, @OfferId, @PlayerId, @Cashback, @Bonus, @At)
            """,
            new { OrderId = orderId, grant.OfferId, PlayerId = playerId, grant.Cashback, grant.Bonus, At = clock.GetUtcNow().ToUnixTimeMilliseconds() },
            session.Transaction).ConfigureAwait(false);
        return grant;
    }

    /// <summary>What the order earned from an offer, if anything.</summary>
    public Task<OfferGrant?> GrantOfAsync(string orderId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<OfferGrant?>(
            "SELECT offer_id AS OfferId, cashback AS Cashback, bonus AS Bonus FROM offer_grants WHERE order_id = @OrderId", new { OrderId = orderId }),
            cancellationToken);

    private async Task<IReadOnlyList<DepositOffer>> AvailableAsync(DbConnection connection, DbTransaction? transaction, long playerId)
    {
        var running = await RunningAsync(connection, transaction).ConfigureAwait(false);
        var uses = (await connection.QueryAsync<(long OfferId, long Uses)>(
            "SELECT offer_id, COUNT(*) FROM offer_grants WHERE player_id = @PlayerId GROUP BY offer_id", new { PlayerId = playerId }, transaction)
            .ConfigureAwait(false)).ToDictionary(u => u.OfferId, u => u.Uses);
        return running.Where(o => o.UsesPerPlayer == 0 || uses.GetValueOrDefault(o.Id) < o.UsesPerPlayer).ToList();
    }

    private Task<IReadOnlyList<DepositOffer>> RunningAsync(DbConnection connection, DbTransaction? transaction) => QueryAsync(
        connection, transaction, " WHERE ended_at IS NULL AND starts_at <= @Now AND (ends_at = 0 OR ends_at > @Now) ORDER BY id",
        new { Now = clock.GetUtcNow().ToUnixTimeMilliseconds() });

    private static async Task<IReadOnlyList<DepositOffer>> QueryAsync(
        DbConnection connection, DbTransaction? transaction, string where, object? parameters)
    {
        var rows = await connection.QueryAsync<OfferRow>(Columns + where, parameters, transaction).ConfigureAwait(false);
        return rows.Select(row => row.ToOffer()).ToList();
    }

    private static long BasisPoints(decimal percent) => decimal.ToInt64(percent * 100m);

    private sealed record OfferRow(
        long Id, string Title, long MinValue, long MaxValue, long DisplayValue, long CashbackBp, long BonusBp, long StartsAt, long EndsAt,
        long? EndedAt, long UsesPerPlayer, string Rules, string? SourceKey)
    {
        public DepositOffer ToOffer() => new()
        {
            Id = Id, Title = Title, MinValue = MinValue, MaxValue = MaxValue, DisplayValue = DisplayValue, CashbackPercent = CashbackBp / 100m,
            BonusPercent = BonusBp / 100m, StartsAt = StartsAt, EndsAt = EndsAt, EndedAt = EndedAt, UsesPerPlayer = (int)UsesPerPlayer,
            Rules = Rules, SourceKey = SourceKey,
        };
    }
}
