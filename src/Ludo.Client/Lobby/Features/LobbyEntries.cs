/*
 * Builds lobby entries, each method filling only what its place needs and leaving the rest at
 * LobbyEntry's defaults.
 */
namespace Ludo.Client.Lobby.Features;

/// <summary>Short ways to write the three kinds of lobby entry.</summary>
public static class LobbyEntries
{
    public static LobbyEntry Kind(string name, string title, string caption, string colour, string icon, int order, Action<LobbyView> click) =>
        new() { Name = name, Place = LobbyPlace.Kind, Title = title, Caption = caption, Colour = colour, Icon = icon, Order = order, Click = click };

    public static LobbyEntry Tab(string name, string title, string icon, int order, Action<LobbyView> click) =>
        new() { Name = name, Place = LobbyPlace.Tab, Title = title, Icon = icon, Order = order, Click = click };

    /// <summary>
    /// Order stays 0 here, so slots follow the order in which they were registered.
    /// </summary>
    public static LobbyEntry Slot(string name, Action<LobbyView> click) =>
        new() { Name = name, Place = LobbyPlace.Slot, Click = click };
}
