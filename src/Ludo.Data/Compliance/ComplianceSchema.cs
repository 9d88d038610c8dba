namespace Ludo.Data.Compliance;

/// <summary>The operator's compliance settings (one row per setting, the mode among them), and each player's own limits.</summary>
internal static class ComplianceSchema
{
    public const string Settings = """
        CREATE TABLE compliance_settings (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        """;

    public const string Limits = """
        CREATE TABLE player_limits (
            player_id BIGINT NOT NULL REFERENCES players(id),
            kind TEXT NOT NULL,
            value BIGINT NOT NULL,
            pending_value BIGINT,
            pending_from BIGINT,
            PRIMARY KEY (player_id, kind)
        );
        ALTER TABLE players ADD COLUMN dob TEXT;
        """;
}
