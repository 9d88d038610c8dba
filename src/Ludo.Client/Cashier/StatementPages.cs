using Ludo.Client.Net.Web;

namespace Ludo.Client.Cashier;

/// <summary>
/// The service's statement pages of one player, and the address that opens one in the system browser with
/// the player signed in: the site's sign-in address takes the token and goes on to the page.
/// </summary>
public static class StatementPages
{
    public static string WalletStatement(SiteUrls urls, int playerId) => Of(urls?.WALLET_STATEMENT, playerId);

    public static string DepositStatement(SiteUrls urls, int playerId) => Of(urls?.DEPOSIT_STATEMENT, playerId);

    public static string Transactions(SiteUrls urls, int playerId) => Of(urls?.TRANSACTION_HISTORY, playerId);

    public static string Cashback(SiteUrls urls, int playerId) => Transactions(urls, playerId) + WalletTexts.CashbackFragment;

    public static string BonusExpired(SiteUrls urls, int playerId) => Of(urls?.BONUS_EXPIRED_HISTORY, playerId);

    /// <summary>
    /// The sign-in address that leads to <paramref name="page"/>. The page follows unescaped, so a fragment
    /// stays with the browser and is kept across the site's redirect.
    /// </summary>
    public static string SignedIn(SiteUrls urls, string token, string page)
    {
        ArgumentNullException.ThrowIfNull(urls);
        return urls.OPEN_IN_BROWSER + Uri.EscapeDataString(token ?? string.Empty) + "?r=" + page;
    }

    private static string Of(string? address, int playerId)
    {
        ArgumentNullException.ThrowIfNull(address);
        return address + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
