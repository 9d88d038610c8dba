using Ludo.Client.Lobby.Features;

namespace Ludo.Client.PrivateTables;

/// <summary>
/// Tables that friends play for money among themselves: the lobby's Friends button opens the table
/// screen, and every lobby carries the waiting room and follows the player's return to it.
/// </summary>
public static class PrivateTables
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Kind("FriendsButton", "Friends", "Private table by code", "Purple", "Icon/User", 50, PrivateTableView.Open));
        lobby.Covers(static view => PrivateTableView.On(view.Stage)?.IsShowing == true
            || PrivateTableShareView.On(view.Stage)?.IsShowing == true
            || RequirePlayerNotFoundView.On(view.Stage)?.IsShowing == true);
        lobby.React(view =>
        {
            PrivateTableScreens.Build(view);
            return new PrivateTableReturn(view);
        });
    }
}
