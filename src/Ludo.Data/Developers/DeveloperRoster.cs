using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Developers;

/// <summary>
/// The player accounts an operator marked as developers: only they see the game server's diagnostics and may choose
/// the dice at practice tables.
/// </summary>
public sealed class DeveloperRoster(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>Marks the player as a developer or takes the mark away; false when nothing changed.</summary>
    public Task<bool> SetAsync(long playerId, long operatorId, bool developer, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session => await session.Connection.ExecuteAsync(
            developer
                ? "INSERT INTO developers (player_id, operator_id, marked_at) VALUES (@Player, @Operator, @Now) ON CONFLICT (player_id) DO NOTHING"
                : "DELETE FROM developers WHERE player_id = @Player",
            new { Player = playerId, Operator = operatorId, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false) == 1,
            cancellationToken);

    public Task<bool> IsDeveloperAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection => await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM developers WHERE player_id = @Player", new { Player = playerId }).ConfigureAwait(false) > 0, cancellationToken);
}
