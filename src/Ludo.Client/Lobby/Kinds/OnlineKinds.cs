/*
 * Registers the four paid game kinds as home-screen cards. A tap calls the matching play method of
 * the tapped lobby: Classic goes straight to the play checks, while Timer, Popular and Crush pass
 * the location gate first.
 */
using Ludo.Client.Lobby.Features;
using Ludo.Client.Ui.Kit;

namespace Ludo.Client.Lobby.Kinds;

/// <summary>The paid tables on the game server: Classic, Timer, Popular and Crush.</summary>
public static class OnlineKinds
{
    public static void Register(LobbyRegistry lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        // The number is the layout order: 10 to 40 places these ahead of the coming-soon cards,
        // which use 50 and 60.
        lobby.Add(LobbyEntries.Kind("ClassicButton", "Classic", "The game everyone knows", "Green", SpriteNames.TrophyIcon, 10, static l => l.playOnlineClick()));
        lobby.Add(LobbyEntries.Kind("TimerButton", "Timer", "Score most in 10 minutes", "Blue", "Icon/Clock", 20, static l => l.playWithMiniTournaOnlineClick()));
        lobby.Add(LobbyEntries.Kind("PopularButton", "Popular", "Classic at the busiest tables", "Orange", SpriteNames.StarIcon, 30, static l => l.playWithClassic1OnlineClick()));
        lobby.Add(LobbyEntries.Kind("CrushButton", "Crush", "Capture for points", "Red", SpriteNames.RupeeIcon, 40, static l => l.playWithBiteOnlineClick()));
    }
}
