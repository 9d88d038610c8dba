namespace Ludo.Client.Ui.Kit;

/// <summary>Names of the pictures the window backend draws at start-up and the toolkit uses.</summary>
public static class SpriteNames
{
    public const string DialogPanel = "Panel/Dialog";
    public const string CardPanel = "Panel/Card";
    public const string DarkPanel = "Panel/Dark";
    public const string HeaderPanel = "Panel/Header";
    public const string Background = "Panel/Background";
    public const string Circle = "Shape/Circle";
    public const string Ring = "Shape/Ring";
    public const string RoundRect = "Shape/RoundRect";
    public const string Pill = "Shape/Pill";
    public const string Glow = "Shape/Glow";
    public const string White = "Shape/White";
    public const string InfoIcon = "Icon/Info";
    public const string CloseIcon = "Icon/Close";
    public const string CheckIcon = "Icon/Check";
    public const string CoinIcon = "Icon/Coin";
    public const string RupeeIcon = "Icon/Rupee";
    public const string TrophyIcon = "Icon/Trophy";
    public const string GiftIcon = "Icon/Gift";
    public const string StarIcon = "Icon/Star";
    public const string WalletIcon = "Icon/Wallet";

    /// <summary>A glossy button in one of the colours "Green", "Blue", "Red", "Orange", "Purple", "Gold", "Grey".</summary>
    public static string Button(string colour)
    {
        return "Button/" + colour;
    }

    /// <summary>The square variant of <see cref="Button"/>, for icon buttons.</summary>
    public static string SquareButton(string colour)
    {
        return "Button/" + colour + "Square";
    }
}
