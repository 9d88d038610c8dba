using System.Data;
using System.Data.Common;
using System.Security.Cryptography;

using Npgsql;

namespace Ludo.Data.Database;

/// <summary>
/// The database on a PostgreSQL server. Writes run read-committed: every money movement is a guarded
/// update of the balance row and every decision that reads first locks what it read, so writers of
/// different players never fail each other over shared rows such as the house account. A write that
/// still loses a conflict (serialization failure or deadlock) is rolled back and run again from the start.
/// </summary>
/// <remarks>
/// A process cut off from the server in the middle of a transaction (its packets dropped, its connection never closed)
/// would hold that transaction's row locks until the server's keepalive gives up, hours later; among them may be a
/// room's owner row, which the take-over by another game server then waits for. So every session of ours is ended by
/// the server once it has sat idle inside a transaction for <see cref="IdleInTransactionSeconds"/>: our transactions
/// never wait on anything but the database, so only a lost client's does.
/// </remarks>
public sealed class PostgresDatabase : ILudoDatabase
{
    /// <summary>How long the server lets a session of ours sit idle inside a transaction before it ends it.</summary>
    public const int IdleInTransactionSeconds = 10;

    private readonly NpgsqlDataSource dataSource;
    private readonly int maxAttempts;

    public PostgresDatabase(string connectionString, int maxAttempts = 10)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxAttempts, 1);
        var settings = new NpgsqlConnectionStringBuilder(WithStatementCache(connectionString));
        settings.Options = $"{settings.Options} -c idle_in_transaction_session_timeout={IdleInTransactionSeconds}s".Trim();
        dataSource = NpgsqlDataSource.Create(settings);
        this.maxAttempts = maxAttempts;
    }

    public DatabaseProvider Provider => DatabaseProvider.Postgres;

    /// <summary>
    /// Statements a connection runs again and again are prepared on it once and kept, so the server parses and plans
    /// them once per connection. A pooled connection is handed on without a reset (which would drop them): nothing
    /// here leaves session state behind, every lock is a transaction's. A connection string that sets either keeps its own.
    /// </summary>
    private static string WithStatementCache(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 200;
            builder.AutoPrepareMinUsages = 2;
        }

        if (!connectionString.Contains("reset", StringComparison.OrdinalIgnoreCase))
        {
            builder.NoResetOnClose = true;
        }

        return builder.ConnectionString;
    }

    public Task MigrateAsync(CancellationToken cancellationToken = default) =>
        MigrationRunner.RunAsync(this, cancellationToken);

    public async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
                await using var transaction = await connection
                    .BeginTransactionAsync(IsolationLevel.ReadCommitted, cancellationToken).ConfigureAwait(false);
                var result = await work(new DbSession(connection, transaction)).ConfigureAwait(false);
                await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
                return result;
            }
            catch (PostgresException e) when (IsConflict(e) && attempt < maxAttempts)
            {
                // Back off a little, differently for each writer, so the same writers do not collide again.
                await Task.Delay(RandomNumberGenerator.GetInt32(1, 5 * attempt), cancellationToken).ConfigureAwait(false);
            }
        }
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    public DbConnection OpenConnection() => dataSource.OpenConnection();

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();

    private static bool IsConflict(PostgresException e) =>
        e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected;
}
