using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Journal;

/// <summary>Kinds of journal record a room writes, in the order a match produces them.</summary>
public static class JournalKind
{
    public const string Table = "table";
    public const string Seats = "seats";
    public const string SeedHash = "seed-hash";
    public const string Roll = "roll";
    public const string Move = "move";
    public const string Skip = "skip";
    public const string Out = "out";
    public const string Leave = "leave";
    public const string Result = "result";
    public const string Seed = "seed";
    public const string Start = "start";
    public const string Void = "void";
}

/// <summary>Who plays a seat, as the "seats" record declares it: a person, or the computer (a bot the server plays).</summary>
public static class SeatKind
{
    public const string Person = "person";
    public const string Computer = "computer";
}

/// <summary>One journal record: its place in the room's sequence, its kind and a JSON payload of the room's choosing.</summary>
public sealed record JournalRecord(string RoomId, long Seq, string Kind, string Payload, long At);

/// <summary>
/// The append-only journal of each room: table, seats, the seed's hash, every roll and move, the result
/// and the revealed seed, from which a match can be replayed and its dice checked.
/// </summary>
public sealed class RoomJournal(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>Appends one record, stamped now, and returns its sequence number (1 for the room's first).</summary>
    public Task<long> AppendAsync(string roomId, string kind, string payloadJson, CancellationToken cancellationToken = default) =>
        AppendAsync(roomId, kind, payloadJson, clock.GetUtcNow().ToUnixTimeMilliseconds(), null, cancellationToken);

    /// <summary>
    /// Appends one record that happened at <paramref name="at"/> (milliseconds since 1970) and returns its sequence number;
    /// with <paramref name="owner"/>, only while the room is that game server's (else <see cref="Rooms.RoomTakenException"/>),
    /// and the line keeps the owner's name.
    /// </summary>
    public Task<long> AppendAsync(string roomId, string kind, string payloadJson, long at, string? owner = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomId);
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(payloadJson);
        return database.WriteAsync(async session =>
        {
            if (owner is not null)
            {
                await Rooms.RoomOwners.RequireAsync(database, session, roomId, owner).ConfigureAwait(false);
            }
            await RowLocks.LockKeyAsync(database, session, "journal:" + roomId).ConfigureAwait(false);
            if (kind == JournalKind.Seats && SeatedAccount(payloadJson) is long account)
            {
                await session.Connection.ExecuteAsync(
                    "INSERT INTO match_players (room_id, account_id, at) VALUES (@RoomId, @Account, @At) ON CONFLICT (room_id, account_id) DO NOTHING",
                    new { RoomId = roomId, Account = account, At = at }, session.Transaction).ConfigureAwait(false);
            }
            return await session.Connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO room_journal (room_id, seq, kind, payload, at, owner)
            SELECT @RoomId, COALESCE(MAX(seq), 0) + 1, @Kind, @Payload, @At, @Owner FROM room_journal WHERE room_id = @RoomId
            RETURNING seq
            """,
            new { RoomId = roomId, Kind = kind, Payload = payloadJson, At = at, Owner = owner },
            session.Transaction).ConfigureAwait(false);
        }, cancellationToken);
    }

    /// <summary>
    /// The matches <paramref name="accountId"/> played, newest first: the rooms the account sat in whose match started
    /// with it in a seat (a player who left the waiting room played no match there).
    /// </summary>
    public async Task<IReadOnlyList<MatchRecord>> MatchesOfAsync(long accountId, int limit, CancellationToken cancellationToken = default)
    {
        IReadOnlyList<string> rooms = await database.ReadAsync<IReadOnlyList<string>>(async connection => (await connection.QueryAsync<string>(
            "SELECT room_id FROM match_players WHERE account_id = @Account ORDER BY at DESC, room_id LIMIT @Limit",
            new { Account = accountId, Limit = limit }).ConfigureAwait(false)).ToList(), cancellationToken).ConfigureAwait(false);
        var matches = new List<MatchRecord>(rooms.Count);
        foreach (string room in rooms)
        {
            if (MatchRecord.Read(room, await ReadAsync(room, cancellationToken).ConfigureAwait(false)) is { } match
                && match.Seats.Any(s => s.AccountId == accountId))
            {
                matches.Add(match);
            }
        }
        return matches;
    }

    /// <summary>Every record of the room in the order it was written.</summary>
    public Task<IReadOnlyList<JournalRecord>> ReadAsync(string roomId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<JournalRecord>>(async connection => (await connection.QueryAsync<JournalRecord>(
            """
            SELECT room_id AS RoomId, seq AS Seq, kind AS Kind, payload AS Payload, at AS At
            FROM room_journal WHERE room_id = @RoomId ORDER BY seq
            """,
            new { RoomId = roomId }).ConfigureAwait(false)).ToList(), cancellationToken);

    // A person's seat line names the account; a computer's does not.
    private static long? SeatedAccount(string payloadJson)
    {
        using var document = System.Text.Json.JsonDocument.Parse(payloadJson);
        return document.RootElement.TryGetProperty("account", out var account) && account.TryGetInt64(out long id) ? id : null;
    }
}
