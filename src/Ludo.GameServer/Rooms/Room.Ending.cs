using Ludo.Data.Ledger;
using Ludo.Data.Rooms;
using Ludo.GameServer.Backing;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;

namespace Ludo.GameServer.Rooms;

// The end of a room: result and settlement (retried on the room's clock), or refund at shutdown.
public sealed partial class Room
{
    /// <summary>The longest wait between two tries at recording a result.</summary>
    private static readonly TimeSpan MaxRecordRetry = TimeSpan.FromSeconds(30);

    private bool _resultRecorded;
    private int _recordAttempts;

    private async Task FinishAsync()
    {
        if (Phase is RoomPhase.Settling or RoomPhase.Ended)
        {
            return;
        }
        LudoGame game = _game!;
        Phase = RoomPhase.Settling;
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
        _payouts = payouts;
        Journal(JournalResult.Kind, JournalResult.Payload(standings.Select(s => (SeatAtIndex(s.Seat).Place, s.Rank, s.Score)), payouts));
        Journal("seed", new SeedLine(_dice.RevealSeed()), JournalLines.Default.SeedLine);
        await SettleAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// One try at recording and paying the result. The result goes on record before any money moves and before anybody
    /// hears it, so the next start pays exactly the announced result if this payment never goes through: until the
    /// journal takes it, it is tried again on the room's clock (waits doubling up to <see cref="MaxRecordRetry"/>) and
    /// nothing is announced. A failed payment is retried the same way; after the last try the players are told the
    /// recorded result and the escrow stays held for the next start to settle.
    /// </summary>
    private async Task SettleAsync()
    {
        _settleRetryAt = null;
        if (!_resultRecorded)
        {
            if (!await FlushJournalAsync().ConfigureAwait(false))
            {
                _recordAttempts++;
                TimeSpan wait = TimeSpan.FromMilliseconds(_options.SettleRetryMilliseconds * (double)(1L << Math.Min(_recordAttempts - 1, 16)));
                _settleRetryAt = Now + (wait < MaxRecordRetry ? wait : MaxRecordRetry);
                return;
            }
            _resultRecorded = true;
        }
        if (MovesMoney && _payouts is not null)
        {
            _settleAttempts++;
            try
            {
                await _ledger.SettleAsync(Name, _payouts, CancellationToken.None).ConfigureAwait(false);
            }
            catch (RoomTakenException)
            {
                Relinquish();
                return;
            }
#pragma warning disable CA1031 // a failed payment is retried, and at worst made from the journalled result at the next start
            catch (Exception ex)
#pragma warning restore CA1031
            {
                if (_settleAttempts < _options.SettleAttempts)
                {
                    _log.SettleRetried(ex, Name, _settleAttempts);
                    _settleRetryAt = Now.AddMilliseconds(_options.SettleRetryMilliseconds * (1 << Math.Min(_settleAttempts - 1, 16)));
                    return;
                }
                _log.MoneyStepFailed(ex, Name, "settlement");
            }
        }
        await AnnounceResultAsync().ConfigureAwait(false);
    }

    private async Task AnnounceResultAsync()
    {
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
        if (Phase == RoomPhase.Settling)
        {
            if (_resultRecorded || await FlushJournalAsync().ConfigureAwait(false))
            {
                // The result is journalled: the next start pays it, so the players hear the result now, never a refund.
                await AnnounceResultAsync().ConfigureAwait(false);
                return;
            }
            // The result never reached the record, so the next start refunds the room: that is what the players hear.
            _pendingJournal.RemoveAll(e => e.Kind == JournalResult.Kind);
            await VoidAsync("server shut down before the result was recorded").ConfigureAwait(false);
            return;
        }
        await CloseAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// The match ends without a result: every stake goes back in full and the players are told, with the amount
    /// when stakes were held (<paramref name="staked"/> is false when holding them is what failed).
    /// </summary>
    private async Task VoidAsync(string reason, bool staked = true)
    {
        Phase = RoomPhase.Ended;
        _turnEnds = _botAt = _nextTurnAt = null;
        bool refunds = MovesMoney && staked;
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
        Journal("void", new ReasonLine(reason), JournalLines.Default.ReasonLine);
        foreach (RoomSeat seat in _seats)
        {
            seat.Status = PlayerStatus.CANCEL;
        }
        await RefreshBalancesAsync().ConfigureAwait(false);
        // The players are told what came back to them, so a cancelled match never ends in silence.
        string message = refunds
            ? "The game was cancelled. Your entry fee of " + Money.Format(Money.ToPaise(_fee)) + " has been returned to your wallet."
            : "The game was cancelled.";
        Broadcast(GameCommands.GameExit, RoomPayloads.ToParam(new Responce { Status = false, RoomName = Name, Message = message }));
        BroadcastProfileEvent();
        await CloseAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Another game server took the room over (this one's lease ran out): the room stops here without another line or
    /// money step, and its players' links close, so their clients connect again and find the match where it goes on.
    /// </summary>
    private void Relinquish()
    {
        if (Phase == RoomPhase.Ended)
        {
            return;
        }
        _log.RoomTaken(Name);
        Phase = RoomPhase.Ended;
        _pendingJournal.Clear();
        _turnEnds = _botAt = _nextTurnAt = _settleRetryAt = null;
        foreach (RoomSeat seat in _seats.Where(s => !s.IsBot))
        {
            seat.Link?.Close("the match goes on on another game server");
            _host.Unseated(seat.Account.Id, this);
        }
        _host.Closed(this);
    }

    private async Task CloseAsync()
    {
        Phase = RoomPhase.Ended;
        foreach (RoomSeat seat in _seats.Where(s => !s.IsBot))
        {
            _host.Unseated(seat.Account.Id, this);
        }
        _host.Closed(this);
        if (await FlushJournalAsync().ConfigureAwait(false) && _seeds is not null)
        {
            try
            {
                await _seeds.ForgetAsync(Name, CancellationToken.None).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // a room not forgotten stays on record as this process's, which changes nothing once it ended
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _log.RoomNotForgotten(ex, Name);
            }
        }
    }
}
