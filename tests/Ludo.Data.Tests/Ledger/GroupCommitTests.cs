using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Payments;
using Ludo.Data.Tests.Support;

namespace Ludo.Data.Tests.Ledger;

/// <summary>
/// SQLite's writer commits the writes waiting for it as one transaction. When that transaction breaks, every write
/// of the group is refused, none is kept, and each can be made again exactly once.
/// </summary>
public sealed class GroupCommitTests : DataTestBase
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());

    [Theory]
    // The group's transaction ends in the middle of the group: the deposit before it was already run and released.
    [InlineData("ROLLBACK")]
    // A key checked only at the group's commit fails the commit itself, after every write of the group ran.
    [InlineData("PRAGMA defer_foreign_keys = ON; INSERT INTO notices (player_id, topic, title, body, data, created_at, expires_at) VALUES (987654321, 't', 't', 't', '{}', 0, 0)")]
    public async Task A_group_that_breaks_tells_no_write_of_it_success_and_keeps_none(string breaking)
    {
        var first = await PlayerWithDepositAsync("9000000401", 0);
        var second = await PlayerWithDepositAsync("9000000402", 0);
        var orders = new[] { await Data.Payments.CreateAsync(first, 1_000), await Data.Payments.CreateAsync(second, 2_000) };

        // The writer is held by one write while the three queue behind it, so they make one group, the breaking one between.
        var holds = new TaskCompletionSource();
        var gate = new TaskCompletionSource();
        var holding = Data.Database.WriteAsync(async _ =>
        {
            holds.SetResult();
            await gate.Task;
            return 0;
        });
        await holds.Task;
        var before = Data.Payments.ReportAsync(orders[0].OrderId, paid: true, "txn-1");
        var broken = Data.Database.WriteAsync(session => session.Connection.ExecuteAsync(breaking, transaction: session.Transaction));
        var after = Data.Payments.ReportAsync(orders[1].OrderId, paid: true, "txn-2");
        gate.SetResult();
        await holding;

        foreach (var write in new Task[] { before, broken, after })
        {
            await Assert.ThrowsAnyAsync<Exception>(() => write);
        }

        foreach (var order in orders)
        {
            Assert.Equal(PaymentState.Created, (await Data.Payments.FindAsync(order.OrderId))!.State);
        }

        Assert.Equal((0L, 0L), ((await WalletAsync(first)).Deposit, (await WalletAsync(second)).Deposit));
        Assert.Empty(await Data.Notices.PendingForAsync(first));

        // The writer lives on, and the refused credits, made again (twice), are booked once.
        foreach (var order in orders.Concat(orders))
        {
            Assert.Equal(PaymentState.Paid, (await Data.Payments.ReportAsync(order.OrderId, paid: true, "txn"))!.State);
        }

        Assert.Equal((1_000L, 2_000L), ((await WalletAsync(first)).Deposit, (await WalletAsync(second)).Deposit));
    }
}
