/*
 * Takes a room from an empty table to its first turn. Joins fill seats while the phase is Waiting;
 * a full table, or a wait that runs out where bots may play, leads to StartCountdownAsync, which
 * holds the stakes and moves the phase to Countdown. RunDueAsync acts on elapsed deadlines and
 * picks the step by the current phase, so a step has to change the phase or its deadline to let
 * the room progress. When the countdown ends, BeginAsync creates the game, retires those who left
 * early and opens the first turn.
 */
using Ludo.Data.Compliance;
using Ludo.Data.Journal;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;

namespace Ludo.GameServer.Rooms;

// Joining, waiting for players, the start countdown and the start of a room.
public sealed partial class Room
{
    /// <summary>
    /// Decision is completed on each path, true when the account has a seat here and false when
    /// this room turns it down, and no join reply is sent on refusal.
    /// </summary>
    private async Task OnJoinAsync(RoomCommand.Join join)
    {
        RoomSeat? existing = SeatOf(join.Account.Id);
        if (existing is not null && Phase == RoomPhase.Waiting)
        {
            // A repeated join during the wait only swaps the link: the account keeps its place,
            // and neither the journal nor the seat count changes.
            existing.Link = join.Link;
            join.Decision.TrySetResult(true);
            SendJoinReply(join.Link);
            return;
        }
        if (IsPrivate || Phase != RoomPhase.Waiting || _seats.Count >= Table.MaxPlayer || existing is not null || SharesOwner(join.Account, join.Link))
        {
            join.Decision.TrySetResult(false);
            return;
        }
        SeatPerson(join.Account, join.Link, join.Balance);
        join.Decision.TrySetResult(true);
        SendJoinReply(join.Link);
        join.Link.Send(GameCommands.PlayerWaitingState, WaitingPayload(_options.Bots.FillAfterSeconds, _phaseStarted));
        BroadcastState();
        // The last free seat starts the countdown at once instead of leaving it to the wait
        // deadline.
        if (_seats.Count == Table.MaxPlayer)
        {
            await StartCountdownAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// At a paid table two accounts from one device, or connecting from one address, never sit together: they could be
    /// one player with two seats. Loopback is a single machine's own test play and is not an address players share.
    /// </summary>
    private bool SharesOwner(PlayerAccount account, IPlayerLink link) => MovesMoney && _seats.Any(s => !s.IsBot && (
        (!string.IsNullOrEmpty(account.DeviceId) && s.Account.DeviceId == account.DeviceId)
        || (link.RemoteAddress is { } address && !System.Net.IPAddress.IsLoopback(address) && address.Equals(s.Link?.RemoteAddress))));

    /// <summary>
    /// Seats a person for both public and private joins. The caller must have checked that a place
    /// is free and the account is not seated yet, because First throws when every place is taken.
    /// </summary>
    private RoomSeat SeatPerson(PlayerAccount account, IPlayerLink link, decimal balance)
    {
        // Takes the first place no seat holds, so a place given up is used again. If the holder of
        // the first of two places leaves, the next person gets that place but goes to the end of
        // _seats: list order and place order can differ.
        int place = Places.First(p => _seats.All(s => s.Place != p));
        var seat = new RoomSeat(place, account, isBot: false) { Link = link, Balance = balance };
        _seats.Add(seat);
        _host.Seated(account.Id, this);
        Journal("seats", new { place, kind = SeatKind.Person, account = account.Id, user = account.UserName, name = account.FullName, image = account.Image });
        return seat;
    }

    private void SendJoinReply(IPlayerLink link)
    {
        link.Send(GameCommands.JoinRoomRequest, RoomPayloads.ToParam(new Responce
        {
            Status = true,
            RoomStatus = true,
            Message = "Joined the table",
            RoomName = Name,
            RoomCategory = Category,
        }));
    }

    /// <summary>
    /// Elapsed time is cut to whole seconds and capped at the full wait: of 30 seconds, 12.7
    /// elapsed gives 12, and 45 gives 30.
    /// </summary>
    private KXObject WaitingPayload(int seconds, DateTimeOffset since) => RoomPayloads.ToParam(new GameWatingData
    {
        MaxTime = seconds,
        CurrentTime = (int)Math.Min(seconds, (Now - since).TotalSeconds),
    });

    private async Task RunDueAsync()
    {
        // The deadline is read again after each step, so several overdue steps can run in one
        // call. The guard ends the call after 10,000 steps even if a deadline is still due.
        for (int guard = 0; guard < 10_000 && NextDeadline() is { } due && due <= Now; guard++)
        {
            switch (Phase)
            {
                case RoomPhase.Waiting:
                    await WaitRanOutAsync().ConfigureAwait(false);
                    break;
                case RoomPhase.Countdown:
                    await BeginAsync().ConfigureAwait(false);
                    break;
                case RoomPhase.Running:
                    await RunningDeadlineAsync().ConfigureAwait(false);
                    break;
                case RoomPhase.Settling:
                    await SettleAsync().ConfigureAwait(false);
                    break;
            }
        }
    }

    private async Task WaitRanOutAsync()
    {
        if (IsPrivate)
        {
            await ExpireAsync().ConfigureAwait(false);
            return;
        }
        // With stakes already held for this room, a wait that runs out voids the match rather than
        // filling the table with bots.
        if (StakesHeld)
        {
            await VoidAsync("the players did not both arrive").ConfigureAwait(false);
            return;
        }
        if (_seats.Count == 0)
        {
            await CloseAsync().ConfigureAwait(false);
            return;
        }
        if (BotsAllowed)
        {
            while (_seats.Count < Table.MaxPlayer)
            {
                int place = Places.First(p => _seats.All(s => s.Place != p));
                PlayerAccount bot = BotRoster.Create();
                // A bot's balance is simply the fee; no ledger is asked, and bots are left out of
                // the stakes held later.
                _seats.Add(new RoomSeat(place, bot, isBot: true) { Balance = _fee });
                Journal("seats", new { place, kind = SeatKind.Computer, bot = bot.UserName, name = bot.FullName, image = bot.Image });
            }
            BroadcastState();
            await StartCountdownAsync().ConfigureAwait(false);
            return;
        }
        // Without bots the wait starts over. Both the start and the end move, since the payload
        // counts from the start and an unmoved end would still be due in RunDueAsync.
        _phaseStarted = Now;
        _waitEnds = Now.AddSeconds(_options.Bots.FillAfterSeconds);
        Broadcast(GameCommands.PlayerWaitingState, WaitingPayload(_options.Bots.FillAfterSeconds, _phaseStarted));
    }

    private async Task StartCountdownAsync()
    {
        if (Phase != RoomPhase.Waiting)
        {
            return;
        }
        // The phase changes before the first await, so a further call returns at the check above
        // and cannot hold the stakes twice.
        Phase = RoomPhase.Countdown;
        _waitEnds = null;
        _host.Locked(this);
        var stakes = _seats.Where(s => !s.IsBot).Select(s => new Stake(s.Account.Id, _fee)).ToArray();
        if (MovesMoney && !StakesHeld && !await FlushJournalAsync().ConfigureAwait(false))
        {
            // Stakes are held only for a room on record, which another process can finish if this one stops.
            await VoidAsync("the room could not be recorded", staked: false).ConfigureAwait(false);
            return;
        }
        try
        {
            if (MovesMoney && !StakesHeld)
            {
                // Reached only after the journal was flushed. The handlers below end the start on
                // any failure, so the code after them runs only with stakes held or none needed.
                await _ledger.HoldAsync(Name, Table.GameType, stakes, CancellationToken.None).ConfigureAwait(false);
            }
        }
        catch (InsufficientFundsException ex)
        {
            // Only the account the ledger named hears that its own balance is short; the others
            // are asked to join again.
            RoomSeat? poor = SeatOf(ex.AccountId);
            _log.StakeRefused(Name, ex.AccountId);
            foreach (RoomSeat seat in _seats.Where(s => !s.IsBot))
            {
                string message = seat == poor ? "You do not have enough balance for this table." : "A player could not cover the entry fee. Please join again.";
                seat.Link?.Send(GameCommands.GameExit, RoomPayloads.ToParam(new Responce { Status = false, RoomName = Name, Message = message }));
            }
            await CloseAsync().ConfigureAwait(false);
            return;
        }
        catch (MoneyRefusedException ex)
        {
            // Paid play closed between the join and the start (the operator's mode, or a player's own limits): nothing was held.
            foreach (RoomSeat seat in _seats.Where(s => !s.IsBot))
            {
                seat.Link?.Send(GameCommands.GameExit, RoomPayloads.ToParam(new Responce { Status = false, RoomName = Name, Message = ex.Message }));
            }
            await CloseAsync().ConfigureAwait(false);
            return;
        }
#pragma warning disable CA1031 // whatever stopped the hold, the room cannot start and its players must hear so
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _log.MoneyStepFailed(ex, Name, "hold");
            await VoidAsync("the stakes could not be held", staked: false).ConfigureAwait(false);
            return;
        }
        // Written also when the stakes were held before the countdown, so the journal of every
        // paid start has its hold line.
        if (MovesMoney)
        {
            Journal("hold", new { stakes = stakes.Select(s => new { account = s.AccountId, amount = s.Amount }) });
        }
        await RefreshBalancesAsync().ConfigureAwait(false);
        // The countdown is timed from here, after the ledger calls, so their duration does not
        // shorten it.
        _phaseStarted = Now;
        _countdownEnds = Now.AddSeconds(_options.StartCountdownSeconds);
        Broadcast(GameCommands.GameWaitingState, WaitingPayload(_options.StartCountdownSeconds, _phaseStarted));
        BroadcastState();
        BroadcastProfileEvent();
    }

    private async Task BeginAsync()
    {
        Phase = RoomPhase.Running;
        _countdownEnds = null;
        // Game indexes follow the order of _seats, not place numbers, which is why SeatOfPlace
        // translates a place before Retire.
        _game = new LudoGame(_subType, _seats.Select(s => s.Place).ToArray(), GameEnd.FirstFinisher);
        _clockStarted = Now;
        var init = new KXObject();
        init.PutBool("status", true);
        init.PutUtfString(ProtocolKeys.RoomName, Name);
        init.PutUtfString("FAIR_HASH", _dice.Commitment);
        Broadcast(GameCommands.InitGameState, init);
        if (_seats.Where(s => !s.IsBot).All(s => s.LeftBeforeStart))
        {
            // Every person left during the countdown: the match never starts and every stake goes back.
            await VoidAsync("every player left before the start").ConfigureAwait(false);
            return;
        }
        // Those who left early are retired before the start line and the first turn, so the line
        // lists them and the turn cannot open on them.
        foreach (RoomSeat seat in _seats.Where(s => s.LeftBeforeStart))
        {
            _game.Retire(_game.SeatOfPlace(seat.Place));
        }
        Journal("start", new
        {
            places = _seats.Select(s => s.Place).Order(),
            retired = _seats.Where(s => s.LeftBeforeStart).Select(s => s.Place).Order(),
        });
        BroadcastState();
        // The retirements alone may have decided the game; it is then finished without a turn.
        if (_game.IsOver)
        {
            await FinishAsync().ConfigureAwait(false);
            return;
        }
        StartTurn();
    }
}
