using Ludo.Data.Compliance;
using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.Data.Tests.Support;
using Ludo.Data.Withdrawals;

namespace Ludo.Data.Tests.Compliance;

/// <summary>
/// The operator's mode over every money path booked in the data: each mode refuses exactly what it turns off, inside the
/// path's own transaction, so nothing moves when it is refused; the switch itself is audit-logged.
/// </summary>
public sealed class MoneyPolicyTests : DataTestBase
{
    protected override Task<DatabaseOptions> OptionsAsync() => Task.FromResult(SqliteOptions());

    public enum MoneyPath
    {
        /// <summary>A deposit order: the add-cash screen, the payment page.</summary>
        Deposit,

        /// <summary>A new stake to escrow: a paid join, a paid private table, a challenge or a King table.</summary>
        NewStake,

        /// <summary>A match whose stakes were held before the switch settles.</summary>
        RunningMatchSettles,

        /// <summary>A match whose stakes were held before the switch is refunded.</summary>
        RunningMatchRefunds,

        Withdrawal,
    }

    public static TheoryData<MoneyPath, ComplianceMode, bool> Paths()
    {
        var open = new Dictionary<ComplianceMode, HashSet<MoneyPath>>
        {
            [ComplianceMode.Cash] = [.. Enum.GetValues<MoneyPath>()],
            [ComplianceMode.ChipsOnly] = [MoneyPath.RunningMatchSettles, MoneyPath.RunningMatchRefunds, MoneyPath.Withdrawal],
            [ComplianceMode.WithdrawOnly] = [MoneyPath.RunningMatchSettles, MoneyPath.RunningMatchRefunds, MoneyPath.Withdrawal],
        };
        var table = new TheoryData<MoneyPath, ComplianceMode, bool>();
        foreach (MoneyPath path in Enum.GetValues<MoneyPath>())
        {
            foreach (ComplianceMode mode in ComplianceModes.All)
            {
                table.Add(path, mode, open[mode].Contains(path));
            }
        }
        return table;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task Each_mode_refuses_exactly_the_money_paths_it_turns_off(MoneyPath path, ComplianceMode mode, bool allowed)
    {
        long a = await PlayerWithDepositAsync("9100000001", 100_00);
        long b = await PlayerWithDepositAsync("9100000002", 100_00);
        await Data.Ledger.PostAsync(new LedgerPosting("won:a", "escrow-settle", "", [new(LedgerAccount.House, -500_00), new(LedgerAccount.Player(a, LedgerAccountKind.Winnings), 500_00)]));
        await Data.Escrow.HoldAsync("running", [new(a, 10_00), new(b, 10_00)]);
        long operatorId = (await Data.Operators.CreateAsync("asha.ops", "hash", "secret"))!.Value;
        await Data.Policy.SetModeAsync(mode, operatorId, "test");
        WalletBalances before = await WalletAsync(a);

        Func<Task> act = path switch
        {
            MoneyPath.Deposit => () => Data.Payments.CreateAsync(a, 50_00),
            MoneyPath.NewStake => () => Data.Escrow.HoldAsync("new", [new(a, 10_00), new(b, 10_00)]),
            MoneyPath.RunningMatchSettles => () => Data.Escrow.SettleAsync("running", [new(a, 18_00)]),
            MoneyPath.RunningMatchRefunds => () => Data.Escrow.RefundAsync("running"),
            _ => () => Data.Withdrawals.RequestAsync(new WithdrawalRequest(a, 200_00, PayoutMethod.Upi, "asha@okbank", "", "ASHA RAO")),
        };

        if (allowed)
        {
            await act();
            return;
        }
        var refused = await Assert.ThrowsAsync<MoneyRefusedException>(act);
        Assert.Equal(path == MoneyPath.Deposit ? ComplianceModes.DepositRefusal(mode) : ComplianceModes.StakeRefusal(mode), refused.Message);
        Assert.Equal(before, await WalletAsync(a));
        Assert.Equal(0, await Data.Payments.OpenCountAsync(a));
    }

    [Fact]
    public async Task The_mode_starts_at_the_setting_and_every_switch_is_in_the_audit_log_with_its_reason()
    {
        Data.Policy.DefaultMode = ComplianceMode.WithdrawOnly;
        Assert.Equal(ComplianceMode.WithdrawOnly, await Data.Policy.ModeAsync());
        long operatorId = (await Data.Operators.CreateAsync("asha.ops", "hash", "secret"))!.Value;

        await Data.Policy.SetModeAsync(ComplianceMode.ChipsOnly, operatorId, "state order");
        await Data.Policy.SetModeAsync(ComplianceMode.Cash, operatorId, "order lifted");

        Assert.Equal(ComplianceMode.Cash, await Data.Policy.ModeAsync());
        Assert.Equal(
            ["chips-only → cash: order lifted", "withdraw-only → chips-only: state order"],
            (await Data.Operators.AuditLogAsync()).Where(e => e.Action == "compliance-mode").Select(e => e.Detail));
    }
}
