namespace Ludo.Data.Compliance;

/// <summary>
/// The operator's compliance settings (one row per setting, the mode among them), each player's own limits, and each
/// player's last location fix.
/// </summary>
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

    public const string Locations = """
        CREATE TABLE player_locations (
            player_id BIGINT PRIMARY KEY REFERENCES players(id),
            latitude DOUBLE PRECISION NOT NULL,
            longitude DOUBLE PRECISION NOT NULL,
            accuracy_m DOUBLE PRECISION NOT NULL,
            fixed_at BIGINT NOT NULL
        );
        """;
}
