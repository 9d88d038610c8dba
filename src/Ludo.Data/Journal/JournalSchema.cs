namespace Ludo.Data.Journal;

/// <summary>The journal's index of who sat in which room, so a player's matches are found without reading every journal.</summary>
internal static class JournalSchema
{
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
