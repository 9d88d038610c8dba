/*
 * Drives the settings sheet, the about page and sharing by path-named clicks on a headless host,
 * then checks preferences, audio, text and tints. Sheet tests start from OpenSheet, which hands
 * back a lobby with the sheet already open and which the test disposes; Track then reads whether a
 * row looks on. The about and share tests build a bare host instead and must install the dialogs
 * on its stage before opening anything. Browser, screen capture and clock are replaced by a list,
 * FixedCapture and a fake clock, so results are exact.
 */
using Ludo.Client.Model;
using Ludo.Client.Net.Web;
using Ludo.Client.Platform;
using Ludo.Client.Services.About;
using Ludo.Client.Services.Localisation;
using Ludo.Client.Services.Sharing;
using Ludo.Client.Settings;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine;
using Ludo.Engine.Hosting;
using Ludo.Engine.UI;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Settings;

/// <summary>The settings sheet's rows, the about page and sharing on a desktop.</summary>
public sealed class SettingViewTests
{
    /// <summary>
    /// Object names of the switch rows under the sheet's card; Track and the clicks build their
    /// paths from them.
    /// </summary>
    private static readonly string[] Switches = ["AudioSwitch", "MusicSwitch", "VibrateSwitch", "NotificationSwitch"];
    /// <summary>
    /// The track tint that means off; the tests count any other tint as on.
    /// </summary>
    private static readonly Colour SwitchOff = Client.Ui.Kit.UiColours.InkSoft;

    [Fact]
    public void A_fresh_install_shows_the_sound_switches_off_and_notifications_on_and_a_tap_stores_each_one()
    {
        using var lobby = OpenSheet();
        Assert.True(lobby.Host.Find("SettingsSheet/Card").Size.Y <= lobby.Host.Stage.DesignSize.Y, "the sheet is taller than the screen");
        foreach (string name in Switches)
        {
            // Both sides are booleans: only the notification row may differ from the off tint
            // before anything is tapped.
            Assert.Equal(name == "NotificationSwitch", Track(lobby, name) != SwitchOff);
        }

        (string Row, string Key, int Fresh)[] rows =
            [("AudioSwitch", Constants.PKeys.AUDIO, 0), ("VibrateSwitch", Constants.PKeys.VIBRATE, 0), ("NotificationSwitch", Constants.PKeys.NOTIFICATION, 1)];
        // Each row is tapped twice, so it ends as it began. With fresh 0, the first tap must store
        // 1 - 0 = 1 and light the track, and the second stores 0 again; with fresh 1 the same
        // steps give 0, an unlit track, then 1.
        foreach ((string row, string key, int fresh) in rows)
        {
            lobby.Host.Click("SettingsSheet/Card/" + row);
            Assert.Equal(1 - fresh, lobby.Host.Preferences.GetInt(key));
            Assert.Equal(fresh == 0, Track(lobby, row) != SwitchOff);
            lobby.Host.Click("SettingsSheet/Card/" + row);
            Assert.Equal(fresh, lobby.Host.Preferences.GetInt(key));
        }
    }

    [Fact]
    public void Turning_music_on_starts_the_loop_at_once_and_off_stops_it()
    {
        using var lobby = OpenSheet();
        Assert.Null(lobby.Host.Audio.CurrentMusic);

        lobby.Host.Click("SettingsSheet/Card/MusicSwitch");
        // No time is advanced after the click, so the loop has to start from the tap itself.
        Assert.NotNull(lobby.Host.Audio.CurrentMusic);

        lobby.Host.Click("SettingsSheet/Card/MusicSwitch");
        Assert.Null(lobby.Host.Audio.CurrentMusic);
    }

    [Fact]
    public void The_language_row_closes_the_sheet_and_opens_the_picker_and_logout_forgets_the_player()
    {
        using var lobby = OpenSheet();
        lobby.Host.Click("SettingsSheet/Card/LanguageButton");
        // Half a second of game time lets the sheet give way to the picker before it is checked.
        lobby.Host.Advance(0.5);
        Assert.True(LanguageView.On(lobby.Host.Stage)!.IsShowing);
        // Leaves the picker so that the settings tab can be opened again for the logout half.
        LanguageView.On(lobby.Host.Stage)!.continueButtonClick();

        lobby.Host.Click("SettingsTab");
        lobby.Host.Advance(0.5);
        lobby.Host.Click("SettingsSheet/Card/LogoutButton");
        // Logout must clear both the player in memory and the access token in the preferences.
        Assert.Null(lobby.Player.User);
        Assert.False(lobby.Host.Preferences.HasKey(Constants.PKeys.ACCESS_TOKEN));
    }

    [Fact]
    public void The_about_page_shows_the_version_and_opens_each_legal_page()
    {
        var host = new HeadlessHost();
        SceneDialogs.InstallRunWide(host.Stage);
        SceneDialogs.AddTo(host.Stage.SceneRoot);
        var opened = new List<string>();
        // No fair play address is set here; the expected one below sits in the folder of PRIVACY,
        // not under the base address.
        var urls = new SiteUrls("http://127.0.0.1:5000/") { PRIVACY = "http://brand.test/legal/privacy-policy.html", TDS_RULES = "http://brand.test/tds.html" };

        // Passing opened.Add as the opener records each address in click order instead of
        // launching a browser.
        AboutView.Open(host.Stage, "1.5", urls, opened.Add);
        host.Advance(0.5);
        host.Click("FairPlayButton");
        host.Click("TdsRulesButton");
        host.Click("PrivacyPolicyButton");

        Assert.Equal("App Version: 1.5", AboutView.On(host.Stage)!.versionText.Text);
        Assert.Equal(["http://brand.test/legal/fairplaygaming.html", "http://brand.test/tds.html", "http://brand.test/legal/privacy-policy.html"], opened);
    }

    [Fact]
    public void The_support_mail_has_an_escaped_empty_subject_and_body() =>
        Assert.Equal("mailto:help@brand.test?subject=&body=", SettingView.SupportMail("help@brand.test"));

    [Fact]
    public void A_share_copies_the_invitation_toasts_it_and_saves_the_screenshot_to_the_pictures_folder()
    {
        var host = new HeadlessHost();
        SceneDialogs.InstallRunWide(host.Stage);
        SceneDialogs.AddTo(host.Stage.SceneRoot);
        string pictures = Directory.CreateTempSubdirectory("ludo-pictures-").FullName;
        // Fixes the time in the screenshot's name: 10:30:00.000 becomes 103000-000.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 10, 30, 0, TimeSpan.Zero));
        var share = new ShareManager(host.Stage, new ClipboardShareSheet(host.Clipboard), new FixedCapture(), new ShareSettings
        {
            AppName = "Ludo Quendra",
            Website = "http://brand.test/",
            PicturesFolder = pictures,
        }, clock);

        share.ShareSocialMedia(fromLobby: true, playerId: "", code: "");
        host.Step();

        Assert.Equal(
            "Ludo\nHey I am playing this awesome new game called Ludo Quendra, try it & registration reffer code  and enjoy http://brand.test/",
            host.Clipboard.GetText());
        string saved = Path.Combine(pictures, "ludo-20260301-103000-000.png");
        // Comparing bytes shows that the capture reaches the disk unchanged.
        Assert.Equal(FixedCapture.Png, File.ReadAllBytes(saved));
        Assert.StartsWith(ClipboardShareSheet.Copied, ToastView.On(host.Stage)!.txt.Text, StringComparison.Ordinal);
        Directory.Delete(pictures, true);
    }

    /// <summary>
    /// Reads the tint of the row's Switch child image, which shows the state on screen
    /// independently of the stored preference.
    /// </summary>
    private static Colour Track(OfflineLobby lobby, string row) =>
        lobby.Host.Find<Image>("SettingsSheet/Card/" + row + "/Switch").Tint;

    private static OfflineLobby OpenSheet()
    {
        var lobby = new OfflineLobby(settings: ClientFeatures.Settings());
        lobby.Host.Click("SettingsTab");
        // Runs the sheet's opening for half a second, so callers can click its rows straight away.
        lobby.Host.Advance(0.5);
        return lobby;
    }

    private sealed class FixedCapture : IScreenCapture
    {
        public static readonly byte[] Png = [0x89, 0x50, 0x4E, 0x47];

        /// <summary>
        /// Calls back before returning, so the share needs no extra frame to receive its picture.
        /// </summary>
        public void Capture(Action<byte[]> png) => png(Png);
    }
}
