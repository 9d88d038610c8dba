using System.Data.Common;

namespace Ludo.Data.Database;

/// <summary>
/// The database both servers share. Every write runs in one transaction that commits all of its rows or
/// none; the engine behind it is chosen by the composition root.
/// </summary>
public interface ILudoDatabase : IAsyncDisposable
{
    DatabaseProvider Provider { get; }

    /// <summary>Creates or upgrades the schema to the newest version.</summary>
    Task MigrateAsync(CancellationToken cancellationToken = default);

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction and commits it. An exception rolls everything
    /// back; a conflict with a concurrent writer runs the work again from the start.
    /// </summary>
    Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default);

    /// <summary>Runs read-only <paramref name="work"/> on an open connection.</summary>
    Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken = default);

    /// <summary>
    /// An open connection for the rare caller behind an interface that is synchronous by contract (the data-protection
    /// key ring); each statement on it commits alone. Everything else goes through <see cref="WriteAsync"/> and <see cref="ReadAsync"/>.
    /// </summary>
    DbConnection OpenConnection();
}
