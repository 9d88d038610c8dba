/*
 * Follows password recovery the way a player does: request the mail, open its link in a headless
 * browser, fill in the form and submit it. The account is created in the data layer and the
 * request goes over HTTP, while the link is read from the outbox file. The final sign-in in the
 * data layer shows that the page really changed the password.
 */
using System.Text.RegularExpressions;

using Ludo.Data.Accounts;
using Ludo.TestSupport.Browser;
using Ludo.WebService.Mail;
using Ludo.WebService.Tests.Support;

using OpenQA.Selenium;

namespace Ludo.WebService.Tests.Accounts;

/// <summary>The link of a reset e-mail, opened and used in a player's browser.</summary>
public sealed partial class ResetPageInBrowserTests(HeadlessBrowser browser) : ServiceUnderTest, IClassFixture<HeadlessBrowser>
{
    /// <summary>
    /// The browser is a separate process, so the service needs a network address it can connect to.
    /// </summary>
    protected override bool OverLoopback => true;

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task The_mailed_link_opens_a_page_that_fits_a_phone_and_sets_the_new_password()
    {
        // The browser is shared through the class fixture, so it is reset before use.
        browser.Reset();
        await Data.Passwords.RegisterAsync("asha.rao@example.com", "green-mango-tree", new PlayerAccount { UserName = "", FullName = "Asha Rao" });
        Assert.True((await PostAsync("forgotpassword", new Dictionary<string, string> { ["email"] = "asha.rao@example.com" })).Reply.status);
        var mail = await File.ReadAllTextAsync(Path.Combine(Path.GetDirectoryName(OutboxPath)!, OutboxMailSender.FileName));

        browser.Viewport(360);
        browser.Open(new Uri(Link().Match(mail).Value));
        browser.Driver.FindElement(By.Id("password")).SendKeys("blue-river-stone");
        browser.Driver.FindElement(By.Id("repeat")).SendKeys("blue-river-stone");
        browser.Screenshot("reset-page-360");
        // Measured at a width of 360 after filling in the form, since content wider than that
        // would make a phone scroll sideways.
        Assert.Equal(0, browser.SidewaysOverflow());
        browser.Driver.FindElement(By.Id("submit")).Click();

        Assert.Contains("Your password has been changed", browser.Driver.FindElement(By.Id("done")).Text, StringComparison.Ordinal);
        Assert.Equal(PasswordSignInStatus.SignedIn, (await Data.Passwords.SignInAsync("asha.rao@example.com", "blue-river-stone")).Status);
    }

    [GeneratedRegex(@"http://\S+/account/reset-password\?code=[A-Z0-9]{10}")]
    private static partial Regex Link();
}
