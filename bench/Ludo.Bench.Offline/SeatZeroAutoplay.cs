using Ludo.Client.Match.Board;
using Ludo.Client.Match.Offline;
using Ludo.Engine.Nodes;
using Ludo.Rules;

namespace Ludo.Bench.Offline;

/// <summary>Plays seat 0 of a game against the computer the way a person would: taps its dice when asked and the first offered token.</summary>
internal sealed class SeatZeroAutoplay : Behaviour
{
    protected override void Update()
    {
        if (BoardView.On(Stage) is not { Link: OfflineMatchLink { Game: LudoGame game, IsOver: false } referee } board)
        {
            return;
        }

        PlayerView seat = board.playerViews[0];
        if (referee.CurrentSeat == 0 && game.Phase == TurnPhase.Roll && seat.canDiceRoll)
        {
            seat.OnDiceClick();
        }
        else if (referee.numberOfPlayer == 0 && game.Phase == TurnPhase.Move && board.pinList.FirstOrDefault(pin => pin.intractable) is PinView offered)
        {
            board.pinClick(offered);
        }
    }
}
