namespace Ludo.Data.King;

/// <summary>
/// The King tables: one row per table with both players' reports and proof pictures on it, so a table's
/// whole story (posted, accepted, code, reports, how it closed and who decided) is one row.
/// </summary>
internal static class KingSchema
{
    public static string Tables(string id) => $"""
        CREATE TABLE king_tables (
            id {id},
            creator_id BIGINT NOT NULL REFERENCES players(id),
            joiner_id BIGINT REFERENCES players(id),
            amount BIGINT NOT NULL CHECK (amount > 0),
            state TEXT NOT NULL,
            code TEXT NOT NULL DEFAULT '',
            creator_report TEXT NOT NULL DEFAULT 'Running',
            creator_proof TEXT NOT NULL DEFAULT '',
            creator_reported_at BIGINT,
            joiner_report TEXT NOT NULL DEFAULT 'Running',
            joiner_proof TEXT NOT NULL DEFAULT '',
            joiner_reported_at BIGINT,
            winner_id BIGINT,
            prize BIGINT NOT NULL DEFAULT 0,
            decided_by BIGINT,
            decision_note TEXT NOT NULL DEFAULT '',
            created_at BIGINT NOT NULL,
            accepted_at BIGINT,
            closed_at BIGINT,
            updated_at BIGINT NOT NULL,
            version BIGINT NOT NULL DEFAULT 1
        );
        CREATE INDEX king_tables_state ON king_tables(state, id);
        CREATE INDEX king_tables_creator ON king_tables(creator_id, state);
        CREATE INDEX king_tables_updated ON king_tables(updated_at);
        """;
}
