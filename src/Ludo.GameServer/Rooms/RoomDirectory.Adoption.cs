using System.Text.Json;
using Ludo.Data.Journal;
using Ludo.GameServer.Backing;
using Microsoft.Extensions.Logging;

namespace Ludo.GameServer.Rooms;

// Rooms of game servers that stopped: taken over one at a time, then played on, paid or refunded from their journals.
public sealed partial class RoomDirectory
{
    private readonly SemaphoreSlim _adopting = new(1, 1);

    /// <summary>A match was taken over and goes on here; raised with the accounts of the persons still in it.</summary>
    public event Action<IReadOnlyList<long>>? Resumed;

    private enum Adopted
    {
        Resumed,
        Settled,
        Refunded,
    }

    /// <summary>
    /// Takes over every room whose stakes are held and whose owner is gone (this process's own closed rooms too, when
    /// their payment did not go through): a room with a journalled result is paid from it (the payment shares the
    /// room's one closing key, so it happens once); a running match is rebuilt from its journal and plays on here; a
    /// room that had not started is refunded; a match whose journal does not replay or whose seed does not unseal is
    /// voided and refunded. Rooms of a live owner are never touched, nor this process's rooms in play, and the ownership
    /// leaves out the stakes this run holds outside a room (<see cref="Ownership.IRoomOwnership.OpenHoldAsync"/>). A room
    /// that cannot be closed now is logged and tried again at the next call.
    /// </summary>
    public async Task AdoptAsync(CancellationToken cancellationToken)
    {
        ILogger log = _logs.CreateLogger<RoomDirectory>();
        await _adopting.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            int resumed = 0, settled = 0, refunded = 0;
            foreach (string room in await _ownership.UnownedAsync(cancellationToken).ConfigureAwait(false))
            {
                if (_rooms.ContainsKey(room))
                {
                    continue;
                }
                if (_elsewhere?.Hosts(room) == true)
                {
                    _elsewhere.Wake(room);
                    continue;
                }
                try
                {
                    if (!await _ownership.TakeAsync(room, cancellationToken).ConfigureAwait(false))
                    {
                        continue;
                    }
                    switch (await AdoptRoomAsync(room, log, cancellationToken).ConfigureAwait(false))
                    {
                        case Adopted.Resumed:
                            resumed++;
                            break;
                        case Adopted.Settled:
                            settled++;
                            break;
                        default:
                            refunded++;
                            break;
                    }
                }
#pragma warning disable CA1031 // one room that cannot be taken over must not keep the others from it
                catch (Exception ex) when (!cancellationToken.IsCancellationRequested)
#pragma warning restore CA1031
                {
                    log.LeftoverFailed(ex, room);
                }
            }
            if (resumed + settled + refunded > 0)
            {
                log.RoomsAdopted(resumed, settled, refunded);
            }
        }
        finally
        {
            _adopting.Release();
        }
    }

    private async Task<Adopted> AdoptRoomAsync(string name, ILogger log, CancellationToken cancellationToken)
    {
        (Adopted adopted, Room? room) = await TakeUpAsync(name, this, log, cancellationToken).ConfigureAwait(false);
        if (room is not null)
        {
            IReadOnlyList<long> people = room.People;
            Run(room);
            Resumed?.Invoke(people);
        }
        return adopted;
    }

    /// <summary>
    /// Closes a room this process just took over as its journal says (paid from its result, refunded when it had not
    /// started, voided and refunded when it does not replay), or rebuilds its running match for <paramref name="host"/>
    /// to play on: that room, not yet running, or null when the room was closed.
    /// </summary>
    public async Task<Room?> TakeUpAsync(string name, IRoomHost host, CancellationToken cancellationToken) =>
        (await TakeUpAsync(name, host, _logs.CreateLogger<RoomDirectory>(), cancellationToken).ConfigureAwait(false)).Room;

    private async Task<(Adopted Adopted, Room? Room)> TakeUpAsync(string name, IRoomHost host, ILogger log, CancellationToken cancellationToken)
    {
        IReadOnlyList<JournalEntry> entries = await _journal.ReadAsync(name, cancellationToken).ConfigureAwait(false);
        IReadOnlyList<Payout>? payouts;
        try
        {
            payouts = JournalResult.Payouts(entries);
        }
        catch (JsonException ex)
        {
            return (await VoidAdoptedAsync(name, "its result does not read: " + ex.Message, log, cancellationToken).ConfigureAwait(false), null);
        }
        if (payouts is not null)
        {
            await _ledger.SettleAsync(name, payouts, cancellationToken).ConfigureAwait(false);
            return (Adopted.Settled, null);
        }
        if (!entries.Any(e => e.Kind == JournalKind.Start) || entries.Any(e => e.Kind == JournalKind.Void))
        {
            await _ledger.RefundAsync(name, cancellationToken).ConfigureAwait(false);
            return (Adopted.Refunded, null);
        }
        if (await _seeds.ReadAsync(name, cancellationToken).ConfigureAwait(false) is not { } seed)
        {
            return (await VoidAdoptedAsync(name, "its seed is not kept or does not unseal under this server's seed key", log, cancellationToken).ConfigureAwait(false), null);
        }
        try
        {
            return (Adopted.Resumed, Room.FromJournal(name, entries, seed, _tables, _options, _time, _ledger, _journal, host, _logs.CreateLogger<Room>(), _seeds));
        }
        catch (RoomRestoreException ex)
        {
            return (await VoidAdoptedAsync(name, ex.Message, log, cancellationToken).ConfigureAwait(false), null);
        }
    }

    private async Task<Adopted> VoidAdoptedAsync(string name, string reason, ILogger log, CancellationToken cancellationToken)
    {
        log.RoomNotResumed(name, reason);
        await _journal.AppendAsync(name, new JournalEntry(JournalKind.Void, JsonSerializer.Serialize(new { reason }), _time.GetUtcNow().ToUnixTimeMilliseconds()), cancellationToken)
            .ConfigureAwait(false);
        await _ledger.RefundAsync(name, cancellationToken).ConfigureAwait(false);
        return Adopted.Refunded;
    }
}
