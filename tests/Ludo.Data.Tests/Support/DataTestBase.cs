/*
 * Database tests get their life cycle here: xUnit calls InitializeAsync before each test, which
 * opens LudoData on the options the derived class returns, and DisposeAsync after it. A derived
 * class picks its engine by returning SqliteOptions or PostgresOptions from OptionsAsync. Clock is
 * handed to LudoData, so a test that moves it moves the time the data layer works with.
 */
using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.TestSupport;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.Data.Tests.Support;

/// <summary>
/// A fresh database per test on the engine the derived class picks, with a manual clock. After each test
/// the whole ledger must still balance.
/// </summary>
public abstract class DataTestBase : IAsyncLifetime
{
    /// <summary>
    /// Set only by SqliteOptions; it stays null on PostgreSQL, where there is no folder to delete.
    /// </summary>
    private string? folder;

    protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 12, 1, 10, 0, 0, TimeSpan.Zero));

    protected LudoData Data { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Data = await LudoData.OpenAsync(await OptionsAsync(), Clock);
    }

    public async Task DisposeAsync()
    {
        // The totals have to be read while the database is open, but the assertion waits until the
        // end, so an unsound ledger does not leave the folder behind.
        var totals = await Data.Ledger.TotalsAsync();
        await Data.DisposeAsync();
        if (folder is not null)
        {
            Directory.Delete(folder, recursive: true);
        }

        Assert.True(totals.IsSound, $"ledger unsound: {totals}");
    }

    protected abstract Task<DatabaseOptions> OptionsAsync();

    protected DatabaseOptions SqliteOptions()
    {
        // The GUID keeps tests that run in parallel out of each other's files.
        folder = Path.Combine(Path.GetTempPath(), "ludo-data-" + Guid.NewGuid().ToString("N"));
        return new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = folder };
    }

    protected static async Task<DatabaseOptions> PostgresOptions(PostgresCluster cluster) =>
        new() { Provider = DatabaseProvider.Postgres, ConnectionString = await cluster.CreateDatabaseAsync() };

    /// <summary>Creates a player with the given deposit balance (paid in through a deposit order).</summary>
    protected async Task<long> PlayerWithDepositAsync(string mobile, long depositPaise)
    {
        var player = await Data.Database.WriteAsync(session => Data.Players.CreateAsync(
            session, new Accounts.PlayerAccount { UserName = mobile, MobileNo = mobile, MobileVerified = true }));
        // A deposit of zero creates no order at all.
        if (depositPaise > 0)
        {
            var order = await Data.Payments.CreateAsync(player.Id, depositPaise);
            await Data.Payments.ReportAsync(order.OrderId, paid: true, "txn");
        }

        return player.Id;
    }

    protected Task<WalletBalances> WalletAsync(long playerId) => Data.Ledger.WalletAsync(playerId);
}

/// <summary>
/// Classes in this collection share one PostgresCluster and do not run in parallel with each other;
/// each test still gets its own database from PostgresOptions.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PostgresGroup : ICollectionFixture<PostgresCluster>
{
    public const string Name = "postgres";
}
