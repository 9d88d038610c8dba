using System.Data;
using System.Data.Common;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Threading.Channels;

using Dapper;

using Microsoft.Data.Sqlite;

namespace Ludo.Data.Database;

/// <summary>
/// The database in one SQLite file: write-ahead log so readers never wait for the writer, and full
/// synchronous commits so a committed money movement survives a power cut. Writes of this process go
/// through one writer that commits them in groups: each write runs inside its own savepoint (an
/// exception rolls back that write alone), and every write of a group is answered only after the one
/// commit that made the group durable. Writers of other processes wait on the file lock.
/// </summary>
public sealed class SqliteDatabase : ILudoDatabase
{
    /// <summary>Most writes committed together; a bound keeps any one commit's latency small.</summary>
    private const int MaxGroup = 64;

    /// <summary>Durable commits, key checks and a patient wait for the file lock, on every connection that writes.</summary>
    private const string WriterSettings = "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000;";

    private readonly string connectionString;
    private readonly Channel<PendingWrite> writes = Channel.CreateBounded<PendingWrite>(
        new BoundedChannelOptions(4096) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });

    private readonly Task writer;

    /// <summary>The writer's own connection, kept open from one group to the next; opened again after a group broke.</summary>
    private WriterConnection? writerConnection;

    /// <summary>What the writer does, for whoever listens ("Ludo.Data.Sqlite"): groups, writes, and its time running writes and committing.</summary>
    private readonly Meter meter = new("Ludo.Data.Sqlite");
    private readonly Counter<long> groupsCommitted;
    private readonly Counter<long> writesRun;
    private readonly Counter<double> workSeconds;
    private readonly Counter<double> commitSeconds;

    public SqliteDatabase(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        groupsCommitted = meter.CreateCounter<long>("ludo.sqlite.groups", description: "Write groups committed");
        writesRun = meter.CreateCounter<long>("ludo.sqlite.writes", description: "Writes run in committed groups");
        workSeconds = meter.CreateCounter<double>("ludo.sqlite.work", "s", "Time the writer spent running writes");
        commitSeconds = meter.CreateCounter<double>("ludo.sqlite.commit", "s", "Time the writer spent committing groups (the disk flush)");
        writer = Task.Run(WriteLoopAsync);
    }

    public DatabaseProvider Provider => DatabaseProvider.Sqlite;

    public async Task MigrateAsync(CancellationToken cancellationToken = default)
    {
        await using (var connection = await OpenAsync(forWriting: true, cancellationToken).ConfigureAwait(false))
        {
            // The journal mode is kept in the file itself, so setting it once is enough.
            await connection.ExecuteAsync("PRAGMA journal_mode=WAL").ConfigureAwait(false);
        }

        await MigrationRunner.RunAsync(this, cancellationToken).ConfigureAwait(false);
    }

    public async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        var write = new PendingWrite<T>(work, cancellationToken);
        await writes.Writer.WriteAsync(write, cancellationToken).ConfigureAwait(false);
        return await write.Result.ConfigureAwait(false);
    }

    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        await using var connection = await OpenAsync(forWriting: false, cancellationToken).ConfigureAwait(false);
        return await work(connection).ConfigureAwait(false);
    }

    /// <remarks>Its writes wait on the file lock behind this process's writer, as another process's would.</remarks>
    public DbConnection OpenConnection()
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            connection.Execute(WriterSettings);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        writes.Writer.TryComplete();
        await writer.ConfigureAwait(false);
        if (writerConnection is not null)
        {
            await writerConnection.DisposeAsync().ConfigureAwait(false);
        }

        SqliteConnection.ClearAllPools();
        meter.Dispose();
    }

    private async Task WriteLoopAsync()
    {
        var group = new List<PendingWrite>(MaxGroup);
        while (await writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            group.Clear();
            while (group.Count < MaxGroup && writes.Reader.TryRead(out var next))
            {
                if (!next.Cancelled)
                {
                    group.Add(next);
                }
            }

            if (group.Count > 0)
            {
                await CommitGroupAsync(group).ConfigureAwait(false);
            }
        }
    }

    private async Task CommitGroupAsync(List<PendingWrite> group)
    {
        var done = new List<PendingWrite>(group.Count);
        try
        {
            var writerSide = writerConnection ??= new WriterConnection(await OpenAsync(forWriting: true, CancellationToken.None).ConfigureAwait(false));
            var connection = writerSide.Connection;
            // An immediate transaction takes the write lock at once, so two processes cannot both read
            // and then fail to upgrade to writing.
            await using var transaction = connection.BeginTransaction(IsolationLevel.Serializable, deferred: false);
            var session = new DbSession(connection, transaction);
            var started = Stopwatch.GetTimestamp();
            foreach (var write in group)
            {
                writerSide.BeginWrite(transaction);
                if (await write.RunAsync(session).ConfigureAwait(false))
                {
                    writerSide.EndWrite(transaction, keep: true);
                    done.Add(write);
                }
                else
                {
                    writerSide.EndWrite(transaction, keep: false);
                }
            }

            var committing = Stopwatch.GetTimestamp();
            await transaction.CommitAsync().ConfigureAwait(false);
            workSeconds.Add(Stopwatch.GetElapsedTime(started, committing).TotalSeconds);
            commitSeconds.Add(Stopwatch.GetElapsedTime(committing).TotalSeconds);
            groupsCommitted.Add(1);
            writesRun.Add(group.Count);
        }
#pragma warning disable CA1031 // Whatever broke the group is every waiting caller's answer; the writer itself must live on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            // The connection may be left in any state; the next group starts on a fresh one.
            if (writerConnection is not null)
            {
                await writerConnection.DisposeAsync().ConfigureAwait(false);
                writerConnection = null;
            }

            // Writes that already failed keep their own error; the rest learn that nothing of theirs was kept.
            foreach (var write in group)
            {
                write.Fail(e);
            }

            return;
        }

        foreach (var write in done)
        {
            write.Complete();
        }
    }

    /// <remarks>
    /// Commit durability and key checks are per connection and matter only to writes; readers wait on a
    /// busy file through the connection's default timeout.
    /// </remarks>
    private async Task<SqliteConnection> OpenAsync(bool forWriting, CancellationToken cancellationToken)
    {
        // The writer's statements are kept prepared; a reader's connection lives for one read and keeps nothing.
        var connection = forWriting ? new StatementCachingConnection(connectionString) : new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            if (forWriting)
            {
                await connection.ExecuteAsync(WriterSettings).ConfigureAwait(false);
            }

            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// The writer's connection with its own statements, prepared once: the savepoint that opens each write of a group,
    /// and the release or roll-back that ends it.
    /// </summary>
    private sealed class WriterConnection : IAsyncDisposable
    {
        private readonly SqliteCommand savepoint;
        private readonly SqliteCommand release;
        private readonly SqliteCommand rollBack;

        public WriterConnection(SqliteConnection connection)
        {
            Connection = connection;
            savepoint = Prepared("SAVEPOINT write");
            release = Prepared("RELEASE write");
            rollBack = Prepared("ROLLBACK TO write; RELEASE write");
        }

        public SqliteConnection Connection { get; }

        public void BeginWrite(SqliteTransaction transaction) => Run(savepoint, transaction);

        /// <summary>Keeps the write's rows in the group, or rolls back the write alone.</summary>
        public void EndWrite(SqliteTransaction transaction, bool keep) => Run(keep ? release : rollBack, transaction);

        public async ValueTask DisposeAsync()
        {
            foreach (var command in new[] { savepoint, release, rollBack })
            {
                await command.DisposeAsync().ConfigureAwait(false);
            }

            await Connection.DisposeAsync().ConfigureAwait(false);
        }

        private static void Run(SqliteCommand command, SqliteTransaction transaction)
        {
            command.Transaction = transaction;
            command.ExecuteNonQuery();
        }

        private SqliteCommand Prepared(string text)
        {
            var command = Connection.CreateCommand();
            command.CommandText = text;
            return command;
        }
    }

    /// <summary>One queued write; its caller hears of it only once its group has committed.</summary>
    private abstract class PendingWrite
    {
        public abstract bool Cancelled { get; }

        /// <summary>Runs the work; false (with the caller already told) when it threw and must be rolled back.</summary>
        public abstract Task<bool> RunAsync(DbSession session);

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class PendingWrite<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken) : PendingWrite
    {
        private readonly TaskCompletionSource<T> result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? value;

        public Task<T> Result => result.Task;

        public override bool Cancelled
        {
            get
            {
                if (!cancellationToken.IsCancellationRequested)
                {
                    return false;
                }

                result.TrySetCanceled(cancellationToken);
                return true;
            }
        }

        public override async Task<bool> RunAsync(DbSession session)
        {
            try
            {
                value = await work(session).ConfigureAwait(false);
                return true;
            }
#pragma warning disable CA1031 // The work's own failure belongs to its caller, not to the other writes of the group.
            catch (Exception e)
#pragma warning restore CA1031
            {
                result.TrySetException(e);
                return false;
            }
        }

        public override void Complete() => result.TrySetResult(value!);

        public override void Fail(Exception error) => result.TrySetException(error);
    }
}
