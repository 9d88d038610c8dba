using Ludo.Client.Match.Board;

using Image = Ludo.Engine.UI.Image;

namespace Ludo.Client.Ui.Pictures;

/// <summary>
/// A player's picture value on screen: a value holding a web address is a picture from the service (the default
/// avatar shows until it has arrived); any other value names a built-in avatar.
/// </summary>
public static class AvatarPictures
{
    public static bool IsWebAddress(string? value) =>
        value is not null && (value.Contains("http://", StringComparison.Ordinal) || value.Contains("https://", StringComparison.Ordinal));

    /// <summary>Shows the picture <paramref name="value"/> names in <paramref name="image"/>.</summary>
    public static void Show(Image image, string? value) =>
        ShowAs(image, BoardPictures.Avatar(value), IsWebAddress(value) ? value : null);

    /// <summary>Shows the built-in picture <paramref name="spriteName"/>, replaced by the one at <paramref name="webAddress"/> when there is one.</summary>
    public static void ShowAs(Image image, string spriteName, string? webAddress)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Sprite = null;
        image.SpriteName = spriteName;
        var pictures = WebPictures.On(image.Stage);
        if (webAddress is null)
        {
            pictures?.Forget(image);
            return;
        }

        pictures?.Show(image, webAddress, round: true);
    }
}
