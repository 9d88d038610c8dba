using Ludo.Client.Match.Board;
using Ludo.Engine.Routines;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;
using Ludo.Rules;

namespace Ludo.Client.Match.Offline;

public sealed partial class OfflineMatchLink
{
    /// <summary>Seconds the board's dice takes to settle on an offline roll before the referee acts on it.</summary>
    public const double SettleSeconds = PlayerView.OfflineRollSeconds;

    /// <summary>Seconds a settled roll that moves nothing stays shown before the turn passes.</summary>
    public const double NoMoveSeconds = 0.55;

    /// <summary>Seconds between a settled roll and the move of its only movable token, or the computer's choice.</summary>
    public const double AutoMoveSeconds = 0.2;

    private bool _awaitingPersonsRoll;
    private int _rolls;

    /// <summary>
    /// "DICE_TURN_EVENT": the seat the rules put on turn (again the roller after a six, a capture or a token
    /// home). A person's seat waits for its dice to be tapped; a computer seat rolls a moment later.
    /// </summary>
    private void GiveTurn()
    {
        if (IsOver)
        {
            return;
        }

        int place = CurrentSeat;
        Player player = SyncPlayer(place, []);
        _awaitingPersonsRoll = !player.Bot;
        Deliver("DICE_TURN_EVENT", Param(new DiceTrunData { Player = player, Message = "" }));
        if (player.Bot)
        {
            _clock.Invoke(ComputerRollCall, ComputerRollDelaySeconds, () => bot.diceClick(place));
        }
    }

    /// <summary>
    /// Draws the roll of the seat on turn and sends "PIN_TURN_EVENT" with the moving seat's tokens, the movable
    /// ones marked; once the dice has settled the turn passes, the only movable token moves, or the computer chooses.
    /// </summary>
    internal void Roll()
    {
        if (IsOver || _game.Phase != TurnPhase.Roll)
        {
            return;
        }

        _awaitingPersonsRoll = false;
        numberGot = DrawDice(CurrentSeat);
        RollResult roll = _game.Roll(numberGot);
        int moving = _game.Seats[roll.MovingSeat].Place;
        numberOfPlayer = moving;
        numberOfPinIdTrue = roll.Movable.Count;
        numberOfFalse = numberGot == 6 ? 0 : Ludo.Rules.Board.TokensPerSeat - roll.Movable.Count;

        KXObject payload = Param(new PinTrunData { Status = true, Player = SyncPlayer(moving, roll.Movable), Message = roll.TurnPassed ? "No move" : "" });
        payload.PutInt("DICE", numberGot);
        Deliver("PIN_TURN_EVENT", payload);
        _clock.StartRoutine(AfterRoll(++_rolls, roll));
    }

    private IEnumerable<Wait> AfterRoll(int rollNumber, RollResult roll)
    {
        yield return Wait.Seconds(SettleSeconds);
        if (roll.TurnPassed)
        {
            yield return Wait.Seconds(NoMoveSeconds);
            GiveTurn();
            yield break;
        }

        bool computersChoice = Mode.AgainstComputer && numberOfPlayer != 0 && roll.Movable.Count >= 2;
        if (roll.Movable.Count != 1 && !computersChoice)
        {
            yield break;
        }

        yield return Wait.Seconds(AutoMoveSeconds);
        // A person may have tapped a token while the dice settled: the roll is then played already.
        if (rollNumber != _rolls || _game.Phase != TurnPhase.Move)
        {
            yield break;
        }

        if (computersChoice)
        {
            bot.pinClick();
        }
        else
        {
            Move(Ludo.Rules.Board.TokenId(numberOfPlayer, roll.Movable[0]));
        }
    }

    /// <summary>Moves a token of the moving seat and sends the "PinClickRequest" reply; false when it may not move.</summary>
    internal bool Move(int pinId)
    {
        if (IsOver || _game.Phase != TurnPhase.Move || Ludo.Rules.Board.FromTokenId(pinId) is not var (place, token) || place != numberOfPlayer)
        {
            return false;
        }

        MoveResult? move = _game.TryMove(token);
        if (move is null)
        {
            return false;
        }

        int bytePin = 0;
        Player mover = SyncPlayer(place, []);
        if (move.Captured is { } victim)
        {
            int victimPlace = _game.Seats[victim.Seat].Place;
            bytePin = Ludo.Rules.Board.TokenId(victimPlace, victim.Token);
            SyncPlayer(victimPlace, []);
        }

        Deliver("PinClickRequest", Param(new PinClickResponceData
        {
            Player = mover,
            Status = true,
            PinId = pinId,
            BytePin = bytePin,
            Message = "",
            Dice = move.Steps,
            PinPos = move.To,
        }));
        _clock.StartRoutine(AfterMove(move));
        return true;
    }

    /// <summary>
    /// Waits while the board walks the token (and a captured token back to its yard), waiting as the board's
    /// walk does step by step so that both end in the same frame; then ranks a seat that finished and gives
    /// the next turn, or sends the results.
    /// </summary>
    private IEnumerable<Wait> AfterMove(MoveResult move)
    {
        for (int step = 0; step < move.Steps; step++)
        {
            yield return Wait.Seconds(BoardView.StepSeconds);
        }

        if (move.SeatFinished)
        {
            Finish(_game.Seats[move.Seat].Place);
            yield break;
        }

        if (move.Captured is { } captured)
        {
            yield return Wait.Seconds(BoardView.CaptureStartSeconds);
            for (int step = 0; step < captured.From; step++)
            {
                yield return Wait.Seconds(BoardView.BiteStepSeconds);
            }

            yield return Wait.Seconds(BoardView.YardReturnSeconds);
        }

        GiveTurn();
    }

    /// <summary>A seat brought its last token home: its rank goes on the table with "WINNER_EVENT"; the results follow when the game is decided.</summary>
    private void Finish(int place)
    {
        Player winner = gamePlayer.Players![place];
        winner.Status = PlayerStatus.WINNER;
        winner.WinPos = _game.Seats[_game.SeatOfPlace(place)].FinishRank;
        SendTable();
        KXObject won = new();
        won.PutBool("status", true);
        Deliver("WINNER_EVENT", won);
        if (_game.IsOver || (Mode.AgainstComputer && place == 0))
        {
            Stop();
            Deliver("GAME_EXIT", Param(new Responce { Status = true, Message = "Game over" }));
            return;
        }

        GiveTurn();
    }

    private void Refuse(int pinId)
    {
        Deliver("PinClickRequest", Param(new PinClickResponceData { Status = false, PinId = pinId, Message = "This token cannot move.", PinPos = -1 }));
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
