using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;

namespace Ludo.GameServer.Rooms;

// Players coming back, leaving and dropping.
public sealed partial class Room
{
    private void OnAttach(RoomCommand.Attach attach)
    {
        RoomSeat? seat = SeatOf(attach.AccountId);
        if (seat is null || Phase == RoomPhase.Ended)
        {
            attach.Link.Send(GameCommands.GameExit, RoomPayloads.ToParam(new Responce
            {
                Status = false,
                RoomName = Name,
                Message = "Game does not exist.\n OR Game has been finished.",
            }));
            return;
        }
        if (seat.Status == PlayerStatus.LEAVE)
        {
            // Out of the match (left, or too many missed turns): the state is shown once, nothing more is sent.
            DeliverOnce(attach.Link, seat, StatePayload());
            return;
        }
        bool cameBack = seat.Status == PlayerStatus.DISCONNECT;
        seat.Link = attach.Link;
        if (cameBack)
        {
            seat.Status = PlayerStatus.ACTIVE;
            Journal("back", new PlaceLine(seat.Place), JournalLines.Default.PlaceLine);
        }
        switch (Phase)
        {
            case RoomPhase.Waiting:
                attach.Link.Send(GameCommands.PlayerWaitingState, WaitingPayload(_options.Bots.FillAfterSeconds, _phaseStarted));
                break;
            case RoomPhase.Countdown:
                attach.Link.Send(GameCommands.GameWaitingState, WaitingPayload(_options.StartCountdownSeconds, _phaseStarted));
                break;
        }
        if (cameBack)
        {
            BroadcastState();
        }
        else
        {
            DeliverOnce(attach.Link, seat, StatePayload());
        }
        if (Phase == RoomPhase.Running && _nextTurnAt is null)
        {
            DeliverOnce(attach.Link, seat, DiceTurnPayload(SeatAtIndex(_game!.Turn)));
            if (_game.Phase == TurnPhase.Move)
            {
                DeliverOnce(attach.Link, seat, PinTurnPayload());
            }
        }
    }

    private async Task OnLeaveAsync(long accountId)
    {
        RoomSeat? seat = SeatOf(accountId);
        if (seat is null)
        {
            return;
        }
        var reply = new KXObject();
        reply.PutBool("status", true);
        reply.PutUtfString(ProtocolKeys.RoomName, Name);
        seat.Link?.Send(SystemCommands.LeaveRoom, reply);
        if (Phase == RoomPhase.Settling)
        {
            // The result is already on record; leaving while its payment is retried changes nothing in the match.
            return;
        }
        Journal("leave", new PlaceLine(seat.Place), JournalLines.Default.PlaceLine);
        switch (Phase)
        {
            case RoomPhase.Waiting when IsPrivate:
                await LeavePrivateTableAsync(seat).ConfigureAwait(false);
                break;
            case RoomPhase.Waiting when StakesHeld:
            case RoomPhase.Countdown:
                // The stake is in escrow already: leaving before the start gives the match up, as in the countdown.
                seat.Status = PlayerStatus.LEAVE;
                seat.LeftBeforeStart = true;
                seat.Link = null;
                _host.Unseated(accountId, this);
                break;
            case RoomPhase.Waiting:
                Unseat(seat);
                BroadcastState();
                if (_seats.Count == 0)
                {
                    await CloseAsync().ConfigureAwait(false);
                }
                break;
            case RoomPhase.Running:
                seat.Status = PlayerStatus.LEAVE;
                seat.Link = null;
                _host.Unseated(accountId, this);
                await RetireAsync(seat).ConfigureAwait(false);
                break;
        }
    }

    private void OnDropped(RoomCommand.Dropped dropped)
    {
        RoomSeat? seat = SeatOf(dropped.AccountId);
        if (seat is null || !ReferenceEquals(seat.Link, dropped.Link))
        {
            return;
        }
        seat.Link = null;
        if (Phase == RoomPhase.Waiting && (IsPrivate || StakesHeld))
        {
            // The member keeps the place at the table and comes back by its code (or is left out when it starts).
            return;
        }
        if (Phase == RoomPhase.Waiting)
        {
            Unseat(seat);
            BroadcastState();
            return;
        }
        if (seat.Status == PlayerStatus.ACTIVE)
        {
            seat.Status = PlayerStatus.DISCONNECT;
            Journal("drop", new PlaceLine(seat.Place), JournalLines.Default.PlaceLine);
            BroadcastState();
        }
    }

    private async Task RetireAsync(RoomSeat seat)
    {
        LudoGame game = _game!;
        int index = game.SeatOfPlace(seat.Place);
        bool wasOnTurn = game.Turn == index;
        game.Retire(index);
        if (!game.IsOver && _seats.Where(s => !s.IsBot).All(s => s.Status == PlayerStatus.LEAVE))
        {
            // No person is left to play for: the match ends where it stands and the house's seats take it.
            game.EndByClock();
        }
        BroadcastState();
        if (game.IsOver)
        {
            await FinishAsync().ConfigureAwait(false);
        }
        else if (wasOnTurn)
        {
            StartTurn();
        }
    }

    private void Unseat(RoomSeat seat)
    {
        _seats.Remove(seat);
        _host.Unseated(seat.Account.Id, this);
    }
}
