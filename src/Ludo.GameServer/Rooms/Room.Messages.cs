using Ludo.Data.Rooms;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Sending;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Rules;

namespace Ludo.GameServer.Rooms;

// What a room sends and what it writes to its journal.
public sealed partial class Room
{
    private OutgoingMessage StatePayload() => OutgoingMessage.Of(GameCommands.UpdatePlayerEvent, new GamePlayer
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
    }, RoomWireContext.Default.GamePlayer);

    private void BroadcastState() => Broadcast(StatePayload());

    private void Broadcast(string command, KXObject param) => Broadcast(OutgoingMessage.Of(command, param));

    /// <summary>
    /// Sends one message to every seat that has a link and disposes it: the seats it does not name share its frame,
    /// each seat it names gets it with its own seat under its user name.
    /// </summary>
    private void Broadcast(OutgoingMessage message)
    {
        using (message)
        {
            foreach (RoomSeat seat in _seats)
            {
                Deliver(seat.Link, seat, message);
            }
        }
    }

    /// <summary>Sends a message that may name seats to the player of <paramref name="viewer"/>, who sees its own seat by its user name; the message stays the caller's.</summary>
    private static void Deliver(IPlayerLink? link, RoomSeat viewer, OutgoingMessage message, bool mayDrop = false)
    {
        if (link is null)
        {
            return;
        }
        if (!message.Names(viewer.Name))
        {
            Send(link, message, mayDrop);
            return;
        }
        using OutgoingMessage seen = message.AsSeenBy(viewer.Name);
        Send(link, seen, mayDrop);
    }

    private static void Send(IPlayerLink link, OutgoingMessage message, bool mayDrop)
    {
        if (mayDrop)
        {
            link.SendIfRoom(message);
        }
        else
        {
            link.Send(message);
        }
    }

    /// <summary><see cref="Deliver(IPlayerLink?, RoomSeat, OutgoingMessage, bool)"/> of a message built for this one player, disposed after.</summary>
    private static void DeliverOnce(IPlayerLink? link, RoomSeat viewer, OutgoingMessage message)
    {
        using (message)
        {
            Deliver(link, viewer, message);
        }
    }

    /// <summary>Sends a reply to one link and disposes it.</summary>
    private static void SendOnce(IPlayerLink? link, OutgoingMessage message)
    {
        using (message)
        {
            link?.Send(message);
        }
    }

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
        SendOnce(SeatOf(accountId)?.Link, OutgoingMessage.Of(command, new Responce { Status = false, RoomName = Name, Message = message }, RoomWireContext.Default.Responce));
    }

    private void RefusePin(long accountId, int pinId, string message)
    {
        SendOnce(SeatOf(accountId)?.Link, OutgoingMessage.Of(GameCommands.PinClickRequest, new PinClickResponceData
        {
            Status = false,
            RoomName = Name,
            PinId = pinId,
            Message = message,
            PinPos = -1,
        }, RoomWireContext.Default.PinClickResponceData));
    }

    /// <summary>A line of the few kinds written once a room (table, seats, stakes, start, result), by reflection.</summary>
    private void Journal(string kind, object payload) =>
        _pendingJournal.Add(new JournalEntry(kind, System.Text.Json.JsonSerializer.Serialize(payload), Now.ToUnixTimeMilliseconds()));

    /// <summary>A line of the kinds every turn and seat writes, through its generated serializer.</summary>
    private void Journal<T>(string kind, T payload, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> line) =>
        _pendingJournal.Add(new JournalEntry(kind, System.Text.Json.JsonSerializer.Serialize(payload, line), Now.ToUnixTimeMilliseconds()));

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
