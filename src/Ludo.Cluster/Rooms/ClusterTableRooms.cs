using System.Collections.Concurrent;

using Ludo.Cluster.Links;
using Ludo.Cluster.Presence;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Cluster.Rooms;

/// <summary>
/// The public tables' rooms on the cluster: a join goes to the room its table grain names, wherever it lives, and a
/// room of a grain's name (a public or a private table's) gets its commands through its grain; every other room
/// (challenges) stays in this server's own directory. The rooms each account joined through this server are kept here, so a dropped
/// connection reaches them; the matches an account plays anywhere are kept by its presence grain.
/// </summary>
public sealed class ClusterTableRooms(RoomDirectory directory, IGrainFactory grains, LocalConnections connections) : ITableRooms
{
    /// <summary>Most rooms followed for one account on this server.</summary>
    private const int MaxRoomsEach = 8;

    /// <summary>Most room grain references kept by name; past it the cache starts again.</summary>
    private const int MaxRoomGrainsKept = 16_384;

    private readonly Dictionary<long, List<string>> _roomsOf = [];

    // Making a grain reference resolves the grain interface's type by its name every time, so the commands of a
    // room's every turn take the reference made for its first.
    private readonly ConcurrentDictionary<string, IRoomGrain> _roomGrains = new(StringComparer.Ordinal);

    public async Task<(bool Ok, string Message)> JoinAsync(PlayerAccount account, IPlayerLink link, int gameId)
    {
        ArgumentNullException.ThrowIfNull(account);
        (Game? table, decimal balance, string refusal) = await directory.AffordableTableAsync(account, gameId).ConfigureAwait(false);
        if (table is null)
        {
            return (false, refusal);
        }
        bool paid = table.GameType == GameType.CASH;
        IPlayerPresenceGrain presence = grains.GetGrain<IPlayerPresenceGrain>(account.Id);
        if (paid && (directory.AtPaidTable(account.Id) || !await presence.HoldPaidJoin(table.Id).ConfigureAwait(false)))
        {
            return (false, RoomDirectory.OnePaidTableMessage);
        }
        try
        {
            return await SeatAsync(account, connections.HandleOf(link), table, balance).ConfigureAwait(false);
        }
        finally
        {
            if (paid)
            {
                presence.EndPaidJoin().Ignore();
            }
        }
    }

    private async Task<(bool Ok, string Message)> SeatAsync(PlayerAccount account, PlayerLinkHandle handle, Game table, decimal balance)
    {
        ITableGrain tableGrain = grains.GetGrain<ITableGrain>(table.Id);
        for (int attempt = 0; attempt < 5; attempt++)
        {
            string room = await tableGrain.GatheringRoom().ConfigureAwait(false);
            if (await GrainOf(room).Join(table.Id, account, handle, balance).ConfigureAwait(false))
            {
                Follow(account.Id, room);
                return (true, "");
            }
            await tableGrain.Locked(room).ConfigureAwait(false);
        }
        return (false, "The table is busy. Please try again.");
    }

    public bool Post(string roomName, RoomCommand command)
    {
        ArgumentNullException.ThrowIfNull(roomName);
        if (!GrainRoomNames.IsGrainRoom(roomName))
        {
            return directory.Post(roomName, command);
        }
        IRoomGrain room = GrainOf(roomName);
        Task sent = command switch
        {
            RoomCommand.Attach attach => Attached(room, roomName, attach),
            RoomCommand.Dice dice => room.Dice(dice.AccountId, dice.Requested),
            RoomCommand.Pin pin => room.Pin(pin.AccountId, pin.PinId),
            RoomCommand.Chat chat => room.Chat(chat.AccountId, chat.To, chat.Type, chat.Message),
            RoomCommand.Leave leave => Forgotten(room.Leave(leave.AccountId), leave.AccountId, roomName),
            RoomCommand.Dropped dropped => Forgotten(room.Dropped(dropped.AccountId, dropped.Link.SessionId), dropped.AccountId, roomName),
            _ => Task.CompletedTask,
        };
        sent.Ignore();
        return true;
    }

    private IRoomGrain GrainOf(string roomName)
    {
        if (_roomGrains.TryGetValue(roomName, out IRoomGrain? grain))
        {
            return grain;
        }
        if (_roomGrains.Count >= MaxRoomGrainsKept)
        {
            _roomGrains.Clear();
        }
        return _roomGrains[roomName] = grains.GetGrain<IRoomGrain>(roomName);
    }

    public IReadOnlyList<string> RoomsOf(long accountId)
    {
        lock (_roomsOf)
        {
            return [.. directory.RoomsOf(accountId), .. _roomsOf.GetValueOrDefault(accountId) ?? []];
        }
    }

    public async Task<IReadOnlyList<string>> RunningRoomsOfAsync(long accountId) =>
        [.. directory.RunningRoomsOf(accountId), .. await grains.GetGrain<IPlayerPresenceGrain>(accountId).Matches().ConfigureAwait(false)];

    private Task Attached(IRoomGrain room, string roomName, RoomCommand.Attach attach)
    {
        Follow(attach.AccountId, roomName);
        return room.Attach(attach.AccountId, connections.HandleOf(attach.Link));
    }

    private Task Forgotten(Task sent, long accountId, string roomName)
    {
        lock (_roomsOf)
        {
            if (_roomsOf.TryGetValue(accountId, out List<string>? rooms) && rooms.Remove(roomName) && rooms.Count == 0)
            {
                _roomsOf.Remove(accountId);
            }
        }
        return sent;
    }

    /// <summary>Follows the account's room here, so that the room learns when the account's connection drops.</summary>
    public void Follow(long accountId, string roomName)
    {
        lock (_roomsOf)
        {
            if (!_roomsOf.TryGetValue(accountId, out List<string>? rooms))
            {
                _roomsOf[accountId] = rooms = [];
            }
            if (!rooms.Contains(roomName))
            {
                if (rooms.Count == MaxRoomsEach)
                {
                    rooms.RemoveAt(0);
                }
                rooms.Add(roomName);
            }
        }
    }
}
