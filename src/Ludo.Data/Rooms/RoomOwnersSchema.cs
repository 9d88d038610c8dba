namespace Ludo.Data.Rooms;

/// <summary>
/// The game-server processes sharing the database, each with a lease it keeps renewing, and the process that owns each
/// room, with the room's dice seed sealed under the servers' seed key.
/// </summary>
internal static class RoomOwnersSchema
{
    public const string Tables = """
        CREATE TABLE game_servers (
            instance_id TEXT PRIMARY KEY,
            started_at BIGINT NOT NULL,
            lease_until BIGINT NOT NULL
        );
        CREATE TABLE room_owners (
            room_id TEXT PRIMARY KEY,
            owner TEXT NOT NULL,
            sealed_seed TEXT,
            since BIGINT NOT NULL
        );
        CREATE INDEX room_owners_owner ON room_owners(owner);
        """;
}
