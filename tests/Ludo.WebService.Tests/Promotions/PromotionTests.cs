/*
 * Follows promotional offers from where they are defined, in the settings or on the operators'
 * pages, to the app's offer list, the player's bonus balance and the lobby banners. The settings
 * below give every test here one welcome offer and one home banner, so a test that wants a deposit
 * without an offer has to end that one first. Deposits are ordered through the payment endpoint
 * and paid on the local gateway's page, and their effect is then read from the wallet.
 */
using System.Net;

using Ludo.Protocol.Web;
using Ludo.WebService.Tests.Support;

using SkiaSharp;

namespace Ludo.WebService.Tests.Promotions;

/// <summary>Offers from the settings and the back office, as the app lists them, as deposits earn them, and their banners.</summary>
public sealed class PromotionTests : BackOffice
{
    /// <summary>
    /// Starts from a copy of the base class's settings, so the back office keeps its own
    /// configuration and the promotion keys are added on top. A key present in both would take the
    /// value given here.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings => new Dictionary<string, string?>(base.ExtraSettings)
    {
        ["Promotions:Offers:0:Key"] = "welcome",
        ["Promotions:Offers:0:Title"] = "Welcome offer",
        ["Promotions:Offers:0:MinValue"] = "100",
        ["Promotions:Offers:0:MaxValue"] = "500",
        ["Promotions:Offers:0:Cashback"] = "10",
        ["Promotions:Offers:0:Bonus"] = "5",
        ["Promotions:Offers:0:UsesPerPlayer"] = "1",
        ["Promotions:HomeBanners:0:Image"] = "https://cdn.example.in/diwali.png",
        ["Promotions:HomeBanners:0:Action"] = "URL_OUT",
        ["Promotions:HomeBanners:0:Data"] = "https://example.in/diwali",
    };

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// The version prefix can be changed because the offer list is served under both api/v1/ and
    /// api/v2/, and one test compares the two.
    /// </summary>
    private async Task<OffersRes> MyOffersAsync(string token, string version = "api/v2/")
    {
        var (_, reply) = await PostAsync(version + "app/myoffers", Token(token));
        Assert.True(reply.status, reply.message);
        return reply.DataAs<OffersRes>()!;
    }

    /// <summary>Orders a deposit and pays it on the local gateway's page.</summary>
    private async Task DepositAsync(string token, string amount)
    {
        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/" + amount, Token(token));
        Assert.True(reply.status, reply.message);
        using var pay = new HttpRequestMessage(HttpMethod.Post, new Uri(reply.data!["link"]!.GetValue<string>()))
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["result"] = "pay" }),
        };
        using var paid = await Http.SendAsync(pay);
        // The success link in the returned page confirms the payment, so a later wallet check does
        // not fail for want of a deposit.
        Assert.Contains("add-cash-success://", await paid.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_settings_offer_is_listed_then_pays_its_capped_cashback_and_bonus_on_one_deposit_only()
    {
        var token = await RegisterAsync("9876543210");
        var listed = await MyOffersAsync(token);
        var offer = Assert.Single(listed.offers);
        Assert.Equal((100m, 500m, 10m, 5m, 1), (offer.minValue, offer.maxValue, offer.cashback, offer.bonusCash, offer.count));
        Assert.Equal([100m, 250m, 500m, 1000m], listed.display);
        // The older API version must list the same offer under the same id.
        Assert.Equal(offer.id, Assert.Single((await MyOffersAsync(token, "api/v1/")).offers).id);

        await DepositAsync(token, "1000");
        var afterFirst = await WalletAsync(token);
        // The second, equal deposit shows the one-use rule: it may add the GST share but nothing
        // from the offer.
        await DepositAsync(token, "1000");
        var afterSecond = await WalletAsync(token);

        // GST given back (₹218.75) plus the offer: 10 % and 5 % of the ₹500 counted.
        Assert.Equal(218.75m + 50m + 25m, afterFirst.bonusAmount);
        // ₹218.75 is the 28% GST contained in ₹1,000: 1000 / 1.28 = 781.25, and 1000 - 781.25 =
        // 218.75. The second deposit adds just this, so the ₹75 from the offer was paid once.
        Assert.Equal(afterFirst.bonusAmount + 218.75m, afterSecond.bonusAmount);
        Assert.Empty((await MyOffersAsync(token)).offers);
    }

    [Fact]
    public async Task An_operator_creates_and_ends_an_offer_and_a_deposit_after_the_end_earns_nothing_from_it()
    {
        await AddOperatorAsync();
        var session = await SessionAsync();
        var csrf = await CsrfAsync(session);
        var token = await RegisterAsync("9876543210");
        var form = new Dictionary<string, string>
        {
            ["title"] = "Weekend 20%", ["min"] = "50", ["max"] = "2000", ["cashback"] = "20", ["bonus"] = "0", ["uses"] = "0", ["starts"] = "", ["ends"] = "",
        };

        // A copy of the form with a maximum of 10 below its minimum of 50 must be refused. The
        // form itself stays unchanged for the valid request that follows.
        using var refused = await OpsPostAsync("/ops/offers", session, csrf, new Dictionary<string, string>(form) { ["max"] = "10" });
        using var created = await OpsPostAsync("/ops/offers", session, csrf, form);
        // The 20% cashback tells this offer from the 10% one in the settings. Single would throw
        // if the refused form had also left an offer in the list.
        var weekend = (await MyOffersAsync(token)).offers.Single(o => o.cashback == 20m);
        using var page = await OpsGetAsync("/ops/offers", session);
        var html = await page.Content.ReadAsStringAsync();
        using var ended = await OpsPostAsync($"/ops/offers/{weekend.id}/end", session, csrf);
        // The settings offer is recognised by its SourceKey and ended too. Otherwise it would pay
        // on the ₹1,000 deposit and hide whether the ended weekend offer still earns something.
        await Data.Offers.EndAsync((await Data.Offers.AllAsync()).Single(o => o.SourceKey is not null).Id);
        await DepositAsync(token, "1000");

        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Equal(HttpStatusCode.Redirect, created.StatusCode);
        Assert.Contains("Weekend 20%", html, StringComparison.Ordinal);
        Assert.Contains("Running", html, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.Redirect, ended.StatusCode);
        Assert.Empty((await MyOffersAsync(token)).offers);
        // With both offers ended, the GST share is all the bonus that the deposit brings.
        Assert.Equal(218.75m, (await WalletAsync(token)).bonusAmount);
        var actions = (await Data.Operators.AuditLogAsync()).Select(entry => (entry.Action, entry.Subject)).ToList();
        // Both operator actions must be in the audit log, under the offer's own id.
        Assert.Contains(("offer-create", "offer:" + weekend.id), actions);
        Assert.Contains(("offer-end", "offer:" + weekend.id), actions);
    }

    [Fact]
    public async Task The_lobby_banners_are_the_settings_banners_and_a_drawn_picture_for_each_running_offer()
    {
        var (_, home) = await GetAsync("ads");
        var (_, addCash) = await GetAsync("addcash-banner");

        var banners = home.DataAs<List<AdQv>>()!;
        Assert.Equal(2, banners.Count);
        Assert.Equal(("https://cdn.example.in/diwali.png", AdQvAction.URL_OUT, "https://example.in/diwali"), (banners[0].img, banners[0].action, banners[0].data));
        Assert.Equal((AdQvAction.MSG, "Welcome offer"), (banners[1].action, banners[1].data));
        // The add-cash list holds just the offer's drawn picture, the same one as in the home
        // list, where it comes after the settings banner.
        Assert.Equal(banners[1].img, Assert.Single(addCash.DataAs<List<AdQv>>()!).img);
        // For a drawn banner the img value is a file name under the upload folder, while the
        // settings banner carries a full address. Decoding the bytes proves that a real picture of
        // 1000 by 400 is served.
        using var picture = await Http.GetAsync("upload/homebanner/" + banners[1].img);
        using var drawn = SKBitmap.Decode(await picture.Content.ReadAsByteArrayAsync());
        Assert.Equal(("image/png", 1000, 400), (picture.Content.Headers.ContentType!.MediaType, drawn.Width, drawn.Height));
        // The encoded slashes form a path that climbs out of the banner folder towards a database
        // file name. It must be answered as not found.
        using var outside = await Http.GetAsync("upload/addcashbanner/..%2F..%2Fludo.db");
        Assert.Equal(HttpStatusCode.NotFound, outside.StatusCode);
    }
}
