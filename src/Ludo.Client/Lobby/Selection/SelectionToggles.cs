using System.Diagnostics.CodeAnalysis;

namespace Ludo.Client.Lobby.Selection;

/// <summary>The toggle names the selection screens store and the match screens read.</summary>
public static class SelectionToggles
{
    public const string Blue = "BluePinToggle";
    public const string Red = "RedPinToggle";
    public const string Green = "GreenPinToggle";
    public const string Yellow = "YellowPinToggle";

    public const string TwoPlayers = "2playerToggle";
    public const string ThreePlayers = "3playerToggle";
    public const string FourPlayers = "4playerToggle";

    [SuppressMessage("Naming", "CA1720", Justification = "Single play as opposed to team play.")]
    public const string Single = "singlePlayerToggle";
    public const string TeamUp = "TeamUpplayerToggle";

    /// <summary>Preference holding the chosen colour toggle's name.</summary>
    public const string PinColorKey = "pinColor";

    /// <summary>Preference holding the chosen player-count toggle's name.</summary>
    public const string PlayerTypeKey = "PlayerType";

    /// <summary>Preference holding the chosen player-count index.</summary>
    public const string IndexPlayerValueKey = "IndexPlayerValue";

    public const int DefaultColourIndex = 2;

    /// <summary>Colour toggles by index: 0 blue, 1 red, 2 green, 3 yellow.</summary>
    public static IReadOnlyList<string> Colours { get; } = [Blue, Red, Green, Yellow];
}
