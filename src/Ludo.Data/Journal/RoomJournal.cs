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
    /// <summary>Appends one record and returns its sequence number (1 for the room's first).</summary>
    public Task<long> AppendAsync(string roomId, string kind, string payloadJson, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomId);
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(payloadJson);
        return database.WriteAsync(async session =>
        {
            await RowLocks.LockKeyAsync(database, session, "journal:" + roomId).ConfigureAwait(false);
            return await session.Connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO room_journal (room_id, seq, kind, payload, at)
            SELECT @RoomId, COALESCE(MAX(seq), 0) + 1, @Kind, @Payload, @At FROM room_journal WHERE room_id = @RoomId
            RETURNING seq
            """,
            new { RoomId = roomId, Kind = kind, Payload = payloadJson, At = clock.GetUtcNow().ToUnixTimeMilliseconds() },
            session.Transaction).ConfigureAwait(false);
        }, cancellationToken);
    }

    /// <summary>Every record of the room in the order it was written.</summary>
    public Task<IReadOnlyList<JournalRecord>> ReadAsync(string roomId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<JournalRecord>>(async connection => (await connection.QueryAsync<JournalRecord>(
            """
            SELECT room_id AS RoomId, seq AS Seq, kind AS Kind, payload AS Payload, at AS At
            FROM room_journal WHERE room_id = @RoomId ORDER BY seq
            """,
            new { RoomId = roomId }).ConfigureAwait(false)).ToList(), cancellationToken);
}
