/*
 * Drives the payment page in a headless browser at phone width: a player registers, asks for a
 * ₹100 link, opens it and clicks pay, and the wallet is then read back through the service.
 */
using Ludo.TestSupport.Browser;
using Ludo.WebService.Tests.Support;

using OpenQA.Selenium;

namespace Ludo.WebService.Tests.Pages;

/// <summary>The gateway page as a player's browser shows and submits it.</summary>
public sealed class PaymentPageInBrowserTests(HeadlessBrowser browser) : ServiceUnderTest, IClassFixture<HeadlessBrowser>
{
    /// <summary>
    /// The browser opens the link by its address, so the service has to listen on loopback.
    /// </summary>
    protected override bool OverLoopback => true;

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task The_payment_page_fits_a_phone_and_its_pay_button_credits_the_wallet()
    {
        // The class fixture shares one browser among the tests here, so state left by earlier use
        // is cleared first.
        browser.Reset();
        var token = await RegisterAsync("9876543210");
        var (_, reply) = await PostAsync("paymentapi/getpaymentlink/100", Token(token));
        Assert.True(reply.status, reply.message);

        browser.Viewport(360);
        browser.Open(new Uri(reply.data!["link"]!.GetValue<string>()));
        browser.Screenshot("payment-page-360");

        Assert.Equal(0, browser.SidewaysOverflow());
        Assert.Contains("₹100.00", browser.Driver.FindElement(By.TagName("body")).Text, StringComparison.Ordinal);
        browser.Driver.FindElement(By.CssSelector("button[value=pay]")).Click();
        Assert.Equal(100m, (await WalletAsync(token)).totalAmount);
    }
}
