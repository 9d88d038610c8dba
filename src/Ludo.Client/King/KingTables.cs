using Ludo.Client.Lobby.Features;
using Ludo.Client.Ui.Kit;

namespace Ludo.Client.King;

/// <summary>
/// Room-code tables for a match played in an outside Ludo app: the lobby's King button opens the table list, and
/// every lobby carries the list and the table's detail.
/// </summary>
public static class KingTables
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Kind("KingButton", "King", "Room code tables", "Red", SpriteNames.StarIcon, 65, KingTablesView.Open));
        lobby.Covers(static view => KingTablesView.On(view.Stage)?.IsShowing == true || KingTableDetailAndResultView.On(view.Stage)?.IsShowing == true);
        lobby.React(view =>
        {
            KingScreens.Build(view);
            return new Built();
        });
    }

    /// <summary>The screens are part of the lobby scene and go with it; nothing else is left to undo.</summary>
    private sealed class Built : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
