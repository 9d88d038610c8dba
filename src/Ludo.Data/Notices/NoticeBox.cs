using System.Text.Json;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Notices;

/// <summary>
/// Notifications to players and the devices they reach. Any feature of either server sends one to a player
/// (<see cref="SendAsync(long, NoticeMessage, string?, TimeSpan?, CancellationToken)"/>) or broadcasts one to the players whose devices joined a topic (<see cref="BroadcastAsync"/>);
/// the game server delivers each to the player's live link while the player is online, or at the next sign-in,
/// and marks it delivered once. A notice not delivered within its lifetime is dropped.
/// </summary>
public sealed class NoticeBox(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>How long a notice waits for its player unless the sender says otherwise.</summary>
    public static TimeSpan DefaultLifetime { get; } = TimeSpan.FromDays(7);

    /// <summary>The most topics one device may join.</summary>
    public const int MaxTopics = 10;

    private const string Columns = """
        id AS Id, player_id AS PlayerId, topic AS Topic, title AS Title, body AS Body, data AS Data, created_at AS CreatedAt, expires_at AS ExpiresAt
        """;

    /// <summary>
    /// Keeps which player a device's push token reaches and the topics it joined (replacing what it joined before;
    /// null keeps them); a token that signed in as another player now reaches that player.
    /// </summary>
    public Task RegisterDeviceAsync(long playerId, string pushToken, IReadOnlyCollection<string>? topics, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(pushToken);
        var joined = " " + string.Join(' ', (topics ?? []).Where(NoticeTopics.IsValid).Distinct(StringComparer.Ordinal).Take(MaxTopics)) + " ";
        return database.WriteAsync(session => session.Connection.ExecuteAsync(
            """
            INSERT INTO push_devices (push_token, player_id, topics, updated_at) VALUES (@Token, @Player, @Topics, @Now)
            ON CONFLICT (push_token) DO UPDATE SET player_id = excluded.player_id,
                topics = CASE WHEN @Keep = 1 THEN push_devices.topics ELSE excluded.topics END, updated_at = excluded.updated_at
            """,
            new { Token = pushToken, Player = playerId, Topics = joined, Keep = topics is null ? 1L : 0L, Now = Now() }, session.Transaction), cancellationToken);
    }

    /// <summary>The topics the player's devices joined.</summary>
    public Task<IReadOnlyList<string>> TopicsAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<string>>(async connection => (await connection.QueryAsync<string>(
                "SELECT topics FROM push_devices WHERE player_id = @Player", new { Player = playerId }).ConfigureAwait(false))
            .SelectMany(topics => topics.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList(),
            cancellationToken);

    /// <summary>
    /// Sends a notice to one player. With <paramref name="onceKey"/> a notice is sent once per key (a second send
    /// with the same key does nothing and returns null), so an event reported twice notifies once.
    /// </summary>
    public Task<long?> SendAsync(long playerId, NoticeMessage message, string? onceKey = null, TimeSpan? lifetime = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(message);
        return database.WriteAsync(session => SendAsync(session, playerId, message, onceKey, lifetime), cancellationToken);
    }

    /// <summary>Sends a notice to one player inside <paramref name="session"/>, so it stands or falls with the event it tells of.</summary>
    public Task<long?> SendAsync(DbSession session, long playerId, NoticeMessage message, string? onceKey = null, TimeSpan? lifetime = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        return session.Connection.ExecuteScalarAsync<long?>(
            """
            INSERT INTO notices (player_id, topic, title, body, data, created_at, expires_at, once_key)
            VALUES (@Player, @Topic, @Title, @Body, @Data, @Now, @Expires, @Once)
            ON CONFLICT DO NOTHING RETURNING id
            """,
            Row(message, new { Player = playerId, Once = onceKey }, lifetime), session.Transaction);
    }

    /// <summary>Sends a notice to every player with a device that joined <see cref="NoticeMessage.Topic"/>; returns how many players.</summary>
    public Task<int> BroadcastAsync(NoticeMessage message, TimeSpan? lifetime = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(message);
        return database.WriteAsync(session => session.Connection.ExecuteAsync(
            """
            INSERT INTO notices (player_id, topic, title, body, data, created_at, expires_at)
            SELECT DISTINCT player_id, @Topic, @Title, @Body, @Data, @Now, @Expires FROM push_devices WHERE topics LIKE @Pattern
            """,
            Row(message, new { Pattern = "% " + message.Topic + " %" }, lifetime), session.Transaction), cancellationToken);
    }

    /// <summary>The player's notices waiting for delivery, oldest first.</summary>
    public Task<IReadOnlyList<Notice>> PendingForAsync(long playerId, CancellationToken cancellationToken = default) =>
        QueryAsync("player_id = @Player AND delivered_at IS NULL AND expires_at > @Now ORDER BY id LIMIT 100", new { Player = playerId, Now = Now() },
            cancellationToken);

    /// <summary>The most notices one page of <see cref="UndeliveredSinceAsync"/> holds.</summary>
    public const int PageSize = 1000;

    /// <summary>
    /// Notices sent at or after <paramref name="since"/> (milliseconds since 1970) not yet delivered, in pages of
    /// <see cref="PageSize"/> by id: the next page starts after the last id of the one before.
    /// </summary>
    public Task<IReadOnlyList<Notice>> UndeliveredSinceAsync(long since, long afterId = 0, CancellationToken cancellationToken = default) =>
        QueryAsync("delivered_at IS NULL AND created_at >= @Since AND expires_at > @Now AND id > @After ORDER BY id LIMIT @Limit",
            new { Since = since, Now = Now(), After = afterId, Limit = (long)PageSize }, cancellationToken);

    /// <summary>Marks a notice delivered; false when it already was, so it is sent once.</summary>
    public Task<bool> MarkDeliveredAsync(long noticeId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session => await session.Connection.ExecuteAsync(
            "UPDATE notices SET delivered_at = @Now WHERE id = @Id AND delivered_at IS NULL",
            new { Id = noticeId, Now = Now() }, session.Transaction).ConfigureAwait(false) == 1, cancellationToken);

    private Task<IReadOnlyList<Notice>> QueryAsync(string where, object parameters, CancellationToken cancellationToken) =>
        database.ReadAsync<IReadOnlyList<Notice>>(async connection =>
            (await connection.QueryAsync<Notice>($"SELECT {Columns} FROM notices WHERE {where}", parameters).ConfigureAwait(false)).ToList(),
            cancellationToken);

    private DynamicParameters Row(NoticeMessage message, object extra, TimeSpan? lifetime)
    {
        var now = Now();
        var row = new DynamicParameters(extra);
        row.AddDynamicParams(new
        {
            message.Topic,
            Title = StoredText.Cut(message.Title, NoticeMessage.MaxTitle),
            Body = StoredText.Cut(message.Body, NoticeMessage.MaxBody),
            Data = JsonSerializer.Serialize(message.Data),
            Now = now,
            Expires = now + (long)(lifetime ?? DefaultLifetime).TotalMilliseconds,
        });
        return row;
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
