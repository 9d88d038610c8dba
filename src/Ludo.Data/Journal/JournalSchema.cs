namespace Ludo.Data.Journal;

/// <summary>
/// The journal's index of who sat in which room, so a player's matches are found without reading every journal, and
/// the game server each line was written under (its owner then, checked in the line's own transaction), so a room's
/// owners can be read line by line.
/// </summary>
internal static class JournalSchema
{
    public const string LineOwners = "ALTER TABLE room_journal ADD COLUMN owner TEXT;";

    public const string MatchPlayers = """
        CREATE TABLE match_players (
            room_id TEXT NOT NULL,
            account_id BIGINT NOT NULL,
            at BIGINT NOT NULL,
            PRIMARY KEY (room_id, account_id)
        );
        CREATE INDEX match_players_account ON match_players(account_id, at);
        """;
}
