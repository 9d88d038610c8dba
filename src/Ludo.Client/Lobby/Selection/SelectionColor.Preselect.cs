using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Routines;

namespace Ludo.Client.Lobby.Selection;

/// <summary>Preselecting a table by its id, for screens that open the selection on a given table (a notification's offer).</summary>
public sealed partial class SelectionColor
{
    private const int PreselectPolls = 10;

    /// <summary>
    /// Waits up to ten seconds for the table list (asking again every second poll), selects the player
    /// count <paramref name="players"/> ("2" or "4") and steps through the list until the table
    /// <paramref name="gameIdselected"/> is selected or the last entry is reached.
    /// </summary>
    public Routine? selectGameId(string players, int gameIdselected) =>
        HasTables ? Node.StartRoutine(Preselect(players, gameIdselected)) : null;

    private IEnumerable<Wait> Preselect(string players, int gameIdselected)
    {
        SetFeeText("0");
        int budget = PreselectPolls;
        yield return Wait.RealSeconds(1);
        while (_filtered.Count == 0 && budget > 0)
        {
            budget--;
            if (budget % 2 == 0)
            {
                againCallForGameListRequest();
            }

            yield return Wait.RealSeconds(1);
        }

        switch (players)
        {
            case "2":
                Select2Player();
                break;
            case "4":
                Select4Player();
                break;
        }

        increaseDecreaseNumber = -1;
        LoaderView.On(Stage)?.hide();
        do
        {
            add();
        }
        while (gameID != gameIdselected && increaseDecreaseNumber >= 0 && increaseDecreaseNumber < _filtered.Count - 1);
    }
}
