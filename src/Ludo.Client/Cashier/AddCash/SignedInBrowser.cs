using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.AddCash;

/// <summary>
/// Opens a page in the system browser. A page of the service goes through a one-time sign-in address the
/// service issues, so the browser is signed in without the access token standing in an address; any
/// other page (a provider's hosted payment page) opens as it is.
/// </summary>
public static class SignedInBrowser
{
    public static void Open(WalletContext context, string page, Action<string> error)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(error);
        if (context.Web() is not { } web || string.IsNullOrEmpty(page))
        {
            return;
        }

        if (!page.StartsWith(web.Urls.BASE_URL, StringComparison.Ordinal))
        {
            context.OpenUrl(page);
            return;
        }

        context.Post(u => u.SIGN_IN_LINK, new() { ["r"] = page }, reply =>
        {
            if (reply is { status: true } && reply.data?["link"]?.GetValue<string>() is { Length: > 0 } link)
            {
                context.OpenUrl(link);
            }
            else
            {
                error(reply?.message ?? string.Empty);
            }
        }, error);
    }
}
