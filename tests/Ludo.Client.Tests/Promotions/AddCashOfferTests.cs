/*
 * Checks how one configured offer appears on the add-cash screen: as tiles, as a preview text
 * under the amount, and next to the banners. The offer gives 10% cashback and 5% bonus on 100 to
 * 500, and the expected texts follow from those numbers. InitializeAsync starts the servers with
 * it, signs in and opens the screen, so the test begins with the tiles still loading.
 */
using Ludo.Client.Cashier.AddCash;
using Ludo.Client.Tests.Lobby;
using Ludo.Engine.UI;

namespace Ludo.Client.Tests.Promotions;

/// <summary>The add-cash screen's offer tiles, preview and banners, against the real servers with an offer in their settings.</summary>
public sealed class AddCashOfferTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartAsync(new Dictionary<string, string?>
        {
            ["Promotions:Offers:0:Key"] = "welcome",
            ["Promotions:Offers:0:Title"] = "Welcome offer",
            ["Promotions:Offers:0:MinValue"] = "100",
            ["Promotions:Offers:0:MaxValue"] = "500",
            ["Promotions:Offers:0:Cashback"] = "10",
            ["Promotions:Offers:0:Bonus"] = "5",
        });
        await _client.ConnectAsync();
        _client.OpenLobby();
        await _client.SignInAsync("9876543210");
        _client.Host.Click("AddCashButton");
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    /// <summary>
    /// Looked up on each access, and throws if the add-cash view is not on the stage.
    /// </summary>
    private AddCashOffers Offers => AddCashView.On(_client.Host.Stage)!.offers;

    [Fact]
    public async Task Tiles_show_what_the_offer_gives_and_a_tap_puts_the_amount_in_the_field_until_tapped_again()
    {
        await _client.RunUntilAsync(() => Offers.TileAmounts.Count == 4, "the offer tiles");

        Assert.Equal([100m, 250m, 500m, 1000m], Offers.TileAmounts);
        // For 250, 10% is ₹25 and 5% is ₹12.5.
        Assert.Equal(("₹25 Cashback", "₹12.5 Bonus"), (_client.Text("AddCashOffer250Cashback"), _client.Text("AddCashOffer250Bonus")));
        // 1000 lies above the offer's maximum, so the cashback is 10% of 500, not of 1000.
        Assert.Equal("₹50 Cashback", _client.Text("AddCashOffer1000Cashback"));
        _client.Host.Click("AddCashOffer250");
        InputField field = AddCashView.On(_client.Host.Stage)!.amountIn;
        Assert.Equal(("250", "Added", 250m), (field.Text, _client.Text("AddCashOffer250Add"), Offers.myOfferSelected));
        Assert.Equal("₹25 Cashback\n₹12.5 Bonus", _client.Text("AddCashOfferText"));
        _client.Host.Click("AddCashOffer250");
        // The second tap drops the selection back to zero but leaves the amount in the field.
        Assert.Equal(("250", "Add", 0m), (field.Text, _client.Text("AddCashOffer250Add"), Offers.myOfferSelected));

        field.Text = "50";
        // 50 is below the offer's minimum of 100, so the preview is emptied as soon as the field
        // changes.
        Assert.Equal("", _client.Text("AddCashOfferText"));
        await _client.RunUntilAsync(() => Offers.offerSliderScrollView.Items.Count == 1, "the add-cash banners");
        Assert.EndsWith("/upload/addcashbanner/offer-1.png", Offers.offerSliderScrollView.Items[0].img, StringComparison.Ordinal);
    }
}
