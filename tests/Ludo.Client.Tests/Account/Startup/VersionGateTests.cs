/*
 * Tests the version gate in three layers without any server. VersionGate.ParseVersion turns the
 * version text into a number, VersionGate.Decide picks a dialog from that number and the settings,
 * and AppSettingView acts on its update button according to the package address. The first two are
 * called directly; the view is built on a HeadlessHost with recording actions in place of a
 * browser and a downloader.
 */
using Ludo.Client.Account.Startup;
using Ludo.Client.Model;
using Ludo.Engine.Hosting;
using Ludo.Protocol.Web;

using SettingsData = Ludo.Protocol.Web.Data;

namespace Ludo.Client.Tests.Account.Startup;

public sealed class VersionGateTests
{
    /// <summary>
    /// The rows fix the order of the checks: 0.9 and 1.2 still get their update dialog with
    /// maintenance on, and only a version that needs no update, such as 2.0, gets the maintenance
    /// one. Both limits are inclusive, as 1.0 is not forced and 1.5 is not asked. Limits of 0 ask
    /// for nothing.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.0f, 1.5f, false, GateDialog.OptionalUpdate)]
    [InlineData(0.9f, 1.0f, 1.5f, true, GateDialog.ForcedUpdate)]
    [InlineData(1.5f, 1.0f, 1.5f, false, GateDialog.None)]
    [InlineData(2.0f, 1.0f, 1.5f, true, GateDialog.Maintenance)]
    [InlineData(1.2f, 1.0f, 1.5f, true, GateDialog.OptionalUpdate)]
    [InlineData(1.0f, 0f, 0f, false, GateDialog.None)]
    public void The_gate_compares_the_version_with_the_settings(float version, float min, float max, bool maintenance, GateDialog expected)
    {
        var settings = new SettingsData { minVersion = min, maxVersion = max, maintenance = maintenance };

        Assert.Equal(expected, VersionGate.Decide(settings, version));
    }

    /// <summary>
    /// Unreadable text gives 0, which is below any positive minimum and so leads to the forced
    /// update.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData("1.0", 1.0f)]
    [InlineData("beta", 0f)]
    public void The_version_text_is_read_as_a_number_and_an_unreadable_one_as_the_oldest(string text, float expected)
    {
        Assert.Equal(expected, VersionGate.ParseVersion(text));
    }

    [Theory]
    [InlineData("", "share:https://ludo.example/share")]
    [InlineData("https://ludo.example/files/ludo-2.0.apk", "download:https://ludo.example/files/ludo-2.0.apk")]
    [InlineData("https://ludo.example/download", "browser:https://ludo.example/download")]
    public void Update_opens_the_share_page_the_package_download_or_the_browser(string apkUrl, string expected)
    {
        var host = new HeadlessHost();
        var done = new List<string>();
        var player = new PlayerState();
        player.SetSettings(new GameSettingData { data = new SettingsData { apkUrl = apkUrl, minVersion = 2, maxVersion = 2 } });
        // The callbacks prefix each address with the route taken, so one string shows both which
        // action ran and with what.
        var view = AppSettingView.Create(host.Stage.SceneRoot, new AppSettingActions
        {
            Player = player,
            ShareUrl = "https://ludo.example/share",
            OpenUrl = url => done.Add((url == "https://ludo.example/share" ? "share:" : "browser:") + url),
            DownloadPackage = url => done.Add("download:" + url),
        });
        try
        {
            view.showforMinVersion(StartupTexts.TooOld);
            host.Advance(0.5);
            host.Click("AppSettingView/update");

            // Exactly one entry: a click must not take two routes.
            Assert.Equal([expected], done);
        }
        finally
        {
            view.Node.Destroy();
        }
    }
}
