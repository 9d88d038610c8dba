using Ludo.Client.Ui.Utilities;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

namespace Ludo.Client.Match.Board.Rules;

/// <summary>What the board and its result screen call a table: its mode and its entry ("Classic · Entry ₹10").</summary>
public static class TableTitle
{
    public static string Mode(int subType) => (GameSubType)subType switch
    {
        GameSubType.TURBO => "Timer",
        GameSubType.C1 or GameSubType.C2 or GameSubType.C3 => "Popular",
        GameSubType.BITE => "Crush",
        _ => "Classic",
    };

    /// <summary>The title of an online table; a table with no entry fee is "Free".</summary>
    public static string Online(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        string entry = game.GameType == GameType.CASH && game.MinAmount > 0
            ? "Entry " + CurrencyManager.getCurrency() + BoardView.ShortAmount(game.MinAmount)
            : "Free";
        return Mode(game.GameSubType) + " · " + entry;
    }

    /// <summary>The title of an offline table: against the computer, or friends passing one device.</summary>
    public static string Offline(bool againstComputer) => againstComputer ? "Classic · vs Computer" : "Classic · Pass and play";
}
