/*
 * Holds the captions WalletView puts on its rows and buttons, and the address ending
 * StatementPages uses.
 */
namespace Ludo.Client.Cashier;

/// <summary>The wallet screen's texts.</summary>
internal static class WalletTexts
{
    public const string Title = "Wallet";
    public const string Total = "Total Balance";
    public const string Deposit = "Deposit";
    public const string Cash = "Winnings";
    public const string Referral = "Referral";
    public const string Bonus = "Bonus";
    public const string AddCash = "Add Cash";
    public const string Withdraw = "Withdraw";
    public const string Verify = "Verify Account";
    public const string WalletStatement = "Wallet Statement";
    public const string DepositStatement = "Deposit Statement";
    public const string TransactionHistory = "Transactions";
    public const string CashbackHistory = "Cashback";
    public const string BonusExpired = "Expired Bonus";
    /// <summary>
    /// StatementPages.Cashback appends this directly after the player id, with no separator, so it
    /// must keep its leading "#": an address ending in "7" becomes "7#cashback-tab".
    /// </summary>
    public const string CashbackFragment = "#cashback-tab";
}
