/*
 * Follows a deposit offer through its life: an operator fills in the form in the browser, a
 * registered player's offers endpoint returns it, and after the operator ends it the same endpoint
 * returns none. Each change is checked from both sides, on the page and through the API, and the
 * audit page is read at the end.
 */
using Ludo.Protocol.Web;
using Ludo.TestSupport.Browser;
using Ludo.WebService.Tests.Support;

using OpenQA.Selenium;

namespace Ludo.WebService.Tests.Ops;

/// <summary>An operator creates a deposit offer on the back office's offers page in a real browser, players see it, and the operator ends it.</summary>
public sealed class OfferPagesInBrowserTests(HeadlessBrowser browser) : BackOffice, IClassFixture<HeadlessBrowser>
{
    protected override bool OverLoopback => true;

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task An_offer_made_on_the_page_reaches_the_players_until_the_operator_ends_it()
    {
        browser.Reset();
        browser.Viewport(1024);
        await AddOperatorAsync();
        var token = await RegisterAsync("9876543210");
        var ops = new OpsBrowser(browser, BaseAddress);
        ops.Open("ops/offers");
        ops.SignIn(CurrentCode());
        // Signing in does not return to the page first asked for, so the offers page is opened
        // again.
        ops.Open("ops/offers");

        var form = ops.Driver.FindElement(By.Id("new-offer"));
        // The keys are the names of the form's inputs, so renaming one on the page breaks the
        // lookup here.
        foreach (var (field, value) in new[] { ("title", "Diwali 15%"), ("min", "100"), ("max", "2000"), ("cashback", "15"), ("uses", "2") })
        {
            var input = form.FindElement(By.Name(field));
            // SendKeys adds to what a field already holds, so a preset value has to be cleared
            // first.
            input.Clear();
            input.SendKeys(value);
        }

        ops.Press("#new-offer button");
        // Single also proves that the player had no other offer. The id in this reply is what
        // locates the offer's row and its end button on the page.
        var offer = Assert.Single((await PostAsync("api/v2/app/myoffers", Token(token))).Reply.DataAs<OffersRes>()!.offers);
        Assert.Equal((15m, 2000m, 2), (offer.cashback, offer.maxValue, offer.count));
        Assert.Equal("Running", ops.Text($"#offer-{offer.id} .state"));
        browser.Screenshot("ops-offers");
        ops.Press($"form[action='/ops/offers/{offer.id}/end'] button");

        Assert.Equal("Ended", ops.Text($"#offer-{offer.id} .state"));
        // An ended offer stays on the operator's page with its state, but disappears from the
        // player's list.
        Assert.Empty((await PostAsync("api/v2/app/myoffers", Token(token))).Reply.DataAs<OffersRes>()!.offers);
        ops.Open("ops/audit");
        Assert.Contains("offer-create", ops.Text("body"), StringComparison.Ordinal);
        Assert.Contains("offer-end", ops.Text("body"), StringComparison.Ordinal);
    }
}
