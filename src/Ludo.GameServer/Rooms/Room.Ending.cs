using Ludo.GameServer.Backing;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol;
using Ludo.Rules;

namespace Ludo.GameServer.Rooms;

// The end of a room: result and settlement, or refund at shutdown.
public sealed partial class Room
{
    private async Task FinishAsync()
    {
        if (Phase == RoomPhase.Ended)
        {
            return;
        }
        LudoGame game = _game!;
        Phase = RoomPhase.Ended;
        _turnEnds = _botAt = _nextTurnAt = null;
        IReadOnlyList<Standing> standings = game.Standings();
        IReadOnlyList<int> winners = game.Winners();
        decimal share = winners.Count == 0 ? 0 : decimal.Round(_prize / winners.Count, 2, MidpointRounding.ToZero);
        var payouts = new List<Payout>();
        foreach (Standing standing in standings)
        {
            RoomSeat seat = SeatAtIndex(standing.Seat);
            seat.WinPos = standing.Rank;
            if (winners.Contains(standing.Seat))
            {
                seat.Status = PlayerStatus.WINNER;
                seat.WinAmount = share;
                if (!seat.IsBot)
                {
                    payouts.Add(new Payout(seat.Account.Id, share));
                }
            }
            else if (seat.Status != PlayerStatus.LEAVE)
            {
                seat.Status = PlayerStatus.LOSS;
            }
        }
        Journal("result", new
        {
            standings = standings.Select(s => new { place = SeatAtIndex(s.Seat).Place, rank = s.Rank, score = s.Score }),
            paid = payouts.Select(p => new { account = p.AccountId, amount = p.Amount }),
        });
        Journal("seed", new { seed = _dice.RevealSeed() });
        try
        {
            if (MovesMoney)
            {
                await _ledger.SettleAsync(Name, payouts, CancellationToken.None).ConfigureAwait(false);
            }
        }
#pragma warning disable CA1031 // an unsettled room stays open in the ledger and is refunded at the next start
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _log.MoneyStepFailed(ex, Name, "settlement");
        }
        await RefreshBalancesAsync().ConfigureAwait(false);
        BroadcastState();
        var winner = new KXObject();
        winner.PutBool("status", true);
        winner.PutUtfString(ProtocolKeys.RoomName, Name);
        winner.PutUtfString("FAIR_HASH", _dice.Commitment);
        winner.PutUtfString("FAIR_SEED", _dice.RevealSeed());
        Broadcast(GameCommands.WinnerEvent, winner);
        Broadcast(GameCommands.GameExit, RoomPayloads.ToParam(new Responce { Status = true, RoomName = Name, Message = "Game over" }));
        BroadcastProfileEvent();
        await CloseAsync().ConfigureAwait(false);
    }

    private async Task ShutdownAsync()
    {
        if (Phase is RoomPhase.Countdown or RoomPhase.Running)
        {
            await VoidAsync("server shut down").ConfigureAwait(false);
            return;
        }
        await CloseAsync().ConfigureAwait(false);
    }

    /// <summary>The match ends without a result: every stake goes back in full and the players are told.</summary>
    private async Task VoidAsync(string reason)
    {
        Phase = RoomPhase.Ended;
        _turnEnds = _botAt = _nextTurnAt = null;
        if (MovesMoney)
        {
            try
            {
                await _ledger.RefundAsync(Name, CancellationToken.None).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // the next start refunds the room if this refund did not go through
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _log.MoneyStepFailed(ex, Name, "refund");
            }
        }
        Journal("void", new { reason });
        foreach (RoomSeat seat in _seats)
        {
            seat.Status = PlayerStatus.CANCEL;
        }
        await RefreshBalancesAsync().ConfigureAwait(false);
        Broadcast(GameCommands.GameExit, RoomPayloads.ToParam(new Responce { Status = false, RoomName = Name, Message = "The game was cancelled. Your entry fee has been returned." }));
        BroadcastProfileEvent();
        await CloseAsync().ConfigureAwait(false);
    }

    private async Task CloseAsync()
    {
        Phase = RoomPhase.Ended;
        foreach (RoomSeat seat in _seats.Where(s => !s.IsBot))
        {
            _host.Unseated(seat.Account.Id, this);
        }
        _host.Closed(this);
        await FlushJournalAsync().ConfigureAwait(false);
    }
}
