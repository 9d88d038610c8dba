namespace Ludo.Client.Lobby.Features;

/// <summary>One button a feature puts on the lobby's home screen, and what a tap on it does.</summary>
public sealed record LobbyEntry
{
    /// <summary>The button's node name ("ClassicButton", "WalletTab"); an entry of a name already registered replaces it.</summary>
    public required string Name { get; init; }

    public required LobbyPlace Place { get; init; }

    /// <summary>Runs on a tap, with the lobby it was tapped in.</summary>
    public required Action<LobbyView> Click { get; init; }

    /// <summary>The card's heading or the tab's caption.</summary>
    public string Title { get; init; } = "";

    /// <summary>The line under a card's heading.</summary>
    public string Caption { get; init; } = "";

    /// <summary>The colour of a card's face, one of the button colours ("Green", "Blue", ...).</summary>
    public string Colour { get; init; } = "Blue";

    /// <summary>The sprite of the card's or the tab's icon.</summary>
    public string Icon { get; init; } = "";

    /// <summary>Entries of a place are laid out by ascending order, then by registration.</summary>
    public int Order { get; init; }
}
