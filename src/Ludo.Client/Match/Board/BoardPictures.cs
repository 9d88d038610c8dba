using PinColor = Ludo.Rules.PinColor;

namespace Ludo.Client.Match.Board;

/// <summary>Names of the pictures the board shows, as the window backend registers them.</summary>
public static class BoardPictures
{
    public const string Searching = "Avtar/Ellipse 23";
    public const string DefaultAvatar = "Avtar/default-user";
    public const string PlayWithFriends = "Avtar/play-with-friend";
    public const string Ring = "Shape/Ring";
    public const string Circle = "Shape/Circle";
    public const string Glow = "Shape/Glow";
    public const string White = "Shape/White";
    public const string Trophy = "Icon/Trophy";
    public const string Back = "Icon/Back";
    public const string Info = "Icon/Info";
    public const string Gift = "Icon/Gift";
    public const string Clock = "Icon/Clock";

    /// <summary>The token picture of a colour.</summary>
    public static string Token(PinColor color) => color switch
    {
        PinColor.RED => "Token/Red",
        PinColor.GREEN => "Token/Green",
        PinColor.YELLOW => "Token/Yellow",
        _ => "Token/Blue",
    };

    /// <summary>
    /// The avatar picture of a player's image value: a built-in avatar by name, or the default picture
    /// for a web address, shown until the downloaded one arrives (<see cref="Ui.Pictures.AvatarPictures"/>).
    /// </summary>
    public static string Avatar(string? image)
    {
        if (string.IsNullOrWhiteSpace(image)
            || image.Contains("http://", StringComparison.Ordinal)
            || image.Contains("https://", StringComparison.Ordinal))
        {
            return DefaultAvatar;
        }

        return image.StartsWith("Avtar/", StringComparison.Ordinal) ? image : "Avtar/" + image;
    }
}
