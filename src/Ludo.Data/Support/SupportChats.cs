using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Support;

/// <summary>
/// The one-to-one support conversations between players and the support staff. A player's line is delivered
/// as it is written (the game server echoes it back); a staff line waits until it reaches the player, pushed to
/// the live link or read by the player's next fetch, and is marked delivered once.
/// </summary>
public sealed class SupportChats(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>The longest line a player or an operator may write, in UTF-16 units.</summary>
    public const int MaxBodyLength = 500;

    /// <summary>The most lines a conversation shows, newest kept.</summary>
    public const int ConversationLimit = 200;

    private const string Columns = """
        m.id AS Id, m.player_id AS PlayerId, m.from_staff AS FromStaff, COALESCE(o.name, '') AS OperatorName, m.body AS Body,
        m.created_at AS CreatedAt, m.delivered_at AS DeliveredAt
        """;

    private const string From = "FROM support_messages m LEFT JOIN operators o ON o.id = m.operator_id";

    /// <summary>
    /// Stores a player's line; null when the player already wrote <paramref name="perMinute"/> lines in the last
    /// minute (the line is dropped).
    /// </summary>
    public Task<SupportMessage?> PostFromPlayerAsync(long playerId, string body, int perMinute, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        return database.WriteAsync(async session =>
        {
            var now = Now();
            var recent = await session.Connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM support_messages WHERE player_id = @Player AND from_staff = 0 AND created_at > @Since",
                new { Player = playerId, Since = now - 60_000 }, session.Transaction).ConfigureAwait(false);
            return recent >= perMinute ? null : await InsertAsync(session, playerId, null, StoredText.Cut(body, MaxBodyLength), now, delivered: now).ConfigureAwait(false);
        }, cancellationToken);
    }

    /// <summary>Stores an operator's answer to a player; it waits for delivery.</summary>
    public Task<SupportMessage> ReplyAsync(long playerId, long operatorId, string body, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(body);
        return database.WriteAsync(session => InsertAsync(session, playerId, operatorId, StoredText.Cut(body, MaxBodyLength), Now(), delivered: null), cancellationToken);
    }

    /// <summary>The player's conversation, oldest first, as the player fetches it: every staff line in it counts as delivered.</summary>
    public Task<IReadOnlyList<SupportMessage>> FetchForPlayerAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            await session.Connection.ExecuteAsync(
                "UPDATE support_messages SET delivered_at = @Now WHERE player_id = @Player AND delivered_at IS NULL",
                new { Player = playerId, Now = Now() }, session.Transaction).ConfigureAwait(false);
            return await LatestAsync(session.Connection, playerId, session.Transaction).ConfigureAwait(false);
        }, cancellationToken);

    /// <summary>The player's conversation, oldest first, as the staff read it (nothing changes).</summary>
    public Task<IReadOnlyList<SupportMessage>> ConversationAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => LatestAsync(connection, playerId, null), cancellationToken);

    /// <summary>Every conversation, those waiting for an answer first, then the most recent.</summary>
    public Task<IReadOnlyList<SupportConversation>> InboxAsync(int limit = 200, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<SupportConversation>>(async connection => (await connection.QueryAsync<SupportConversation>(
            """
            SELECT m.player_id AS PlayerId, CASE WHEN p.full_name = '' THEN p.user_name ELSE p.full_name END AS PlayerName,
                m.body AS LastBody, m.created_at AS LastAt, CASE WHEN m.from_staff = 0 THEN 1 ELSE 0 END AS Waiting
            FROM support_messages m JOIN players p ON p.id = m.player_id
            WHERE m.id = (SELECT MAX(id) FROM support_messages WHERE player_id = m.player_id)
            ORDER BY Waiting DESC, m.id DESC LIMIT @Limit
            """,
            new { Limit = (long)limit }).ConfigureAwait(false)).ToList(), cancellationToken);

    /// <summary>Staff lines written at or after <paramref name="since"/> (milliseconds since 1970) that have not reached their player.</summary>
    public Task<IReadOnlyList<SupportMessage>> UndeliveredSinceAsync(long since, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<SupportMessage>>(async connection => (await connection.QueryAsync<SupportMessage>(
            $"SELECT {Columns} {From} WHERE m.delivered_at IS NULL AND m.created_at >= @Since ORDER BY m.id LIMIT 500",
            new { Since = since }).ConfigureAwait(false)).ToList(), cancellationToken);

    /// <summary>Marks a staff line delivered; false when it already was (another link or a fetch took it), so it is sent once.</summary>
    public Task<bool> MarkDeliveredAsync(long messageId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session => await session.Connection.ExecuteAsync(
            "UPDATE support_messages SET delivered_at = @Now WHERE id = @Id AND delivered_at IS NULL",
            new { Id = messageId, Now = Now() }, session.Transaction).ConfigureAwait(false) == 1, cancellationToken);

    private static async Task<IReadOnlyList<SupportMessage>> LatestAsync(System.Data.Common.DbConnection connection, long playerId, System.Data.Common.DbTransaction? transaction)
    {
        var newestFirst = await connection.QueryAsync<SupportMessage>(
            $"SELECT {Columns} {From} WHERE m.player_id = @Player ORDER BY m.id DESC LIMIT @Limit",
            new { Player = playerId, Limit = (long)ConversationLimit }, transaction).ConfigureAwait(false);
        return newestFirst.Reverse().ToList();
    }

    private static async Task<SupportMessage> InsertAsync(DbSession session, long playerId, long? operatorId, string body, long now, long? delivered)
    {
        var id = await session.Connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO support_messages (player_id, from_staff, operator_id, body, created_at, delivered_at)
            VALUES (@Player, @Staff, @Operator, @Body, @At, @Delivered) RETURNING id
            """,
            new { Player = playerId, Staff = operatorId is null ? 0L : 1L, Operator = operatorId, Body = body, At = now, Delivered = delivered },
            session.Transaction).ConfigureAwait(false);
        return (await session.Connection.QuerySingleAsync<SupportMessage>(
            $"SELECT {Columns} {From} WHERE m.id = @Id", new { Id = id }, session.Transaction).ConfigureAwait(false));
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
