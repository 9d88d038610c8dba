using System.Data.Common;
using System.Globalization;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.Data.Operators;

namespace Ludo.Data.Compliance;

/// <summary>
/// The one place every money path asks whether it is open: the operator's mode (kept in the database, so both servers
/// and every process see one switch), where the player is (the declared state, or a newer location fix), and the
/// limits the player set. Deposit orders and escrow holds ask it inside their own transactions, so a path added later
/// that books through them obeys it too; screens and joins ask it first for a clear answer.
/// </summary>
public sealed class MoneyPolicy(ILudoDatabase database, OperatorStore operators, TimeProvider clock)
{
    public const string ExcludedStateRefusal = "Paid games and adding cash are not allowed in your state. Free tables are open to you.";
    public const string ExcludedLocationRefusal = "Paid games and adding cash are not allowed where you are now. Free tables are open to you.";
    public const string PermanentlyExcludedRefusal = "You have excluded yourself from paid play.";

    public static string CoolOffRefusal(string until) => "You are taking a break from paid play until " + until + ".";

    public static string ExcludedRefusal(string until) => "You have excluded yourself from paid play until " + until + ".";

    public static string DepositLimitRefusal(string period, string limit) => "This deposit would pass your " + period + " deposit limit of " + limit + ".";

    public static string LossLimitRefusal(string limit) => "You have reached your daily loss limit of " + limit + ". Paid tables open again tomorrow.";

    /// <summary>The states where paid skill games are not allowed, by default: players from them play free tables only.</summary>
    public static IReadOnlyList<string> DefaultExcludedStates { get; } = ["Andhra Pradesh", "Assam", "Nagaland", "Odisha", "Sikkim", "Telangana"];

    /// <summary>
    /// How far from an excluded state's outline a fix still counts as in it: the outlines are coarse (10 to 15 km off in
    /// places), so nearer than this the side of the border cannot be told, and paid play stays closed.
    /// </summary>
    public const double BorderMarginKm = 15;

    /// <summary>The most a fix's own uncertainty (its horizontal accuracy) widens that margin; a poorer fix counts as this.</summary>
    public const double MaxAccuracyKm = 20;

    private static readonly TimeSpan IndiaOffset = TimeSpan.FromMinutes(330);

    private const string ModeKey = "mode";

    /// <summary>The mode before an operator first sets one: the "Compliance:Mode" setting, given by the composition root.</summary>
    public ComplianceMode DefaultMode { get; set; } = ComplianceMode.Cash;

    /// <summary>The "Compliance:ExcludedStates" setting, given by the composition root.</summary>
    public IReadOnlyList<string> ExcludedStates { get; set; } = DefaultExcludedStates;

    public Task<ComplianceMode> ModeAsync(CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => ModeAsync(connection, null), cancellationToken);

    /// <summary>Switches the whole product to <paramref name="mode"/> and writes the change with its reason to the audit log, in one transaction.</summary>
    public Task SetModeAsync(ComplianceMode mode, long operatorId, string reason, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            ComplianceMode before = await ModeAsync(session.Connection, session.Transaction).ConfigureAwait(false);
            await session.Connection.ExecuteAsync(
                """
                INSERT INTO compliance_settings (key, value) VALUES (@Key, @Value)
                ON CONFLICT (key) DO UPDATE SET value = excluded.value
                """,
                new { Key = ModeKey, Value = ComplianceModes.Name(mode) }, session.Transaction).ConfigureAwait(false);
            await operators.AuditAsync(session, operatorId, "compliance-mode", "mode", ComplianceModes.Name(before) + " → " + ComplianceModes.Name(mode) + ": " + reason)
                .ConfigureAwait(false);
            return 0;
        }, cancellationToken);

    /// <summary>Why <paramref name="playerId"/> may not add <paramref name="paise"/> now, or null.</summary>
    public Task<string?> DepositRefusalAsync(long playerId, long paise = 0, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => DepositRefusalAsync(connection, null, playerId, paise), cancellationToken);

    /// <summary>Why <paramref name="playerId"/> may not stake on a paid table now, or null.</summary>
    public Task<string?> StakeRefusalAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => StakeRefusalAsync(connection, null, playerId), cancellationToken);

    /// <summary>Inside a deposit order's transaction: throws <see cref="MoneyRefusedException"/> when the player may not add the amount.</summary>
    public async Task RequireDepositAsync(DbSession session, long playerId, long paise)
    {
        if (await DepositRefusalAsync(session.Connection, session.Transaction, playerId, paise).ConfigureAwait(false) is { } refusal)
        {
            throw new MoneyRefusedException(refusal) { PlayerId = playerId };
        }
    }

    /// <summary>Inside an escrow hold's transaction: throws <see cref="MoneyRefusedException"/> when any of the players may not stake.</summary>
    public async Task RequireStakesAsync(DbSession session, IEnumerable<long> playerIds)
    {
        ArgumentNullException.ThrowIfNull(playerIds);
        foreach (long playerId in playerIds)
        {
            if (await StakeRefusalAsync(session.Connection, session.Transaction, playerId).ConfigureAwait(false) is { } refusal)
            {
                throw new MoneyRefusedException(refusal) { PlayerId = playerId };
            }
        }
    }

    private async Task<string?> DepositRefusalAsync(DbConnection connection, DbTransaction? transaction, long playerId, long paise)
    {
        if (ComplianceModes.DepositRefusal(await ModeAsync(connection, transaction).ConfigureAwait(false)) is { } closed)
        {
            return closed;
        }
        DateTimeOffset now = clock.GetUtcNow();
        IReadOnlyList<LimitSetting> limits = await PlayerLimits.EffectiveAsync(connection, transaction, playerId, now.ToUnixTimeMilliseconds()).ConfigureAwait(false);
        if (await PlayerRefusalAsync(connection, transaction, playerId, limits, now.ToUnixTimeMilliseconds()).ConfigureAwait(false) is { } own)
        {
            return own;
        }
        DateTimeOffset today = IndiaDay(now);
        foreach (var (kind, name, since) in new[]
        {
            (PlayerLimit.DailyDeposit, "daily", today),
            (PlayerLimit.WeeklyDeposit, "weekly", today.AddDays(-(((int)today.DayOfWeek + 6) % 7))),
            (PlayerLimit.MonthlyDeposit, "monthly", today.AddDays(1 - today.Day)),
        })
        {
            long limit = limits.FirstOrDefault(l => l.Kind == kind)?.Value ?? 0;
            if (limit > 0 && await DepositedSinceAsync(connection, transaction, playerId, since, now).ConfigureAwait(false) + paise > limit)
            {
                return DepositLimitRefusal(name, Money.Format(limit));
            }
        }
        return null;
    }

    private async Task<string?> StakeRefusalAsync(DbConnection connection, DbTransaction? transaction, long playerId)
    {
        if (ComplianceModes.StakeRefusal(await ModeAsync(connection, transaction).ConfigureAwait(false)) is { } closed)
        {
            return closed;
        }
        DateTimeOffset now = clock.GetUtcNow();
        IReadOnlyList<LimitSetting> limits = await PlayerLimits.EffectiveAsync(connection, transaction, playerId, now.ToUnixTimeMilliseconds()).ConfigureAwait(false);
        if (await PlayerRefusalAsync(connection, transaction, playerId, limits, now.ToUnixTimeMilliseconds()).ConfigureAwait(false) is { } own)
        {
            return own;
        }
        long lossLimit = limits.FirstOrDefault(l => l.Kind == PlayerLimit.DailyLoss)?.Value ?? 0;
        return lossLimit > 0 && await LostSinceAsync(connection, transaction, playerId, IndiaDay(now)).ConfigureAwait(false) >= lossLimit
            ? LossLimitRefusal(Money.Format(lossLimit))
            : null;
    }

    // What closes every money path to this player whatever the amount: where the player is, a cool-off, a self-exclusion.
    private async Task<string?> PlayerRefusalAsync(
        DbConnection connection, DbTransaction? transaction, long playerId, IReadOnlyList<LimitSetting> limits, long now)
    {
        if (await PlaceRefusalAsync(connection, transaction, playerId).ConfigureAwait(false) is { } place)
        {
            return place;
        }
        long excluded = limits.FirstOrDefault(l => l.Kind == PlayerLimit.ExcludedUntil)?.Value ?? 0;
        if (excluded > now)
        {
            return excluded == PlayerLimit.Permanent ? PermanentlyExcludedRefusal : ExcludedRefusal(IndiaDate(excluded));
        }
        long coolOff = limits.FirstOrDefault(l => l.Kind == PlayerLimit.CoolOffUntil)?.Value ?? 0;
        return coolOff > now ? CoolOffRefusal(IndiaDate(coolOff)) : null;
    }

    // The state the player declared at registration decides, unless a location fix heard since then places the player:
    // then the fix does, counting as in an excluded state when it is inside one or near enough to its outline that the
    // coarse outlines and the fix's own uncertainty cannot tell the side of the border.
    private async Task<string?> PlaceRefusalAsync(DbConnection connection, DbTransaction? transaction, long playerId)
    {
        var place = await connection.QuerySingleOrDefaultAsync<(string? State, long DeclaredAt, double? Latitude, double? Longitude, double? Accuracy, long? FixedAt)>(
            """
            SELECT p.state, p.created_at, l.latitude, l.longitude, l.accuracy_m, l.fixed_at
            FROM players p LEFT JOIN player_locations l ON l.player_id = p.id WHERE p.id = @Player
            """,
            new { Player = playerId }, transaction).ConfigureAwait(false);
        if (place is { FixedAt: { } fixedAt, Latitude: { } latitude, Longitude: { } longitude, Accuracy: { } accuracy } && fixedAt >= place.DeclaredAt
            && StateLocator.India.Near(latitude, longitude, BorderMarginKm + Math.Min(accuracy / 1000, MaxAccuracyKm)) is { Count: > 0 } near)
        {
            return near.Any(IsExcluded) ? ExcludedLocationRefusal : null;
        }
        return place.State is { } state && IsExcluded(state) ? ExcludedStateRefusal : null;
    }

    private bool IsExcluded(string state) => ExcludedStates.Contains(state, StringComparer.OrdinalIgnoreCase);

    // Paid in since the start, and still open to be paid: a limit cannot be passed by opening several orders at once.
    private static Task<long> DepositedSinceAsync(DbConnection connection, DbTransaction? transaction, long playerId, DateTimeOffset since, DateTimeOffset now) =>
        connection.ExecuteScalarAsync<long>(
            """
            SELECT COALESCE(SUM(amount), 0) FROM payment_orders
            WHERE player_id = @Player AND ((state = 'Paid' AND paid_at >= @Since) OR (state = 'Created' AND expires_at > @Now AND created_at >= @Since))
            """,
            new { Player = playerId, Since = since.ToUnixTimeMilliseconds(), Now = now.ToUnixTimeMilliseconds() }, transaction);

    // Stakes put into escrow since the start, less what came back from escrow (prizes, refunds): the day's net loss.
    private static async Task<long> LostSinceAsync(DbConnection connection, DbTransaction? transaction, long playerId, DateTimeOffset since) =>
        -await connection.ExecuteScalarAsync<long>(
            """
            SELECT COALESCE(SUM(e.amount), 0) FROM ledger_entries e
            JOIN ledger_accounts a ON a.id = e.account_id
            JOIN ledger_transactions t ON t.id = e.transaction_id
            WHERE a.player_id = @Player AND t.kind IN ('escrow-hold', 'escrow-settle', 'escrow-refund') AND t.created_at >= @Since
            """,
            new { Player = playerId, Since = since.ToUnixTimeMilliseconds() }, transaction).ConfigureAwait(false);

    private static DateTimeOffset IndiaDay(DateTimeOffset now)
    {
        DateTimeOffset india = now.ToOffset(IndiaOffset);
        return new DateTimeOffset(india.Date, IndiaOffset);
    }

    private static string IndiaDate(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).ToOffset(IndiaOffset).ToString("dd MMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    private async Task<ComplianceMode> ModeAsync(DbConnection connection, DbTransaction? transaction)
    {
        string? stored = await connection.QuerySingleOrDefaultAsync<string>(
            "SELECT value FROM compliance_settings WHERE key = @Key", new { Key = ModeKey }, transaction).ConfigureAwait(false);
        return ComplianceModes.Parse(stored) ?? DefaultMode;
    }
}
