using System.Text.Json;
using System.Text.Json.Nodes;

using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

namespace Ludo.TestSupport.Browser;

/// <summary>
/// Debian's Chromium, headless, driven through Selenium WebDriver with Debian's chromedriver, both at
/// their fixed paths so that Selenium never looks for (or downloads) a browser or a driver of its own.
/// Each instance starts its own browser with a fresh profile folder, deleted on dispose. Use it as an
/// xunit class fixture and call <see cref="Reset"/> at the start of each test.
/// </summary>
public sealed class HeadlessBrowser : IDisposable
{
    public const string ChromiumPath = "/usr/bin/chromium";
    public const string ChromedriverPath = "/usr/bin/chromedriver";

    private readonly string profile = Path.Combine(Path.GetTempPath(), "ludo-chromium-" + Guid.NewGuid().ToString("N"));
    private readonly ChromeDriver driver;
    private int width;

    public HeadlessBrowser()
    {
        if (!File.Exists(ChromiumPath) || !File.Exists(ChromedriverPath))
        {
            throw new InvalidOperationException("The page tests need Debian's chromium and chromium-driver (apt-get install chromium chromium-driver).");
        }

        var options = new ChromeOptions { BinaryLocation = ChromiumPath };
        options.AddArguments(
            "--headless", "--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync",
            "--no-first-run", "--user-data-dir=" + profile,
            // Containers give /dev/shm only a few megabytes, which crashes the renderer on long pages.
            "--disable-dev-shm-usage");
        if (Environment.IsPrivilegedProcess)
        {
            // Chromium's sandbox cannot start as root; only then is it switched off.
            options.AddArgument("--no-sandbox");
        }

        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(ChromedriverPath), Path.GetFileName(ChromedriverPath));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
        Viewport(360);
    }

    public IWebDriver Driver => driver;

    /// <summary>The folder the screenshots go to: TestResults/screenshots at the top of the repository.</summary>
    public static string ScreenshotFolder { get; } = FindScreenshotFolder();

    /// <summary>Forgets every cookie and leaves the current page, so a test starts signed out.</summary>
    public void Reset()
    {
        Cdp("Network.clearBrowserCookies");
        driver.Navigate().GoToUrl("about:blank");
    }

    /// <summary>Makes the page area exactly this many CSS pixels wide, as a phone of that width shows it.</summary>
    public void Viewport(int width, int height = 760)
    {
        this.width = width;
        Cdp("Emulation.setDeviceMetricsOverride", new() { ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = true });
    }

    /// <summary>Sets a cookie for the site of <paramref name="site"/> without opening a page first.</summary>
    public void SetCookie(Uri site, string name, string value)
    {
        ArgumentNullException.ThrowIfNull(site);
        Cdp("Network.setCookie", new() { ["name"] = name, ["value"] = value, ["url"] = site.GetLeftPart(UriPartial.Authority) + "/" });
    }

    public void Open(Uri address) => driver.Navigate().GoToUrl(address);

    /// <summary>Clicks a button or link that leaves the page, and waits until the next page has loaded.</summary>
    public void Leave(IWebElement element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var page = driver.FindElement(By.TagName("html"));
        element.Click();
        new WebDriverWait(driver, TimeSpan.FromSeconds(10)).Until(_ =>
        {
            try
            {
                return page.TagName.Length == 0;
            }
            catch (WebDriverException)
            {
                // The old page's element is gone (stale, or no longer in any document): the next page is there.
                return true;
            }
        });
        new WebDriverWait(driver, TimeSpan.FromSeconds(10)).Until(_ => Equals(driver.ExecuteScript("return document.readyState;"), "complete"));
    }

    /// <summary>
    /// Waits until <paramref name="condition"/> holds, for what a click set going in the browser (a form
    /// post whose answer leaves the page, say); fails after <paramref name="seconds"/>.
    /// </summary>
    public static async Task UntilAsync(Func<Task<bool>> condition, string what, int seconds = 15)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!await condition().ConfigureAwait(false))
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                throw new TimeoutException("The browser did not bring about " + what + " within " + seconds + " seconds.");
            }

            await Task.Delay(50).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// How many CSS pixels the page is wider than the window set by <see cref="Viewport"/> (0 when nothing
    /// scrolls sideways). Measured against that width, not the window's, because a phone's browser
    /// zooms out to show content that overflows.
    /// </summary>
    public long SidewaysOverflow() => Math.Max(0, Convert.ToInt64(
        driver.ExecuteScript("return document.documentElement.scrollWidth;"), System.Globalization.CultureInfo.InvariantCulture) - width);

    /// <summary>Saves the whole page (not only the visible part) as a PNG under <see cref="ScreenshotFolder"/> and returns its path.</summary>
    public string Screenshot(string name)
    {
        var metrics = Cdp("Page.getLayoutMetrics");
        var content = metrics["cssContentSize"]!;
        var clip = new Dictionary<string, object>
        {
            ["x"] = 0, ["y"] = 0, ["scale"] = 1,
            ["width"] = content["width"]!.GetValue<double>(),
            ["height"] = content["height"]!.GetValue<double>(),
        };
        var shot = Cdp("Page.captureScreenshot", new() { ["format"] = "png", ["captureBeyondViewport"] = true, ["clip"] = clip });
        Directory.CreateDirectory(ScreenshotFolder);
        var path = Path.Combine(ScreenshotFolder, name + ".png");
        File.WriteAllBytes(path, Convert.FromBase64String(shot["data"]!.GetValue<string>()));
        return path;
    }

    public void Dispose()
    {
        driver.Quit();
        driver.Dispose();
        try
        {
            Directory.Delete(profile, recursive: true);
        }
        catch (IOException)
        {
            // The browser may still be writing its profile as it exits; a temporary folder left behind is harmless.
        }
    }

    private JsonNode Cdp(string command, Dictionary<string, object?>? parameters = null)
    {
        var result = driver.ExecuteCdpCommand(command, parameters ?? []);
        return JsonNode.Parse(JsonSerializer.Serialize(result)) ?? new JsonObject();
    }

    private static string FindScreenshotFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ludo.sln")))
            {
                return Path.Combine(folder.FullName, "TestResults", "screenshots");
            }
        }

        return Path.Combine(AppContext.BaseDirectory, "TestResults", "screenshots");
    }
}
