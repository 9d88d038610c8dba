using Ludo.Client.Match.Board;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

namespace Ludo.Client.Match.Offline;

public sealed partial class LocalBoardView
{
    /// <summary>
    /// A token was chosen: a tap when two or more may move, the automatic move of the only one, or the
    /// computer's choice. A token that may not move, or that the computer is to choose, is ignored.
    /// </summary>
    public void pinClickRequestByLocalPlayer(PinView pin)
    {
        ArgumentNullException.ThrowIfNull(pin);
        bool computersChoice = Mode.AgainstComputer && numberOfPlayer != 0 && numberOfPinIdTrue > 1;
        if (computersChoice && !_computerChoosing)
        {
            return;
        }

        Move(pin.id);
    }

    /// <summary>The board's delayed computer roll: the computer presses the seat's dice.</summary>
    public void ComputerRoll(int seat)
    {
        bot.diceClick(seat);
    }

    /// <summary>The computer chooses among two or more movable tokens.</summary>
    public void ComputerChoose()
    {
        bot.pinClick();
    }

    /// <summary>Moves the computer's chosen token as a tap would.</summary>
    internal void MoveForComputer(PinView pin)
    {
        _computerChoosing = true;
        try
        {
            pinClickRequestByLocalPlayer(pin);
        }
        finally
        {
            _computerChoosing = false;
        }
    }

    private void Move(int pinId)
    {
        if (IsOver || _game.Phase != TurnPhase.Move || Ludo.Rules.Board.FromTokenId(pinId) is not var (place, token))
        {
            return;
        }

        if (place != numberOfPlayer)
        {
            return;
        }

        pinIntoHome = 0;
        MoveResult? move = _game.TryMove(token);
        if (move is null)
        {
            return;
        }

        bytePinId = move.Captured is { } captured ? Ludo.Rules.Board.TokenId(_game.Seats[captured.Seat].Place, captured.Token) : 0;
        SyncPlayer(place, []);
        if (move.Captured is { } victim)
        {
            SyncPlayer(_game.Seats[victim.Seat].Place, []);
        }

        _walking = move;
        KXObject payload = new();
        payload.PutInt("DICE", move.Steps);
        payload.PutInt("PIN_ID", pinId);
        payload.PutInt("BYTE_PIN", bytePinId);
        Board.pinClickEvent(payload);
    }

    /// <summary>The moved token's walk has ended: counts tokens home, ranks a seat that finished and gives the next turn.</summary>
    public void AfterWalk(PinView moved, PinView? captured)
    {
        ArgumentNullException.ThrowIfNull(moved);
        if (_walking is not MoveResult move || IsOver)
        {
            return;
        }

        _walking = null;
        int place = _game.Seats[move.Seat].Place;
        pinIntoHome = _game.Seats[move.Seat].TokensHome;
        if (!move.SeatFinished)
        {
            Board.AgainDiceTrunOnReachDestination = moved.currentPositon;
            // With a capture the next turn waits until the captured token has walked back to its yard.
            _awaitingCapturedToken = captured is not null && captured.currentPositon != Ludo.Rules.Board.Yard;
            if (!_awaitingCapturedToken)
            {
                diceTurnControl();
            }

            return;
        }

        numberOfWin++;
        Player winner = gamePlayer.Players![place];
        winner.Status = PlayerStatus.WINNER;
        winner.WinPos = _game.Seats[move.Seat].FinishRank;
        Board.ShowBadge(Board.playerViews[place], winner.WinPos);
        if (_game.IsOver || (Mode.AgainstComputer && place == 0))
        {
            ShowResults();
            return;
        }

        Board.AgainDiceTrunOnReachDestination = Ludo.Rules.Board.Home;
        diceTurnControl();
    }

    /// <summary>A captured token is back in its yard: the capturing seat rolls again.</summary>
    public void CapturedWalkedBack(PinView captured)
    {
        if (!_awaitingCapturedToken)
        {
            return;
        }

        _awaitingCapturedToken = false;
        diceTurnControl();
    }

    private void ShowResults()
    {
        IsOver = true;
        Board.CancelComputerRoll();
        foreach (PlayerView seat in Board.playerViews)
        {
            seat.canDiceRoll = false;
            seat.diseSpriteHolderr.Interactable = false;
            seat.StopFadeBox();
        }

        Board.canPinClick = false;
        Board.showForLocalPlayer(gamePlayer, Mode.Players, Mode.TeamUp);
    }

    /// <summary>Copies a seat's token positions from the rules into its record and marks the movable ones.</summary>
    private Player SyncPlayer(int place, IReadOnlyList<int> movable)
    {
        Player player = gamePlayer.Players![place];
        Seat seat = _game.Seats[_game.SeatOfPlace(place)];
        for (int k = 0; k < Ludo.Rules.Board.TokensPerSeat; k++)
        {
            player.Pins![k].CurrentPosition = seat.Positions[k];
            player.Pins[k].Moveble = movable.Contains(k);
        }

        return player;
    }
}
