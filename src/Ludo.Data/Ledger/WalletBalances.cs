namespace Ludo.Data.Ledger;

/// <summary>A player's balances in paise, read from the ledger.</summary>
public sealed record WalletBalances(long Deposit, long Winnings, long Bonus, long Referral)
{
    public static WalletBalances Empty { get; } = new(0, 0, 0, 0);

    public long Total => Deposit + Winnings + Bonus + Referral;

    /// <summary>The withdrawable part: prizes won.</summary>
    public long Cash => Winnings;
}
