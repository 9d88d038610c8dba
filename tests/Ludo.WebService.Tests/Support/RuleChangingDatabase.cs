using System.Data.Common;

using Ludo.Data.Database;
using Ludo.Data.Payments;

namespace Ludo.WebService.Tests.Support;

/// <summary>
/// The service's database, with a hook that changes a money rule at the moment a deposit order's own transaction is
/// about to begin: after the endpoint's early check passed, before the order checks again. No timing is involved.
/// </summary>
internal sealed class RuleChangingDatabase(ILudoDatabase inner) : ILudoDatabase
{
    private Func<Task>? pending;

    /// <summary>Runs <paramref name="change"/> (in its own transaction) just before the next deposit order is written.</summary>
    public void BeforeNextOrder(Func<Task> change) => pending = change;

    public DatabaseProvider Provider => inner.Provider;

    public Task MigrateAsync(CancellationToken cancellationToken = default) => inner.MigrateAsync(cancellationToken);

    public async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        // The order's write is a closure made inside PaymentOrders; every other write goes straight through.
        if (work.Method.DeclaringType?.DeclaringType == typeof(PaymentOrders) && Interlocked.Exchange(ref pending, null) is { } change)
        {
            await change();
        }

        return await inner.WriteAsync(work, cancellationToken);
    }

    public Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellationToken = default) =>
        inner.ReadAsync(work, cancellationToken);

    public DbConnection OpenConnection() => inner.OpenConnection();

    public ValueTask DisposeAsync() => inner.DisposeAsync();
}
