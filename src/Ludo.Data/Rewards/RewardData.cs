using Ludo.Data.Database;
using Ludo.Data.Ledger;

namespace Ludo.Data.Rewards;

/// <summary>What the daily rewards keep: bonus claims, spins, cashbacks, the lottery, referral earnings, and the ledger's results they are measured by.</summary>
public sealed class RewardData(ILudoDatabase database, MoneyLedger ledger, TimeProvider clock)
{
    public DailyBonusClaims DailyBonus { get; } = new(database, ledger, clock);

    public SpinStore Spins { get; } = new(database, ledger, clock);

    public CashbackStore Cashbacks { get; } = new(database, ledger, clock);

    public LotteryStore Lottery { get; } = new(database, ledger, clock);

    public ReferralStore Referrals { get; } = new(database, ledger, clock);

    public LedgerResults Results { get; } = new(database);
}
