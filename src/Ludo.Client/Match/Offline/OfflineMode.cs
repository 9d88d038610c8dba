using Ludo.Client.Match.Board.Geometry;
using Ludo.Client.Model;
using Ludo.Engine.Preferences;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// How an offline game is played, as the set-up screens left it in the preferences: how many seats
/// play, whether partners team up, and whether the computer plays every seat but seat 0.
/// </summary>
/// <param name="Players">2, 3 or 4.</param>
/// <param name="TeamUp">seats 0 and 2 play against seats 1 and 3 (four players only).</param>
/// <param name="AgainstComputer">seats other than 0 are computer players.</param>
public sealed record OfflineMode(int Players, bool TeamUp, bool AgainstComputer)
{
    public const string SingleChoice = "singlePlayerToggle";
    public const string TeamUpChoice = "TeamUpplayerToggle";

    /// <summary>The seats in the game: two players face each other in seats 0 and 2.</summary>
    public IReadOnlyList<int> Seats => Players switch
    {
        2 => [0, 2],
        3 => [0, 1, 2],
        _ => [0, 1, 2, 3],
    };

    /// <summary>Reads the mode; team-up is only honoured at a four-player table.</summary>
    public static OfflineMode FromPreferences(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        int players = TableSize.FromPlayerTypeChoice(preferences.GetString("PlayerType", "2playerToggle"));
        bool teamUp = players == 4 && preferences.GetString(Constants.PKeys.SINGLE_ORTEAM_UP, SingleChoice) == TeamUpChoice;
        bool computer = preferences.GetInt(Constants.PKeys.COMPUTER_PLAYER) == 0;
        return new OfflineMode(players, teamUp, computer);
    }
}
