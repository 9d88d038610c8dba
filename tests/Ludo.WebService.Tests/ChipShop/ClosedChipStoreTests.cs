/*
 * Starts the service with the setting ChipShop:LocalStoreClosed at true and calls both ways to a
 * purchase: the store that sells and the report that hands in a receipt. Both must come back as
 * failures with the same closed-store message.
 */
using Ludo.WebService.ChipShop;
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.ChipShop;

/// <summary>With the stand-in store closed (a public host), it signs no receipt and no purchase is credited.</summary>
public sealed class ClosedChipStoreTests : ServiceUnderTest
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } =
        new Dictionary<string, string?> { ["ChipShop:LocalStoreClosed"] = "true" };

    [Fact]
    public async Task The_closed_store_sells_nothing_and_a_purchase_report_is_refused()
    {
        var token = await RegisterAsync("9876543201");

        var (_, sale) = await PostAsync("localstore/purchase", new Dictionary<string, string> { ["token"] = token, ["productId"] = "chips_500" });
        // The receipt "x.y" is made up, so the exact message matters: it shows that the closed
        // store is the ground for refusal, and not the receipt.
        var (_, report) = await PostAsync("shop/chips/purchase", new Dictionary<string, string> { ["accessToken"] = token, ["id"] = "1", ["receipt"] = "x.y" });

        Assert.Equal((false, ChipShopEndpoints.StoreClosedMessage), (sale.status, sale.message));
        Assert.Equal((false, ChipShopEndpoints.StoreClosedMessage), (report.status, report.message));
    }
}
