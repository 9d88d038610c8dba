namespace Ludo.Data.Compliance;

/// <summary>The operator's compliance settings: one row per setting, the mode among them.</summary>
internal static class ComplianceSchema
{
    public const string Settings = """
        CREATE TABLE compliance_settings (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL
        );
        """;
}
