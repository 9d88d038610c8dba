using System.Security.Cryptography;
using System.Text;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Tokens;

/// <summary>
/// Access tokens: 256 random bits shown to the player once; only their SHA-256 hash is stored, so a copy
/// of the database cannot sign anybody in. A token stops working when it expires or is revoked. The web
/// service accepts it as "token" and the game server as the realtime login name.
/// </summary>
public sealed class AccessTokens(ILudoDatabase database, TimeProvider clock, TimeSpan? lifetime = null)
{
    /// <summary>How long a token is accepted after it is issued.</summary>
    public TimeSpan Lifetime { get; } = lifetime ?? TimeSpan.FromDays(90);

    /// <summary>Issues a new token for the player inside <paramref name="session"/> and returns its text.</summary>
    public async Task<string> IssueAsync(DbSession session, long playerId)
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var now = clock.GetUtcNow();
        await session.Connection.ExecuteAsync(
            "INSERT INTO access_tokens (token_hash, player_id, created_at, expires_at) VALUES (@Hash, @PlayerId, @At, @Expires)",
            new { Hash = Hash(token), PlayerId = playerId, At = now.ToUnixTimeMilliseconds(), Expires = (now + Lifetime).ToUnixTimeMilliseconds() },
            session.Transaction).ConfigureAwait(false);
        return token;
    }

    /// <summary>
    /// Issues the token of a new sign-in inside <paramref name="session"/> and revokes the player's earlier ones,
    /// so a sign-in ends what an earlier one left open (the game server keeps one session per player too).
    /// </summary>
    public async Task<string> IssueForSignInAsync(DbSession session, long playerId)
    {
        await RevokeAllAsync(session, playerId, keep: null).ConfigureAwait(false);
        return await IssueAsync(session, playerId).ConfigureAwait(false);
    }

    /// <summary>Issues a new token for the player in its own transaction.</summary>
    public Task<string> IssueAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => IssueAsync(session, playerId), cancellationToken);

    /// <summary>The id of the player the token belongs to, or null when it is unknown, expired or revoked.</summary>
    public Task<long?> ValidateAsync(string? token, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128)
        {
            return Task.FromResult<long?>(null);
        }

        return database.ReadAsync(connection => connection.ExecuteScalarAsync<long?>(
            """
            SELECT t.player_id FROM access_tokens t JOIN players p ON p.id = t.player_id
            WHERE t.token_hash = @Hash AND t.revoked_at IS NULL AND t.expires_at > @Now AND p.blocked = 0
            """,
            new { Hash = Hash(token), Now = clock.GetUtcNow().ToUnixTimeMilliseconds() }), cancellationToken);
    }

    /// <summary>Revokes one token; true when it was still active.</summary>
    public async Task<bool> RevokeAsync(string token, CancellationToken cancellationToken = default)
    {
        var changed = await database.WriteAsync(session => session.Connection.ExecuteAsync(
            "UPDATE access_tokens SET revoked_at = @Now WHERE token_hash = @Hash AND revoked_at IS NULL",
            new { Hash = Hash(token), Now = clock.GetUtcNow().ToUnixTimeMilliseconds() }, session.Transaction), cancellationToken)
            .ConfigureAwait(false);
        return changed > 0;
    }

    /// <summary>Revokes every token of the player (sign out everywhere); returns how many were active.</summary>
    public Task<int> RevokeAllAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => RevokeAllAsync(session, playerId, keep: null), cancellationToken);

    /// <summary>
    /// Revokes every token of the player inside <paramref name="session"/> except <paramref name="keep"/> (the
    /// one the player is using, when the others are signed out); returns how many were active.
    /// </summary>
    public Task<int> RevokeAllAsync(DbSession session, long playerId, string? keep) =>
        session.Connection.ExecuteAsync(
            "UPDATE access_tokens SET revoked_at = @Now WHERE player_id = @PlayerId AND revoked_at IS NULL AND token_hash <> @Keep",
            new { PlayerId = playerId, Keep = keep is null ? "" : Hash(keep), Now = clock.GetUtcNow().ToUnixTimeMilliseconds() },
            session.Transaction);

    /// <summary>
    /// The players any of whose tokens were revoked at or after <paramref name="since"/> (milliseconds since
    /// 1970), for closing the live game links those tokens opened.
    /// </summary>
    public Task<IReadOnlyList<long>> RevokedSinceAsync(long since, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<long>>(async connection => (await connection.QueryAsync<long>(
            "SELECT DISTINCT player_id FROM access_tokens WHERE revoked_at >= @Since",
            new { Since = since }).ConfigureAwait(false)).ToList(), cancellationToken);

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
