using System.Globalization;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The names shown on the seats of an offline game. Against the computer seat 0 carries the player's own
/// name and every other seat "Computer"; between friends the seats in the game are "Player 1", "Player 2",
/// ... in turn order, the names the offline result rows use too.
/// </summary>
public static class OfflineSeatNames
{
    public const string Computer = "Computer";

    /// <summary>Seat 0's name against the computer when the player has none.</summary>
    public const string OwnFallback = "Player 1";

    /// <summary>The four seats' names; a seat not in the game gets an empty name.</summary>
    public static IReadOnlyList<string> For(OfflineMode mode, string? ownName)
    {
        ArgumentNullException.ThrowIfNull(mode);
        string[] names = ["", "", "", ""];
        IReadOnlyList<int> seats = mode.Seats;
        for (int i = 0; i < seats.Count; i++)
        {
            int seat = seats[i];
            if (!mode.AgainstComputer)
            {
                names[seat] = "Player " + (i + 1).ToString(CultureInfo.InvariantCulture);
            }
            else if (seat == 0)
            {
                names[seat] = string.IsNullOrWhiteSpace(ownName) ? OwnFallback : ownName.Trim();
            }
            else
            {
                names[seat] = Computer;
            }
        }

        return names;
    }
}
