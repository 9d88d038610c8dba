using Dapper;

namespace Ludo.Data.Database;

/// <summary>
/// Makes a read-then-write inside one transaction safe against concurrent writers. SQLite runs one
/// writer at a time, so it needs nothing; PostgreSQL writes run read-committed, so rows that decide a
/// change are read with FOR UPDATE and a decision about a row that does not exist yet takes a
/// transaction-scoped advisory lock on its key.
/// </summary>
internal static class RowLocks
{
    public static string ForUpdate(ILudoDatabase database) => database.Provider == DatabaseProvider.Postgres ? " FOR UPDATE" : "";

    public static async Task LockKeyAsync(ILudoDatabase database, DbSession session, string key)
    {
        if (database.Provider == DatabaseProvider.Postgres)
        {
            await session.Connection.ExecuteAsync(
                "SELECT pg_advisory_xact_lock(hashtextextended(@Key, 0))", new { Key = key }, session.Transaction).ConfigureAwait(false);
        }
    }
}
