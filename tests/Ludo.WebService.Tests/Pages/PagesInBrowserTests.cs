/*
 * Opens the service's pages in a real headless browser and checks the visible text, the address
 * reached and the layout at two phone widths. Tests that need a player first register one and pay
 * 100 rupees over HTTP, then put the token in the browser as a cookie. The browser is shared by
 * the tests of this class, so each test resets it, directly or through the deposit helper, before
 * it opens a page. Look is called once a page is open, as it reloads whatever the browser
 * currently shows.
 */
using Ludo.TestSupport.Browser;
using Ludo.WebService.Tests.Support;

using OpenQA.Selenium;

namespace Ludo.WebService.Tests.Pages;

/// <summary>
/// Every page the service serves, as a phone's browser shows it: at 360 and 540 pixels wide nothing
/// scrolls sideways, the page says what it should, its forms work, and a screenshot of each is kept.
/// </summary>
public sealed class PagesInBrowserTests(HeadlessBrowser browser) : ServiceUnderTest, IClassFixture<HeadlessBrowser>
{
    /// <summary>
    /// The browser is a separate process and needs a real local port to connect to.
    /// </summary>
    protected override bool OverLoopback => true;

    /// <summary>
    /// These texts are looked for on the pages, so a change here must be made in the expectations
    /// too.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>
    {
        ["Pages:OperatorName"] = "Ludo Skill Games Private Limited",
        ["Pages:OperatorAddress"] = "4th Floor, 12 MG Road, Bengaluru 560001",
        ["Pages:Gstin"] = "29ABCDE1234F1Z5",
        ["Pages:SupportEmail"] = "help@ludo.test",
    };

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    /// <summary>
    /// Read afresh from the browser at each use, and holds only text that is displayed, not markup
    /// or link targets.
    /// </summary>
    private string Body => browser.Driver.FindElement(By.TagName("body")).Text;

    /// <summary>
    /// Reloads after resizing so that the page is laid out at the new width from the start. The
    /// screenshot comes before the check, so a page that overflows still leaves its picture.
    /// </summary>
    private void Look(string name, int width)
    {
        browser.Viewport(width);
        browser.Driver.Navigate().Refresh();
        browser.Screenshot(name + "-" + width);
        Assert.Equal(0, browser.SidewaysOverflow());
    }

    /// <summary>A new player who has paid 100 on the local page and whose browser holds the sign-in cookie; returns the token and order id.</summary>
    private async Task<(string Token, string OrderId, long PlayerId)> DepositedAsync()
    {
        // Clears what an earlier test left in the shared browser; it has to come before the new
        // cookie is set.
        browser.Reset();
        var token = await RegisterAsync("9876543210");
        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/100", Token(token));
        using var pay = new FormUrlEncodedContent(new Dictionary<string, string> { ["result"] = "pay" });
        // Posts the same result=pay that the payment page's button sends, which settles the order
        // without opening the page.
        using var paid = await Http.PostAsync(new Uri(reply.data!["link"]!.GetValue<string>()), pay);
        browser.SetCookie(BaseAddress, "ua", token);
        return (token, reply.data!["orderId"]!.GetValue<string>(), (await Data.Tokens.ValidateAsync(token))!.Value);
    }

    [Fact]
    public async Task The_payment_page_shows_the_gst_split_and_its_pay_button_credits_the_wallet()
    {
        browser.Reset();
        var token = await RegisterAsync("9876543210");
        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/100", Token(token));

        browser.Open(new Uri(reply.data!["link"]!.GetValue<string>()));
        Look("payment-page", 540);
        Look("payment-page", 360);

        Assert.Contains("GST 28% included", Body, StringComparison.Ordinal);
        Assert.Contains("₹78.13", Body, StringComparison.Ordinal);
        // Clicked at 360 pixels, the width of the last Look, so the button has to be usable on the
        // narrow layout.
        browser.Driver.FindElement(By.CssSelector("button[value=pay]")).Click();
        // The click may return before the server has credited the deposit, so the wallet is polled
        // until it reaches the full 100 rupees.
        await HeadlessBrowser.UntilAsync(async () => (await WalletAsync(token)).totalAmount == 100m, "the deposit");
    }

    /// <summary>
    /// A deposit of 100 shows up as the balance, as a deposit with an invoice link and as a bonus
    /// for the GST. The expired-bonus page has nothing to list for a new player and must say so.
    /// </summary>
    [Theory]
    [InlineData("web/ac/fullwallet/", "statement-wallet", "₹100.00")]
    [InlineData("web/ac/depositwallet/", "statement-deposits", "Invoice")]
    [InlineData("web/ac/transactions/", "statement-transactions", "GST given back as bonus")]
    [InlineData("web/ac/bonusexpired-list/", "statement-bonus-expired", "No bonus has expired.")]
    public async Task Statements_take_the_trailing_player_id_and_fit_a_phone(string path, string name, string expected)
    {
        var (_, orderId, player) = await DepositedAsync();

        browser.Open(new Uri(BaseAddress, path + player));
        Look(name, 540);
        Look(name, 360);

        // The address must keep the player id, which shows that the page was served there and not
        // after a redirect elsewhere.
        Assert.Contains("/" + path + player, browser.Driver.Url, StringComparison.Ordinal);
        Assert.Contains(expected, Body, StringComparison.Ordinal);
        Assert.DoesNotContain(orderId, Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_invoice_names_the_operator_and_splits_the_gst_and_the_deposits_page_links_to_it()
    {
        var (_, orderId, player) = await DepositedAsync();

        browser.Open(new Uri(BaseAddress, "web/ac/depositwallet/" + player));
        // Follows the page's own link instead of building the address, so the check on the order
        // id below also proves the link right.
        browser.Driver.FindElement(By.LinkText("Invoice")).Click();
        Look("invoice", 540);
        Look("invoice", 360);

        Assert.EndsWith("/web/ac/invoice/" + orderId, browser.Driver.Url, StringComparison.Ordinal);
        // No operator state is set in this class, and the tax appears as one IGST amount, 100.00 -
        // 78.13 = 21.87, not as two halves.
        foreach (var expected in new[] { "Ludo Skill Games Private Limited", "GSTIN: 29ABCDE1234F1Z5", "₹78.13", "IGST 28%", "₹21.87", "Total paid" })
        {
            Assert.Contains(expected, Body, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("terms-conditions.html", "terms", "at least 18 years old")]
    [InlineData("privacy-policy.html", "privacy", "never your mobile number")]
    [InlineData("tds-rules.html", "tds-rules", "30%")]
    public async Task The_public_pages_read_well_on_a_phone(string path, string name, string expected)
    {
        // Starts without a sign-in cookie, since these pages must be readable by anybody.
        browser.Reset();
        await Task.CompletedTask;

        browser.Open(new Uri(BaseAddress, path));
        Look(name, 540);
        Look(name, 360);

        Assert.Contains(expected, Body, StringComparison.Ordinal);
        Assert.Contains("help@ludo.test", Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_one_time_sign_in_link_opens_the_page_signed_in_once()
    {
        var (token, _, player) = await DepositedAsync();
        // Drops the cookie the deposit helper has set, so that only the link can sign the browser
        // in.
        browser.Reset();
        var (_, reply) = await PostAsync("web/signinlink", new Dictionary<string, string>
        {
            ["token"] = token, ["r"] = BaseAddress + "web/ac/transactions/" + player + "#cashback-tab",
        });
        var link = new Uri(reply.data!["link"]!.GetValue<string>());
        Assert.DoesNotContain(token, link.ToString(), StringComparison.Ordinal);

        browser.Open(link);
        Assert.Contains("/web/ac/transactions/", browser.Driver.Url, StringComparison.Ordinal);
        Assert.Contains("GST given back as bonus", Body, StringComparison.Ordinal);

        // Without this reset the cookie from the first opening would still sign the browser in and
        // hide that the link is spent.
        browser.Reset();
        browser.Open(link);
        Assert.Contains("Please sign in", Body, StringComparison.Ordinal);
    }
}
