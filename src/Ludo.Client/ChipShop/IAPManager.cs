using Ludo.Client.Cashier;
using Ludo.Client.Platform;
using Ludo.Protocol.Web;

namespace Ludo.Client.ChipShop;

/// <summary>
/// The store purchases: it knows the products the shop and the banners registered, starts a purchase through the
/// platform's store and reports the store's receipt to the service, which credits the chips once it has checked it.
/// </summary>
public sealed class IAPManager(WalletContext context, IStore store)
{
    private readonly HashSet<string> _products = new(StringComparer.Ordinal);

    /// <summary>The store product of the purchase in progress, and the service's pack id for it.</summary>
    public string productID { get; private set; } = string.Empty;

    public int dpid { get; private set; }

    /// <summary>Registers more products with the store.</summary>
    public void IntializeNewProduct(IEnumerable<string> productIds, IEnumerable<string> otherIds)
    {
        ArgumentNullException.ThrowIfNull(productIds);
        ArgumentNullException.ThrowIfNull(otherIds);
        _products.UnionWith(productIds.Concat(otherIds).Where(id => id.Length > 0));
    }

    /// <summary>Buys the product of the service's pack <paramref name="id"/>; a product the store does not know is only logged.</summary>
    public void BuyProductID(string productId, int id, Action<ApiBase?> reported)
    {
        ArgumentNullException.ThrowIfNull(reported);
        if (!_products.Contains(productId))
        {
            context.Stage.Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }

        productID = productId;
        dpid = id;
        store.Buy(productId, receipt =>
        {
            if (receipt is null)
            {
                context.Stage.Log.Info("PURCHASE FAILED " + productId);
                return;
            }

            Report(receipt, reported);
        });
    }

    private void Report(string receipt, Action<ApiBase?> reported)
    {
        if (context.Web() is not { } web)
        {
            return;
        }

        Dictionary<string, string> form = new()
        {
            ["accessToken"] = context.Token,
            ["id"] = dpid.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["receipt"] = receipt,
        };
        web.wsPost(web.Urls.IAP_PURCHASE_DATA, form, text =>
        {
            ApiBase? reply = WebJson.TryRead<ApiBase>(text);
            context.Stage.Log.Info("Purchase reported: " + (reply?.message ?? text));
            reported(reply);
        }, error =>
        {
            context.Stage.Log.Info("Purchase report failed: " + error);
            reported(null);
        }, Net.Web.WebRequests.FormContentType);
    }
}
