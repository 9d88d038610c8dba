/*
 * Plays the running match one turn at a time. StartTurn draws a value and announces the turn
 * without it, Roll gives the value to the game, and MoveAsync plays a token and then starts the
 * next turn or finishes the match. Players get there through OnDice and OnPinAsync, bots and
 * expired time through RunningDeadlineAsync. The steps share the deadlines _turnEnds, _botAt and
 * _nextTurnAt, which NextDeadline also reads to arm the timer. No locks are taken, because the
 * room handles one command at a time.
 */
using Ludo.GameServer.Sending;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;

namespace Ludo.GameServer.Rooms;

// The turn loop of a running room: rolls, moves, bots and missed turns.
public sealed partial class Room
{
    /// <summary>The number of a roll in the seed's sequence, on the turn start and on the roll.</summary>
    private const string FairRoll = "FAIR_ROLL";

    /// <summary>
    /// The game counts seats by index, while the room knows them by place, so the place links the
    /// two. At a two-seat table the places are 0 and 2, so an index cannot be used as a place.
    /// </summary>
    private RoomSeat SeatAtIndex(int index)
    {
        int place = _game!.Seats[index].Place;
        foreach (RoomSeat seat in _seats)
        {
            if (seat.Place == place)
            {
                return seat;
            }
        }
        throw new InvalidOperationException($"no seat at place {place}");
    }

    private void StartTurn()
    {
        LudoGame game = _game!;
        // A set _nextTurnAt makes OnTurn refuse everyone, so it must be cleared for the new turn
        // to be playable.
        _nextTurnAt = null;
        _turnDice = _dice.Next();
        // Raised before the journal line and the broadcast, so both carry this roll's number.
        _rollCount++;
        _rolls.Add(_turnDice);
        RoomSeat seat = SeatAtIndex(game.Turn);
        Journal("roll", new RollLine(_rollCount, seat.Place, _turnDice), JournalLines.Default.RollLine);
        _turnStarted = Now;
        _turnEnds = Now.AddSeconds(_options.TurnSeconds);
        // The null for a person also clears a deadline left by a bot's turn.
        _botAt = seat.IsBot ? Now.AddMilliseconds(_options.Bots.ThinkMilliseconds) : null;
        Broadcast(DiceTurnPayload(seat));
    }

    /// <summary>
    /// The turn start. The value already drawn stays in the room until the roll ("DICE" is 0), so no seat can play
    /// knowing it; "FAIR_ROLL" numbers the roll, and the roll's own message carries the value under the same number.
    /// </summary>
    private OutgoingMessage DiceTurnPayload(RoomSeat seat) => OutgoingMessage.Of(GameCommands.DiceTurnEvent, new TurnWire
    {
        Player = RoomPayloads.PlayerOf(seat, _game),
        MaxTime = _options.TurnSeconds,
        CurrentTime = TurnElapsed(),
        Message = "",
        Dice = 0,
        FairRoll = _rollCount,
    }, RoomWireContext.Default.TurnWire);

    /// <summary>
    /// Whole seconds, rounded down and held between 0 and the turn's length: with 15-second turns,
    /// 7.9 seconds gives 7 and 20 gives 15.
    /// </summary>
    private int TurnElapsed() => _turnStarted is { } s ? (int)Math.Clamp((Now - s).TotalSeconds, 0, _options.TurnSeconds) : 0;

    private OutgoingMessage PinTurnPayload() => PinTurnPayload(SeatAtIndex(_game!.MovingSeat), _game.Movable, _game.Dice, "");

    /// <summary>The roll of <paramref name="roller"/>, with the tokens it may move marked (none when the turn passes).</summary>
    private OutgoingMessage PinTurnPayload(RoomSeat roller, IReadOnlyList<int>? movable, int dice, string message) => OutgoingMessage.Of(GameCommands.PinTurnEvent, new TurnWire
    {
        Status = true,
        Player = RoomPayloads.PlayerOf(roller, _game, movable),
        MaxTime = _options.TurnSeconds,
        CurrentTime = TurnElapsed(),
        Message = message,
        Dice = dice,
        FairRoll = _rollCount,
    }, RoomWireContext.Default.TurnWire);

    /// <summary>
    /// Checks whose turn it is but not whether a roll or a move is due, which callers test
    /// themselves. The seat is null when the result is false.
    /// </summary>
    private bool OnTurn(long accountId, out RoomSeat seat)
    {
        seat = null!;
        if (Phase != RoomPhase.Running || _game is null || _nextTurnAt is not null)
        {
            return false;
        }
        RoomSeat current = SeatAtIndex(_game.Turn);
        if (current.Account.Id != accountId)
        {
            return false;
        }
        seat = current;
        return true;
    }

    private void OnDice(long accountId, int requested)
    {
        if (!OnTurn(accountId, out RoomSeat seat) || _game!.Phase != TurnPhase.Roll)
        {
            Refuse(accountId, GameCommands.DiceClickRequest, "It is not your turn to roll.");
            return;
        }
        if (requested is >= 1 and <= 6 && _options.DevelopmentDice && Table.GameType != GameType.CASH)
        {
            Journal("dev-dice", new RolledLine(_rollCount, requested), JournalLines.Default.RolledLine);
            // Only the value about to be played changes; _rolls keeps the drawn one. After a draw
            // of 2 and a request for 6, the game plays 6 and _rolls still holds 2.
            _turnDice = requested;
        }
        Roll(seat);
    }

    private void Roll(RoomSeat seat)
    {
        LudoGame game = _game!;
        int dice = _turnDice;
        Journal("rolled", new RolledLine(_rollCount, dice), JournalLines.Default.RolledLine);
        RollResult result = game.Roll(dice);
        if (result.TurnPassed)
        {
            // Uses the seat and value held from before the roll, so the message names the roller
            // whatever the game's turn now says.
            Broadcast(PinTurnPayload(seat, null, dice, "No move"));
            // With both deadlines cleared, neither a missed turn nor a bot can fire during the
            // pause before _nextTurnAt.
            _turnEnds = null;
            _botAt = null;
            _nextTurnAt = Now.AddMilliseconds(_options.NoMoveDelayMilliseconds);
            return;
        }
        // The move gets a full time of its own. This is set before the broadcast, whose payload
        // works out the elapsed time from it.
        _turnStarted = Now;
        _turnEnds = Now.AddSeconds(_options.TurnSeconds);
        _botAt = seat.IsBot ? Now.AddMilliseconds(_options.Bots.ThinkMilliseconds) : null;
        Broadcast(PinTurnPayload());
    }

    private async Task OnPinAsync(long accountId, int pinId)
    {
        if (!OnTurn(accountId, out _) || _game!.Phase != TurnPhase.Move)
        {
            RefusePin(accountId, pinId, "It is not your turn to move.");
            return;
        }
        await MoveAsync(pinId, accountId).ConfigureAwait(false);
    }

    private async Task MoveAsync(int pinId, long accountId)
    {
        LudoGame game = _game!;
        int moverPlace = game.Seats[game.MovingSeat].Place;
        // A token id also encodes its place, so an id from another place is refused without asking
        // the game.
        MoveResult? move = Board.FromTokenId(pinId) is { } t && t.Place == moverPlace ? game.TryMove(t.Token) : null;
        if (move is null)
        {
            RefusePin(accountId, pinId, "This token cannot move.");
            return;
        }
        RoomSeat mover = SeatAtIndex(move.Seat);
        int bytePin = move.Captured is { } c ? Board.TokenId(game.Seats[c.Seat].Place, c.Token) : 0;
        Journal("move", new MoveLine(mover.Place, pinId, move.From, move.To, move.Steps, bytePin), JournalLines.Default.MoveLine);
        Broadcast(OutgoingMessage.Of(GameCommands.PinClickRequest, new PinClickResponceData
        {
            Player = RoomPayloads.PlayerOf(mover, game),
            Status = true,
            RoomName = Name,
            PinId = pinId,
            BytePin = bytePin,
            Message = "",
            Dice = move.Steps,
            PinPos = move.To,
        }, RoomWireContext.Default.PinClickResponceData));
        if (game.IsOver)
        {
            await FinishAsync().ConfigureAwait(false);
            return;
        }
        StartTurn();
    }

    /// <summary>
    /// Acts on at most one deadline a call, and the order of the checks decides which wins when
    /// several have passed: the match clock comes before any new turn, and a bot's action before
    /// its missed turn.
    /// </summary>
    private async Task RunningDeadlineAsync()
    {
        LudoGame game = _game!;
        DateTimeOffset now = Now;
        if (game.IsOver)
        {
            // A match taken over after its last move, before its result was written.
            await FinishAsync().ConfigureAwait(false);
            return;
        }
        if (ClockEnds() is { } end && end <= now)
        {
            Journal("clock", new ClockLine(Ended: true), JournalLines.Default.ClockLine);
            game.EndByClock();
            await FinishAsync().ConfigureAwait(false);
            return;
        }
        if (_nextTurnAt is { } next && next <= now)
        {
            StartTurn();
            return;
        }
        if (_botAt is { } bot && bot <= now)
        {
            // Cleared first, so a bot that finds no token is not woken again at once; _turnEnds
            // still ends its turn.
            _botAt = null;
            RoomSeat seat = SeatAtIndex(game.Turn);
            if (game.Phase == TurnPhase.Roll)
            {
                Roll(seat);
            }
            else if (ComputerChoice.Choose(game) is int token)
            {
                await MoveAsync(Board.TokenId(game.Seats[game.MovingSeat].Place, token), seat.Account.Id).ConfigureAwait(false);
            }
            return;
        }
        if (_turnEnds is { } ends && ends <= now)
        {
            // Kept before MissTurn, since the lines below need the seat that missed even if the
            // game's turn moves on.
            int index = game.Turn;
            RoomSeat seat = SeatAtIndex(index);
            game.MissTurn();
            Journal("skip", new SkipLine(seat.Place, game.Seats[index].MissedTurns), JournalLines.Default.SkipLine);
            // With MaxSkip at 3, the first two misses only pass and the third retires the seat.
            if (game.Seats[index].MissedTurns >= _options.MaxSkip)
            {
                game.Retire(index);
                seat.Status = PlayerStatus.LEAVE;
                _host.Unseated(seat.Account.Id, this);
                Journal("out", new SkipLine(seat.Place, _options.MaxSkip), JournalLines.Default.SkipLine);
            }
            BroadcastState();
            if (game.IsOver)
            {
                await FinishAsync().ConfigureAwait(false);
                return;
            }
            StartTurn();
        }
    }
}
