/*
 * Drives the back office as an operator would, so tests can speak in pages, forms and selectors.
 * SignInAsync has to come first: it creates the account through the command, takes the
 * authenticator secret from the command's output and logs in with a code computed from it. After
 * that Open loads a page, Fill and Click act on it and Text reads it. Form submissions and clicks
 * alike go through Submit.
 */
using System.Text.RegularExpressions;
using Ludo.GameServer.Tests.Sockets;
using Ludo.TestSupport.Browser;
using Ludo.WebService.Ops;
using OpenQA.Selenium;

namespace Ludo.GameServer.Tests.Desk;

/// <summary>An operator of the host's back office, added through the command line and working its pages in a real browser.</summary>
internal sealed partial class OperatorInBrowser(ServerHost host, HeadlessBrowser browser)
{
    private const string Name = "meera.ops";
    private const string Password = "correct horse battery";

    private IWebDriver Driver => browser.Driver;

    /// <summary>Adds the operator and signs in with password and the authenticator's current code.</summary>
    public async Task SignInAsync()
    {
        using var output = new StringWriter();
        // With interactive off, the password comes from the supplied reader as one line; exit code
        // 0 shows that the account was added.
        Assert.Equal(0, await OperatorCommand.RunAsync(host.Services, ["ops", "add", Name], new StringReader(Password + "\n"), output, interactive: false));
        string secret = SecretLine().Match(output.ToString()).Groups[1].Value;
        browser.Reset();
        browser.Viewport(1024);
        Open("ops/");
        Driver.FindElement(By.Name("name")).SendKeys(Name);
        Driver.FindElement(By.Name("password")).SendKeys(Password);
        // The code is computed from the real system clock, so the host has to judge it by the same
        // time.
        Driver.FindElement(By.Name("code")).SendKeys(SecondFactor.CodeAt(secret, TimeProvider.System.GetUtcNow()));
        Submit(Driver.FindElement(By.CssSelector("form[action='/ops/login'] button")));
        Assert.EndsWith("/ops/", Driver.Url, StringComparison.Ordinal);
    }

    public void Open(string path) => browser.Open(new Uri(host.WebAddress, path));

    public string Text(string css) => Driver.FindElement(By.CssSelector(css)).Text;

    /// <summary>Types into the named fields of the form posting to <paramref name="action"/> and sends it.</summary>
    public void Fill(string action, IReadOnlyDictionary<string, string> fields)
    {
        IWebElement form = Driver.FindElement(By.CssSelector($"form[action='{action}']"));
        foreach ((string name, string value) in fields)
        {
            IWebElement field = form.FindElement(By.Name(name));
            // A drop-down is set by clicking the option with the wanted value attribute, because
            // typed keys would be matched against the visible labels instead.
            if (field.TagName == "select")
            {
                field.FindElement(By.CssSelector($"option[value='{value}']")).Click();
            }
            else
            {
                field.SendKeys(value);
            }
        }
        Submit(form.FindElement(By.TagName("button")));
    }

    public void Click(string css) => Submit(Driver.FindElement(By.CssSelector(css)));

    public string Screenshot(string name) => browser.Screenshot(name);

    private void Submit(IWebElement element) => browser.Leave(element);

    /// <summary>
    /// Tied to the wording the command prints: if that sentence changes, nothing is captured and
    /// sign-in fails. The group takes the base32 alphabet, A to Z and 2 to 7.
    /// </summary>
    [GeneratedRegex("authenticator app; it is shown only now\\): ([A-Z2-7]+)")]
    private static partial Regex SecretLine();
}
