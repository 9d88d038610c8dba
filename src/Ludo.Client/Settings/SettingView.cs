/*
 * Fills a SettingsRegistry with the rows that SettingsSheet lays out as buttons. Register hands
 * each row to Switch, Row or Link, which wrap its action in a SettingsEntry; Link itself goes
 * through Row. The stage, lobby, site addresses and preferences are looked up from the tapped
 * sheet, not at registration, so one set of entries serves every later opening. A sheet opened
 * without a lobby still shows these rows, but the work that needs one is skipped.
 */
using System.Globalization;

using Ludo.Client.Account.Profile;
using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Services.About;
using Ludo.Client.Services.Localisation;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Preferences;

namespace Ludo.Client.Settings;

/// <summary>
/// The rows of the settings sheet: the sound, music, vibration and notification switches (each 1 or 0 in
/// the preference store; unset, the sound switches count as off and notifications as on), the language picker, the about page, sharing and rating,
/// the terms, privacy, TDS and support links, and the log-outs.
/// </summary>
public static class SettingView
{
    public const string SupportSubject = "";
    public const string SupportBody = "";

    /// <summary>
    /// Names must differ, because the registry replaces an entry of the same name. Orders 1 to 4
    /// put the switches above the rest, which start at 50 and rise by ten.
    /// </summary>
    public static void Register(SettingsRegistry settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Switch(settings, "AudioSwitch", "Sound", Constants.PKeys.AUDIO, 1);
        Switch(settings, "MusicSwitch", "Music", Constants.PKeys.MUSIC, 2, sheet => SoundManager.On(sheet.Stage)?.backgroundMusic());
        Switch(settings, "VibrateSwitch", "Vibration", Constants.PKeys.VIBRATE, 3);
        // Notifications are on until switched off, as the push service counts them; the service then hears the topics again.
        Switch(settings, "NotificationSwitch", "Notifications", Constants.PKeys.NOTIFICATION, 4, sheet => sheet.Lobby?.Context.Push?.Register(), unset: 1);
        Row(settings, "LanguageButton", "Language", 50, sheet =>
        {
            // Close only starts the slide down and leaves the node in place, so the sheet's stage
            // can still be used on the next line.
            sheet.Close();
            LanguageView.Open(sheet.Stage!);
        });
        Row(settings, "AboutButton", "About", 60, sheet =>
        {
            if (sheet.Lobby is { } lobby && lobby.Context.SignIn.Web() is { } web)
            {
                AboutView.Open(sheet.Stage!, lobby.Context.AppVersion, web.Urls, lobby.Context.SignIn.OpenUrl);
            }
        });
        Row(settings, "ShareButton", "Share", 70, sheet =>
        {
            if (sheet.Lobby is { } lobby)
            {
                // The invariant culture keeps the id's format independent of the device language;
                // with no user it is empty.
                string id = lobby.Context.Player.User?.id.ToString(CultureInfo.InvariantCulture) ?? "";
                lobby.Context.Share?.ShareSocialMedia(fromLobby: true, id, sheet.Stage!.Preferences.GetString(Constants.PKeys.CODE));
            }
        });
        Row(settings, "RateButton", "Rate the app", 80, sheet => sheet.Lobby?.Context.Share?.RateMyApp());
        Link(settings, "TermsButton", "Terms & Conditions", 90, urls => urls.TermsNCondition);
        Link(settings, "PrivacyButton", "Privacy Policy", 100, urls => urls.PRIVACY);
        Link(settings, "TdsRulesButton", "TDS rules", 110, urls => urls.TDS_RULES);
        Row(settings, "SupportEmailButton", "Support e-mail", 120, sheet => sheet.Lobby?.Context.SignIn.OpenUrl(SupportMail(sheet.Lobby.Context.SignIn.Web()?.Urls.SupportEmail ?? "")));
        Row(settings, "SignOutEverywhereButton", "Sign out everywhere", 130, sheet =>
        {
            if (sheet.Lobby is { } lobby && lobby.Context.Player.SignedIn)
            {
                // The sheet stays open until the callback runs, then closes whatever result it was
                // given.
                SignOutEverywhere.Run(WalletContext.Of(lobby), _ => sheet.Close());
            }
        });
        Row(settings, "LogoutButton", "Logout", 140, sheet =>
        {
            sheet.Lobby?.logOutClick();
            sheet.Close();
        });
    }

    /// <summary>The "mailto:" address of a support e-mail with an empty subject and body, blanks as "%20".</summary>
    public static string SupportMail(string address) =>
        "mailto:" + address + "?subject=" + Escape(SupportSubject) + "&body=" + Escape(SupportBody);

    /// <summary>
    /// Keeps a reserved character in the text from splitting the query: "a &amp; b" becomes
    /// "a%20%26%20b".
    /// </summary>
    private static string Escape(string text) => Uri.EscapeDataString(text).Replace("+", "%20", StringComparison.Ordinal);

    private static void Switch(
        SettingsRegistry settings, string name, string title, string key, int order, Action<SettingsSheet>? after = null, int unset = 0) =>
        settings.Add(new SettingsEntry
        {
            Name = name,
            Title = title,
            Order = order,
            IsOn = sheet => sheet.Stage!.Preferences.GetInt(key, unset) == 1,
            Click = sheet =>
            {
                SoundManager.On(sheet.Stage)?.buttonClickMusic();
                PreferenceStore preferences = sheet.Stage!.Preferences;
                // Only 1 counts as on. With nothing stored, Notifications reads its unset value 1,
                // so the first tap stores 0, while Sound reads 0 and stores 1. IsOn must use the
                // same unset value, as the sheet reads it again right after Click returns.
                preferences.SetInt(key, preferences.GetInt(key, unset) == 1 ? 0 : 1);
                // Comes after the store is changed, so a hook that reads the preference finds the
                // new value.
                after?.Invoke(sheet);
            },
        });

    private static void Row(SettingsRegistry settings, string name, string title, int order, Action<SettingsSheet> click) =>
        settings.Add(new SettingsEntry
        {
            Name = name,
            Title = title,
            Order = order,
            Click = sheet =>
            {
                SoundManager.On(sheet.Stage)?.buttonClickMusic();
                click(sheet);
            },
        });

    /// <summary>
    /// Takes a selector instead of a string because the addresses are only fetched on the tap;
    /// while there are none, the tap opens nothing.
    /// </summary>
    private static void Link(SettingsRegistry settings, string name, string title, int order, Func<Net.Web.SiteUrls, string> url) =>
        Row(settings, name, title, order, sheet =>
        {
            if (sheet.Lobby is { } lobby && lobby.Context.SignIn.Web() is { } web)
            {
                lobby.Context.SignIn.OpenUrl(url(web.Urls));
            }
        });
}
