/*
 * Buys chip packs from the local store and reports the receipts to the shop, checking which of
 * them add chips to the ledger. ReceiptAsync obtains a signed receipt, ReportAsync hands it in for
 * a pack, and ChipsAsync reads the balance directly from the data layer. Purchase and report are
 * separate calls, and only the report may credit. The refusal cases each spoil one property of a
 * receipt, and the last test repeats a good one.
 */
using System.Buffers.Text;
using System.Text;

using Ludo.Data.Ledger;
using Ludo.Protocol.Web;
using Ludo.WebService.ChipShop;
using Ludo.WebService.ChipShop.Local;
using Ludo.WebService.Hosting;
using Ludo.WebService.Tests.Support;

using Microsoft.Extensions.Configuration;

namespace Ludo.WebService.Tests.ChipShop;

/// <summary>The chip shop: its catalogue, and purchases whose chips only a receipt the store signed for this account credits, once.</summary>
public sealed class ChipPurchaseTests : ServiceUnderTest
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// Asserts success before returning, so a failed purchase cannot pass for a receipt that was
    /// rightly refused later.
    /// </summary>
    private async Task<string> ReceiptAsync(string token, string productId = "chips_500")
    {
        var (_, reply) = await PostAsync("localstore/purchase", new Dictionary<string, string> { ["token"] = token, ["productId"] = productId });
        Assert.True(reply.status, reply.message);
        return reply.data!.GetValue<string>();
    }

    private Task<(System.Net.HttpStatusCode Status, ApiBase Reply)> ReportAsync(string token, string packId, string receipt) =>
        PostAsync("shop/chips/purchase", new Dictionary<string, string> { ["accessToken"] = token, ["id"] = packId, ["receipt"] = receipt });

    /// <summary>
    /// The token is validated first to get the player's id, which names the chips account in the
    /// ledger; an invalid token throws here.
    /// </summary>
    private async Task<long> ChipsAsync(string token) =>
        await Data.Ledger.BalanceAsync(LedgerAccount.Chips((await Data.Tokens.ValidateAsync(token))!.Value));

    /// <summary>The receipt with its purchase text changed and its signature kept.</summary>
    private static string Tampered(string receipt)
    {
        // A receipt is two parts joined by a dot, the purchase text in Base64Url and its
        // signature. Changing "chips_500" to "chips_50000" while keeping the second part leaves a
        // signature that no longer fits.
        var parts = receipt.Split('.');
        var purchase = Encoding.UTF8.GetString(Base64Url.DecodeFromChars(parts[0])).Replace("chips_500", "chips_50000", StringComparison.Ordinal);
        return Base64Url.EncodeToString(Encoding.UTF8.GetBytes(purchase)) + "." + parts[1];
    }

    /// <summary>A receipt for this account signed by the stand-in store of another install.</summary>
    private async Task<string> FromAnotherInstallAsync(string token)
    {
        // A data folder of its own makes this store a different install. Its receipt is well
        // formed and names the right player and product, so only the signature can give it away.
        var folder = Path.Combine(DataFolderPath, "elsewhere");
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Data:Directory"] = folder }).Build();
        using var other = new LocalStore(new DataFolder(configuration), TimeProvider.System);
        return other.Purchase((await Data.Tokens.ValidateAsync(token))!.Value, "chips_500");
    }

    [Fact]
    public async Task The_catalogue_lists_the_packs_and_the_free_chips_bonuses_for_the_platform()
    {
        var (_, reply) = await GetAsync("api/v2/shop/chips?platform=Desktop");

        var catalogue = reply.DataAs<Datas>()!;
        Assert.Equal(6, catalogue.chipShops.Count);
        // Pack 1 is the product "chips_500", which is why the purchase tests below report their
        // receipts with the id "1".
        Assert.Equal((1, 500m, 10m, "chips_500", "Desktop"), (catalogue.chipShops[0].id, catalogue.chipShops[0].chips, catalogue.chipShops[0].price,
            catalogue.chipShops[0].platformProductId, catalogue.chipShops[0].platform));
        Assert.Equal(200m, catalogue.bonus[1].cash);
    }

    [Theory]
    [InlineData("unsigned", ChipShopEndpoints.Unverified)]
    [InlineData("tampered", ChipShopEndpoints.Unverified)]
    [InlineData("signed on another install", ChipShopEndpoints.Unverified)]
    [InlineData("another account's", ChipShopEndpoints.OtherAccount)]
    [InlineData("for another pack", ChipShopEndpoints.WrongPack)]
    [InlineData("not a receipt", ChipShopEndpoints.Unverified)]
    public async Task A_receipt_the_store_did_not_sign_for_this_account_and_pack_credits_nothing(string kind, string message)
    {
        var token = await RegisterAsync("9876543210");
        var other = await RegisterAsync("9876543211");
        // Another account's receipt and the one for "chips_1500" are properly signed and fail only
        // on owner or pack, hence their own messages. The unsigned one keeps just the part before
        // the dot, and the default case is bare JSON that was never encoded.
        var receipt = kind switch
        {
            "unsigned" => (await ReceiptAsync(token)).Split('.')[0],
            "tampered" => Tampered(await ReceiptAsync(token)),
            "signed on another install" => await FromAnotherInstallAsync(token),
            "another account's" => await ReceiptAsync(other),
            "for another pack" => await ReceiptAsync(token, "chips_1500"),
            _ => "{\"purchaseId\":\"x\",\"productId\":\"chips_500\"}",
        };

        var (_, reply) = await ReportAsync(token, "1", receipt);

        Assert.Equal((false, message), (reply.status, reply.message));
        // The message alone would not prove a refusal, so the balance must also still be zero.
        Assert.Equal(0, await ChipsAsync(token));
    }

    [Fact]
    public async Task A_purchase_credits_its_chips_once_however_often_its_receipt_is_reported()
    {
        var token = await RegisterAsync("9876543210");
        var receipt = await ReceiptAsync(token);

        // Four reports run at once to provoke a race between checking a receipt and crediting it;
        // the fifth comes after they have finished.
        var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => ReportAsync(token, "1", receipt)));
        var again = await ReportAsync(token, "1", receipt);

        // Which of the four wins is left open, but exactly one may. The other three and the late
        // one must all be told that the receipt was already credited.
        Assert.Single(replies, r => r.Reply.status);
        Assert.All(replies.Where(r => !r.Reply.status).Append(again), r => Assert.Equal(ChipShopEndpoints.AlreadyCredited, r.Reply.message));
        // Five reports of a 500-chip pack leave 500 chips, where crediting each would give 2500.
        Assert.Equal(500, await ChipsAsync(token));
        // Bought chips must not show up in the wallet's total amount, which is counted apart from
        // them.
        Assert.Equal(0m, (await WalletAsync(token)).totalAmount);
    }
}
