namespace Ludo.Client.Lobby.Features;

/// <summary>Where a feature's button shows on the lobby's home screen.</summary>
public enum LobbyPlace
{
    /// <summary>A game-kind card in the home screen's two-column grid.</summary>
    Kind,

    /// <summary>A tab of the bottom bar.</summary>
    Tab,

    /// <summary>
    /// A button the home screen lays out itself ("ProfileButton", "AddCashButton", "OpenTableButton");
    /// the entry gives its action.
    /// </summary>
    Slot,
}
