using Ludo.TestSupport.Browser;

using OpenQA.Selenium;

namespace Ludo.WebService.Tests.Support;

/// <summary>An operator's browser on the back office: opens pages, signs in, and presses form buttons, waiting for the page each one leads to.</summary>
public sealed class OpsBrowser(HeadlessBrowser browser, Uri baseAddress)
{
    public IWebDriver Driver => browser.Driver;

    public void Open(string path) => browser.Open(new Uri(baseAddress, path));

    public string Text(string css) => Driver.FindElement(By.CssSelector(css)).Text;

    /// <summary>Presses a button that submits a form, and waits until the page it left is gone.</summary>
    public void Press(string css) => Submit(Driver.FindElement(By.CssSelector(css)));

    public void PressWithReason(string formAction, string reason)
    {
        var form = Driver.FindElement(By.CssSelector($"form[action='{formAction}']"));
        form.FindElement(By.Name("reason")).SendKeys(reason);
        Submit(form.FindElement(By.TagName("button")));
    }

    /// <summary>Fills in the sign-in page the browser shows with the operator's name, password and <paramref name="code"/>.</summary>
    public void SignIn(string code)
    {
        Driver.FindElement(By.Name("name")).SendKeys(BackOffice.OperatorName);
        Driver.FindElement(By.Name("password")).SendKeys(BackOffice.OperatorPassword);
        Driver.FindElement(By.Name("code")).SendKeys(code);
        Press("form[action='/ops/login'] button");
    }

    /// <summary>The width the browser decoded a picture at: 0 when it could not show it.</summary>
    public long NaturalWidth(IWebElement picture) => (long)((IJavaScriptExecutor)Driver).ExecuteScript("return arguments[0].naturalWidth;", picture)!;

    private void Submit(IWebElement button) => browser.Leave(button);
}
