using System.Globalization;

using Ludo.Client.Platform;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;

namespace Ludo.Client.Services.Sharing;

/// <summary>
/// Sharing on a desktop: the invitation goes to the clipboard (the share sheet's stand-in) with a toast, and
/// the screenshot that a phone would attach is saved to the player's pictures folder. Rating the app opens
/// its store page in the browser.
/// </summary>
public sealed class ShareManager(Stage stage, IShareSheet sheet, IScreenCapture? capture, ShareSettings settings, TimeProvider clock)
{
    public const string Subject = "Ludo";

    /// <summary>The text of an invitation: the player's id stands in for the referral code (empty for a guest).</summary>
    public string ShareText(bool fromLobby, string playerId, string code) => fromLobby
        ? "Hey I am playing this awesome new game called " + settings.AppName + ", try it & registration reffer code " + playerId + " and enjoy " + settings.Website
        : "Hey I am playing this awesome new game called " + settings.AppName + ", try it and enjoy Please Use this code \n" + code
            + "\n For  join & registration reffer code " + playerId + " & play game  \n" + settings.Website;

    /// <summary>Shares the invitation with a screenshot of the frame now drawn.</summary>
    public void ShareSocialMedia(bool fromLobby, string playerId, string code)
    {
        SoundManager.On(stage)?.buttonClickMusic();
        string shown = sheet.Share(Subject, ShareText(fromLobby, playerId, code));
        if (capture is null)
        {
            ToastView.show(stage, shown, 3);
            return;
        }

        capture.Capture(png =>
        {
            string path = SaveScreenshot(png);
            stage.Log.Info("Share: screenshot saved to " + path);
            ToastView.show(stage, shown + "\nScreenshot saved to " + Path.GetFileName(path), 3);
        });
    }

    /// <summary>Opens the app's store page in the browser.</summary>
    public void RateMyApp()
    {
        SoundManager.On(stage)?.buttonClickMusic();
        settings.OpenUrl(settings.StorePage);
    }

    private string SaveScreenshot(byte[] png)
    {
        Directory.CreateDirectory(settings.PicturesFolder);
        string name = "ludo-" + clock.GetUtcNow().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        string path = Path.Combine(settings.PicturesFolder, name);
        File.WriteAllBytes(path, png);
        return path;
    }
}

/// <summary>Where sharing sends the player: the edition's name and website, the store page, and where screenshots go.</summary>
public sealed record ShareSettings
{
    public string AppName { get; init; } = "Ludo Quendra";

    public string Website { get; init; } = "";

    public string StorePage { get; init; } = "";

    public required string PicturesFolder { get; init; }

    public Action<string> OpenUrl { get; init; } = static _ => { };

    /// <summary>The desktop's pictures folder, or a "Pictures" folder in <paramref name="dataFolder"/> where the system has none.</summary>
    public static string DefaultPicturesFolder(string dataFolder)
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return pictures.Length > 0 ? pictures : Path.Combine(dataFolder, "Pictures");
    }
}
