namespace Ludo.Data.Rooms;

/// <summary>
/// The game-server processes sharing the database, each with a lease it keeps renewing, and the process that owns each
/// room or stake held outside a room, with a room's dice seed sealed under the servers' seed key.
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

    /// <summary>
    /// Which run of its owner made a row that owns a stake held outside any room (null for a room): the owner's own
    /// take-over leaves such a hold alone while that run lasts.
    /// </summary>
    public const string HoldRuns = "ALTER TABLE room_owners ADD COLUMN hold_run TEXT;";
}
