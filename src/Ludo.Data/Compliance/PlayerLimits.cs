using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Compliance;

/// <summary>One limit as stored: what applies now, and a looser value waiting for its time.</summary>
public sealed record LimitSetting(string Kind, long Value, long? PendingValue, long? PendingFrom);

/// <summary>
/// The player's own limits: a stricter one applies at once, a looser one only after <see cref="PlayerLimit.RaiseDelay"/>, so
/// a limit cannot be lifted in the heat of a losing evening.
/// </summary>
public sealed class PlayerLimits(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>
    /// Sets one limit; returns when it applies (now, or a day from now for a looser one), or null when it is refused: a
    /// running cool-off or self-exclusion can be made longer but never shorter.
    /// </summary>
    public Task<DateTimeOffset?> SetAsync(long playerId, string kind, long value, CancellationToken cancellationToken = default)
    {
        if (!PlayerLimit.Amounts.Contains(kind) && kind is not (PlayerLimit.CoolOffUntil or PlayerLimit.ExcludedUntil))
        {
            throw new ArgumentException("No such limit: " + kind, nameof(kind));
        }
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        return database.WriteAsync(async session =>
        {
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            LimitSetting? current = (await EffectiveAsync(session.Connection, session.Transaction, playerId, now).ConfigureAwait(false))
                .FirstOrDefault(l => l.Kind == kind);
            bool atOnce = PlayerLimit.Tightens(kind, current?.Value, value);
            if (!atOnce && kind is PlayerLimit.CoolOffUntil or PlayerLimit.ExcludedUntil && current?.Value > now)
            {
                return (DateTimeOffset?)null;
            }
            long from = atOnce ? now : now + (long)PlayerLimit.RaiseDelay.TotalMilliseconds;
            await session.Connection.ExecuteAsync(
                atOnce
                    ? """
                      INSERT INTO player_limits (player_id, kind, value, pending_value, pending_from) VALUES (@Player, @Kind, @Value, NULL, NULL)
                      ON CONFLICT (player_id, kind) DO UPDATE SET value = excluded.value, pending_value = NULL, pending_from = NULL
                      """
                    : """
                      INSERT INTO player_limits (player_id, kind, value, pending_value, pending_from) VALUES (@Player, @Kind, 0, @Value, @From)
                      ON CONFLICT (player_id, kind) DO UPDATE SET pending_value = excluded.pending_value, pending_from = excluded.pending_from
                      """,
                new { Player = playerId, Kind = kind, Value = value, From = from }, session.Transaction).ConfigureAwait(false);
            return DateTimeOffset.FromUnixTimeMilliseconds(from);
        }, cancellationToken);
    }

    /// <summary>The player's limits as they stand now, a looser value whose time came applied.</summary>
    public Task<IReadOnlyList<LimitSetting>> ForAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => EffectiveAsync(connection, null, playerId, clock.GetUtcNow().ToUnixTimeMilliseconds()), cancellationToken);

    internal static async Task<IReadOnlyList<LimitSetting>> EffectiveAsync(
        System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction? transaction, long playerId, long now)
    {
        var rows = await connection.QueryAsync<LimitSetting>(
            "SELECT kind AS Kind, value AS Value, pending_value AS PendingValue, pending_from AS PendingFrom FROM player_limits WHERE player_id = @Player",
            new { Player = playerId }, transaction).ConfigureAwait(false);
        return [.. rows.Select(r => r.PendingFrom is long from && from <= now ? new LimitSetting(r.Kind, r.PendingValue ?? 0, null, null) : r)];
    }
}
