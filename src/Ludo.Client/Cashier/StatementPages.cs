using Ludo.Client.Net.Web;

namespace Ludo.Client.Cashier;

/// <summary>
/// The service's statement pages of one player; they open in the system browser signed in by a one-time
/// sign-in address (<see cref="AddCash.SignedInBrowser"/>), so no token stands in an address.
/// </summary>
public static class StatementPages
{
    public static string WalletStatement(SiteUrls urls, int playerId) => Of(urls?.WALLET_STATEMENT, playerId);

    public static string DepositStatement(SiteUrls urls, int playerId) => Of(urls?.DEPOSIT_STATEMENT, playerId);

    public static string Transactions(SiteUrls urls, int playerId) => Of(urls?.TRANSACTION_HISTORY, playerId);

    public static string Cashback(SiteUrls urls, int playerId) => Transactions(urls, playerId) + WalletTexts.CashbackFragment;

    public static string BonusExpired(SiteUrls urls, int playerId) => Of(urls?.BONUS_EXPIRED_HISTORY, playerId);

    private static string Of(string? address, int playerId)
    {
        ArgumentNullException.ThrowIfNull(address);
        return address + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
