using Dapper;

using Ludo.Data.Accounts;
using Ludo.Data.Database;
using Ludo.Data.Ledger;

namespace Ludo.Data.Rewards;

/// <summary>One earning of a referrer from a referred player's activity.</summary>
public sealed record ReferralEarning(long Id, long ReferredId, long Amount, string Remark, long CreatedAt);

/// <summary>A referrer's statement: how many players named them, what they earned in all, and a page of earnings, newest first.</summary>
public sealed record ReferralStatement(long ReferredPlayers, long TotalEarned, IReadOnlyList<ReferralEarning> Earnings);

/// <summary>A referred player's stake in one room's hold.</summary>
public sealed record ReferredStake(long TransactionId, long PlayerId, long Amount);

/// <summary>How a referral earning is paid: the share in hundredths of a percent, how many events of a referred player count, and the balance.</summary>
public sealed record ReferralTerms(long ShareHundredths, int QualifyingEvents, LedgerAccountKind PaysTo);

/// <summary>
/// Referral earnings. A referred player's qualifying event (a deposit or a stake, by the caller's key)
/// pays the referrer a share once per event and only for the referred player's first events. A referrer
/// who is the same person as the referred player earns nothing: the same account, device, mobile
/// number or PAN.
/// </summary>
public sealed class ReferralStore(ILudoDatabase database, MoneyLedger ledger, TimeProvider clock)
{
    /// <summary>Pays the referrer of <paramref name="referredId"/> their share of <paramref name="basePaise"/>; the amount paid, 0 when nothing is due.</summary>
    public Task<long> EarnAsync(
        long referredId, string eventKey, long basePaise, ReferralTerms terms, string remark, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventKey);
        ArgumentNullException.ThrowIfNull(terms);
        return database.WriteAsync(session => EarnAsync(session, referredId, eventKey, basePaise, terms, remark), cancellationToken);
    }

    /// <summary>Pays the referrer's share inside <paramref name="session"/>, with the event that earned it; 0 when nothing is due.</summary>
    public async Task<long> EarnAsync(DbSession session, long referredId, string eventKey, long basePaise, ReferralTerms terms, string remark)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventKey);
        ArgumentNullException.ThrowIfNull(terms);
        var referred = await PlayerStore.FindAsync(session, referredId).ConfigureAwait(false);
        if (referred?.ReferredBy is not { } referrerId || await PlayerStore.FindAsync(session, referrerId).ConfigureAwait(false) is not { } referrer
            || await SamePersonAsync(session, referrer, referred).ConfigureAwait(false))
        {
            return 0L;
        }

        var amount = basePaise * terms.ShareHundredths / 10_000;
        await RowLocks.LockKeyAsync(database, session, "referral:" + referredId).ConfigureAwait(false);
        var earned = await session.Connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM referral_earnings WHERE referred_id = @ReferredId", new { ReferredId = referredId }, session.Transaction)
            .ConfigureAwait(false);
        if (amount <= 0 || earned >= terms.QualifyingEvents)
        {
            return 0L;
        }

        var inserted = await session.Connection.ExecuteAsync(
            """
            INSERT INTO referral_earnings (referrer_id, referred_id, event_key, amount, remark, created_at)
            VALUES (@ReferrerId, @ReferredId, @EventKey, @Amount, @Remark, @Now)
            ON CONFLICT (event_key) DO NOTHING
            """,
            new
            {
                ReferrerId = referrerId, ReferredId = referredId, EventKey = eventKey, Amount = amount, Remark = remark,
                Now = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            },
            session.Transaction).ConfigureAwait(false);
        if (inserted == 0)
        {
            return 0L;
        }

        await ledger.PostAsync(session, Promotion.Pay("referral:" + eventKey, "referral", remark, referrerId, terms.PaysTo, amount))
            .ConfigureAwait(false);
        return amount;
    }

    /// <summary>
    /// Stakes of referred players that may still earn their referrer a share: each room's hold of a referred
    /// player who has fewer than <paramref name="qualifyingEvents"/> earnings and none for that hold, oldest first.
    /// Players on their referrer's own device are left out here already, so they never fill a batch.
    /// </summary>
    public Task<IReadOnlyList<ReferredStake>> UnpaidStakesAsync(int qualifyingEvents, int limit, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<ReferredStake>>(async connection => (await connection.QueryAsync<StakeRow>(
            """
            SELECT t.id AS TransactionId, a.player_id AS PlayerId, -SUM(e.amount) AS Amount
            FROM ledger_entries e
            JOIN ledger_transactions t ON t.id = e.transaction_id
            JOIN ledger_accounts a ON a.id = e.account_id
            JOIN players p ON p.id = a.player_id
            JOIN players referrer ON referrer.id = p.referred_by
            WHERE t.kind = 'escrow-hold' AND e.amount < 0 AND referrer.id <> p.id
              AND (COALESCE(p.device_id, '') = '' OR COALESCE(referrer.device_id, '') <> p.device_id)
              AND NOT EXISTS (SELECT 1 FROM referral_earnings r WHERE r.event_key = 'stake:' || t.id || ':' || a.player_id)
              AND (SELECT COUNT(*) FROM referral_earnings r WHERE r.referred_id = a.player_id) < @Qualifying
            GROUP BY t.id, a.player_id
            ORDER BY t.id
            LIMIT @Limit
            """,
            new { Qualifying = (long)qualifyingEvents, Limit = (long)limit }).ConfigureAwait(false))
            .Select(row => new ReferredStake(row.TransactionId, row.PlayerId, row.Amount)).ToList(), cancellationToken);

    /// <summary>The idempotency key of the share earned on one referred player's stake.</summary>
    public static string StakeEventKey(ReferredStake stake)
    {
        ArgumentNullException.ThrowIfNull(stake);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"stake:{stake.TransactionId}:{stake.PlayerId}");
    }

    public Task<ReferralStatement> StatementAsync(long referrerId, int pageSize, int page, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection =>
        {
            var referred = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM players WHERE referred_by = @Id AND id <> @Id", new { Id = referrerId }).ConfigureAwait(false);
            var total = await connection.ExecuteScalarAsync<long?>(
                "SELECT SUM(amount) FROM referral_earnings WHERE referrer_id = @Id", new { Id = referrerId }).ConfigureAwait(false) ?? 0;
            var earnings = await connection.QueryAsync<ReferralEarning>(
                """
                SELECT id AS Id, referred_id AS ReferredId, amount AS Amount, remark AS Remark, created_at AS CreatedAt
                FROM referral_earnings WHERE referrer_id = @Id ORDER BY id DESC LIMIT @Limit OFFSET @Offset
                """,
                new { Id = referrerId, Limit = (long)pageSize, Offset = (long)pageSize * page }).ConfigureAwait(false);
            return new ReferralStatement(referred, total, earnings.ToList());
        }, cancellationToken);

    /// <summary>A stake row; setters, since SQLite cannot type the sum when no row comes back.</summary>
    private sealed class StakeRow
    {
        public long TransactionId { get; set; }

        public long PlayerId { get; set; }

        public long Amount { get; set; }
    }

    private static async Task<bool> SamePersonAsync(DbSession session, PlayerAccount referrer, PlayerAccount referred)
    {
        static bool Same(string? a, string? b) => !string.IsNullOrWhiteSpace(a) && string.Equals(a.Trim(), b?.Trim(), StringComparison.OrdinalIgnoreCase);
        if (referrer.Id == referred.Id || Same(referrer.DeviceId, referred.DeviceId) || Same(referrer.MobileNo, referred.MobileNo))
        {
            return true;
        }

        var pans = (await session.Connection.QueryAsync<string>(
            "SELECT number FROM kyc_records WHERE kind = 'Pan' AND player_id IN (@A, @B)", new { A = referrer.Id, B = referred.Id },
            session.Transaction).ConfigureAwait(false)).ToList();
        return pans.Count == 2 && Same(pans[0], pans[1]);
    }
}
