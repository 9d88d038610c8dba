using Ludo.Client.ListRooms;
using Ludo.Client.Lobby.Features;

namespace Ludo.Client.Challenges;

/// <summary>The lobby's "Challenge" card opens the challenge screen, which every lobby carries in a layer of its own.</summary>
public static class Challenges
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        lobby.Add(LobbyEntries.Kind("ChallengeButton", "Challenge", "One against one", "Gold", Ui.Kit.SpriteNames.CoinIcon, 60, BetChoicePanel.Open));
        lobby.Covers(static view => BetChoicePanel.On(view.Stage)?.IsShowing == true);
        lobby.React(static view => new ListRoomScreens.Layer(view, "Challenges", static (lobby, layer) => BetChoiceScreen.Build(lobby, layer)));
    }
}
