/*
 * Runs the lobby against servers configured with home banners and one offer, and checks the banner
 * carousel and the best-offer pop-up. InitializeAsync only connects; each test opens the lobby
 * itself through OpenLobby, because the last scene stored beforehand decides whether the pop-up
 * may appear. After that the tests sign in and poll until the banners or the pop-up have arrived
 * from the servers.
 */
using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Promotions;
using Ludo.Client.Tests.Lobby;
using Ludo.Protocol.Web;

namespace Ludo.Client.Tests.Promotions;

/// <summary>The lobby's banners and best-offer pop-up, against the real servers with banners and an offer in their settings.</summary>
public sealed class LobbyPromotionTests : IAsyncLifetime
{
    private const string Diwali = "https://example.in/diwali";

    private LobbyHarness _client = null!;

    public async Task InitializeAsync()
    {
        // Two banners are configured, yet the carousel is expected to hold three items: the second
        // one's picture shows up at index 1 and a MSG item at index 2.
        _client = await LobbyHarness.StartAsync(new Dictionary<string, string?>
        {
            ["Promotions:HomeBanners:0:Image"] = "https://cdn.example.in/diwali.png",
            ["Promotions:HomeBanners:0:Action"] = "URL_OUT",
            ["Promotions:HomeBanners:0:Data"] = Diwali,
            ["Promotions:HomeBanners:1:Image"] = "notice.png",
            ["Promotions:HomeBanners:1:Action"] = "MSG",
            ["Promotions:HomeBanners:1:Data"] = "Tournament on Sunday",
            ["Promotions:Offers:0:Key"] = "welcome",
            ["Promotions:Offers:0:Title"] = "Welcome offer",
            ["Promotions:Offers:0:MinValue"] = "100",
            ["Promotions:Offers:0:MaxValue"] = "500",
            ["Promotions:Offers:0:Cashback"] = "12.5",
        });
        await _client.ConnectAsync();
    }

    /// <summary>Opens the lobby as after the app's start, or as on a return from a match.</summary>
    private void OpenLobby(bool afterStart)
    {
        // Must be written before the lobby opens: with the splash scene as the last one the best
        // offer is shown, with the lobby scene it is not.
        _client.Host.Preferences.SetString(Constants.PKeys.LAST_SCENE, afterStart ? Constants.Scene.SPLASH_SCENE : Constants.Scene.LOBBY_SCENE);
        _client.OpenLobby();
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    /// <summary>
    /// Found anew on each access, so it follows whatever lobby is on the stage at the time.
    /// </summary>
    private BannerCarousel Carousel => _client.Host.Find("HomeSliderScrollView").Require<BannerCarousel>();

    [Fact]
    public async Task A_banner_tap_opens_its_page_and_a_picture_only_banner_does_nothing()
    {
        OpenLobby(afterStart: false);
        await _client.SignInAsync("9876543210");
        await _client.RunUntilAsync(() => Carousel.Items.Count == 3, "the home banners");

        Assert.Equal(Diwali, Carousel.Items[0].data);
        // A bare file name from the settings is completed with the servers' banner download path.
        Assert.Equal(_client.Client.Web.Requests.Urls.DOWNLOAD_HOME_BANNER_PATH + "notice.png", Carousel.Items[1].img);
        Assert.Equal(AdQvAction.MSG, Carousel.Items[2].action);
        Assert.False(_client.Host.Find("Logo").ActiveSelf);
        _client.Host.Click("HomeSliderScrollView/Frame");
        // Moves from the web-page banner to the picture-only one, so the same click on the frame
        // now hits an item without a page.
        Carousel.SelectNextCell();
        _client.Host.Click("HomeSliderScrollView/Frame");

        // Two taps but a single opened address: the picture-only banner added none.
        Assert.Equal([Diwali], _client.OpenedUrls);
        Assert.Equal(1, Carousel.SelectedIndex);
        // The offer exists on the servers here too; the pop-up stays away because the lobby was
        // opened as on a return from a match.
        Assert.False(OfferPopupView.On(_client.Host.Stage)!.IsShowing);
        await _client.RunUntilAsync(() => Carousel.SelectedIndex == 2, "the banner after five seconds");
        // From the last item the carousel wraps round to the first by itself.
        await _client.RunUntilAsync(() => Carousel.SelectedIndex == 0, "the first banner again");
    }

    [Fact]
    public async Task After_the_start_a_signed_in_player_is_shown_the_best_offer_and_it_leads_to_add_cash()
    {
        OpenLobby(afterStart: true);
        await _client.SignInAsync("9876543210");
        // The view may not exist yet, and comparing with true makes a null count as not showing.
        await _client.RunUntilAsync(() => OfferPopupView.On(_client.Host.Stage)?.IsShowing == true, "the best offer");

        Assert.Equal("12.5%", _client.Text("OfferPercentText"));
        Assert.Equal("You can use 12.5% deposit cashback", _client.Text("OfferCashbackText"));
        // The same percentage is kept on the player, where the announced texts can be compared
        // with it.
        Assert.Equal(12.5m, Assert.Single(_client.Player.offersRes!.offers).cashback);
        _client.Host.Click("OfferAddCashButton");
        // Following the offer closes the pop-up and opens the add-cash screen in one click.
        Assert.False(OfferPopupView.On(_client.Host.Stage)!.IsShowing);
        Assert.True(_client.Host.Find("AddCashView").ActiveSelf);
    }
}
