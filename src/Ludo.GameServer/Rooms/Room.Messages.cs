using Ludo.Data.Rooms;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;

namespace Ludo.GameServer.Rooms;

// What a room sends and what it writes to its journal.
public sealed partial class Room
{
    private KXObject StatePayload() => RoomPayloads.ToParam(new GamePlayer
    {
        Status = true,
        RoomStatus = Phase == RoomPhase.Waiting,
        Message = "",
        RoomName = Name,
        RoomCategory = Category,
        Players = _seats.OrderBy(s => s.Place).Select(s => RoomPayloads.PlayerOf(s, _game)).ToList(),
        Game = Table,
        GameCurrentTime = _game is { IsTimed: true } && _clockStarted is { } c ? (int)Math.Clamp((Now - c).TotalSeconds, 0, _options.TimedGameSeconds) : 0,
        GameMaxTime = _game is { IsTimed: true } || _subType is GameSubType.TURBO or GameSubType.BITE ? _options.TimedGameSeconds : 0,
        MaxSkip = _options.MaxSkip,
    });

    private void BroadcastState() => Broadcast(GameCommands.UpdatePlayerEvent, StatePayload());

    private void Broadcast(string command, KXObject param)
    {
        // The seats the payload does not name get it first, one after another, so they share one encoding; each
        // seat it names gets its own copy after them.
        List<(IPlayerLink Link, KXObject Seen)>? named = null;
        List<string> handles = RoomPayloads.NamedHandles(param);
        foreach (RoomSeat seat in _seats)
        {
            if (seat.Link is not { } link)
            {
                continue;
            }
            KXObject seen = RoomPayloads.AsSeenBy(param, seat, handles);
            if (ReferenceEquals(seen, param))
            {
                link.Send(command, param);
            }
            else
            {
                (named ??= []).Add((link, seen));
            }
        }
        foreach ((IPlayerLink link, KXObject seen) in named ?? [])
        {
            link.Send(command, seen);
        }
    }

    /// <summary>Sends a payload that may name seats to the player of <paramref name="viewer"/>, who sees its own seat by its user name.</summary>
    private static void Deliver(IPlayerLink? link, RoomSeat viewer, string command, KXObject param) =>
        link?.Send(command, RoomPayloads.AsSeenBy(param, viewer));

    private void BroadcastProfileEvent()
    {
        if (!MovesMoney)
        {
            return;
        }
        foreach (RoomSeat seat in _seats.Where(s => !s.IsBot))
        {
            var param = new KXObject();
            param.PutDouble("chips", (double)seat.Balance);
            seat.Link?.Send(GameCommands.ProfileEvent, param);
        }
    }

    private async Task RefreshBalancesAsync()
    {
        if (!MovesMoney)
        {
            return;
        }
        foreach (RoomSeat seat in _seats.Where(s => !s.IsBot))
        {
            try
            {
                seat.Balance = await _ledger.BalanceAsync(seat.Account.Id, Table.GameType, CancellationToken.None).ConfigureAwait(false);
            }
#pragma warning disable CA1031 // a balance that cannot be read now is shown as it was
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _log.BalanceNotRefreshed(ex, Name, seat.Account.Id);
            }
        }
    }

    private void Refuse(long accountId, string command, string message)
    {
        RoomSeat? seat = SeatOf(accountId);
        seat?.Link?.Send(command, RoomPayloads.ToParam(new Responce { Status = false, RoomName = Name, Message = message }));
    }

    private void RefusePin(long accountId, int pinId, string message)
    {
        RoomSeat? seat = SeatOf(accountId);
        seat?.Link?.Send(GameCommands.PinClickRequest, RoomPayloads.ToParam(new PinClickResponceData
        {
            Status = false,
            RoomName = Name,
            PinId = pinId,
            Message = message,
            PinPos = -1,
        }));
    }

    private void Journal(string kind, object payload) =>
        _pendingJournal.Add(new JournalEntry(kind, System.Text.Json.JsonSerializer.Serialize(payload), Now.ToUnixTimeMilliseconds()));

    /// <summary>
    /// Writes the pending journal lines in order; false when one could not be written, which stays pending with the
    /// lines after it for the next flush (so a database hiccup delays lines, never drops them).
    /// </summary>
    private async Task<bool> FlushJournalAsync()
    {
        try
        {
            if (_seedToKeep is { } seed)
            {
                // The room and its sealed seed are on record before any line, so the room can be taken over from here on.
                if (!await _seeds!.KeepAsync(Name, seed, CancellationToken.None).ConfigureAwait(false))
                {
                    throw new InvalidOperationException("the room is recorded as another process's");
                }
                _seedToKeep = null;
            }
            while (_pendingJournal.Count > 0)
            {
                await _journal.AppendAsync(Name, _pendingJournal[0], CancellationToken.None).ConfigureAwait(false);
                _pendingJournal.RemoveAt(0);
            }
            return true;
        }
        catch (RoomTakenException)
        {
            Relinquish();
            return false;
        }
#pragma warning disable CA1031 // a journal that cannot be written must not stop the match; the lines wait for the next flush
        catch (Exception ex)
#pragma warning restore CA1031
        {
            _log.JournalFailed(ex, Name, _pendingJournal.Count);
            return false;
        }
    }
}
