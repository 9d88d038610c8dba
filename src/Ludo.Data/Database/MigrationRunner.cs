/*
 * Brings a database up to date by walking Schema.Migrations in list order and recording each
 * applied version in schema_migrations. Each step is awaited before the next starts, so a failure
 * stops the run with the earlier steps kept, and a later run skips those and resumes at the failed
 * one.
 */
using Dapper;

namespace Ludo.Data.Database;

/// <summary>Applies the schema steps a database has not seen yet, each in its own transaction.</summary>
internal static class MigrationRunner
{
    public static async Task RunAsync(ILudoDatabase database, CancellationToken cancellationToken)
    {
        await database.WriteAsync(async session =>
        {
            await session.Connection.ExecuteAsync(
                "CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT PRIMARY KEY, name TEXT NOT NULL)",
                transaction: session.Transaction).ConfigureAwait(false);
            return 0;
        }, cancellationToken).ConfigureAwait(false);

        foreach (var migration in Schema.Migrations)
        {
            await database.WriteAsync(async session =>
            {
                // The lock must come before the count: a server that waited here then sees the row
                // the other one committed. It lasts until the transaction ends.
                if (database.Provider == DatabaseProvider.Postgres)
                {
                    // Two servers starting together must not both apply the same step.
                    await session.Connection.ExecuteAsync(
                        "SELECT pg_advisory_xact_lock(7980)", transaction: session.Transaction).ConfigureAwait(false);
                }

                var applied = await session.Connection.ExecuteScalarAsync<long>(
                    "SELECT COUNT(*) FROM schema_migrations WHERE version = @Version",
                    new { Version = (long)migration.Version }, session.Transaction).ConfigureAwait(false);
                // Version is the primary key, so the count is 0 or 1.
                if (applied > 0)
                {
                    return 0;
                }

                var script = database.Provider == DatabaseProvider.Sqlite ? migration.Sqlite : migration.Postgres;
                // Script and version row share one transaction, so a step that fails or is run
                // again after a conflict leaves neither behind.
                await session.Connection.ExecuteAsync(script, transaction: session.Transaction).ConfigureAwait(false);
                await session.Connection.ExecuteAsync(
                    "INSERT INTO schema_migrations (version, name) VALUES (@Version, @Name)",
                    new { Version = (long)migration.Version, migration.Name }, session.Transaction).ConfigureAwait(false);
                return 1;
            }, cancellationToken).ConfigureAwait(false);
        }
    }
}
