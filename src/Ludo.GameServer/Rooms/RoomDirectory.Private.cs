using Ludo.GameServer.Backing;
using Ludo.GameServer.Sessions;
using Ludo.GameServer.Tables;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Rooms;

// Private tables: made on the terms of a public table, found by code; a player gathers at one private table at a time.
public sealed partial class RoomDirectory
{
    private readonly PrivateCodes _codes;

    /// <summary>"PrivateCreateRequest": a new private table with its creator as first member; the room answers.</summary>
    public async Task CreatePrivateAsync(PlayerAccount account, IPlayerLink link, int gameId)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(link);
        (Game? table, decimal balance, string refusal) = await AffordableTableAsync(account, gameId).ConfigureAwait(false);
        if (table is null)
        {
            link.Send(GameCommands.PrivateCreateRequest, TableReplies.Refusal(refusal));
            return;
        }
        Game terms = TableCatalogue.Private(table, table.MaxPlayer, _options.HouseSharePercent);
        Room room = _codes.Open(code => StartRoom("FRIEND", terms, code));
        LeaveOtherPrivateTables(account.Id, room);
        if (!room.Post(new RoomCommand.PrivateJoin(account, link, balance, Creating: true)))
        {
            link.Send(GameCommands.PrivateCreateRequest, TableReplies.Refusal("The server is busy. Please try again."));
        }
    }

    /// <summary>"PrivateJoinRequest": the member joins (or comes back to) the table of the code; the room answers.</summary>
    public async Task JoinPrivateAsync(PlayerAccount account, IPlayerLink link, string code)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(link);
        (Room? room, string refusal) = _codes.Find(account.Id, code ?? "");
        if (room is null)
        {
            link.Send(GameCommands.PrivateJoinRequest, TableReplies.Refusal(refusal));
            return;
        }
        decimal balance = 0;
        if (room.Table.GameType == GameType.CASH)
        {
            // Told now rather than at the start; the stake itself is held only when the creator starts.
            (balance, string paidRefusal) = await PaidRefusalAsync(account.Id, room.Table).ConfigureAwait(false);
            if (paidRefusal.Length > 0)
            {
                link.Send(GameCommands.PrivateJoinRequest, TableReplies.Refusal(paidRefusal));
                return;
            }
        }
        LeaveOtherPrivateTables(account.Id, room);
        if (!room.Post(new RoomCommand.PrivateJoin(account, link, balance, Creating: false)))
        {
            link.Send(GameCommands.PrivateJoinRequest, TableReplies.Refusal("The table is busy. Please try again."));
        }
    }

    /// <summary>"PrivateUnJoinRequest": leaving a table that is gone already succeeds, so the player is never stuck in its waiting room.</summary>
    public void LeavePrivate(long accountId, IPlayerLink link, string code)
    {
        ArgumentNullException.ThrowIfNull(link);
        if (_codes.Live(code ?? "")?.Post(new RoomCommand.PrivateLeave(accountId, link)) != true)
        {
            link.Send(GameCommands.PrivateUnJoinRequest, TableReplies.Left());
        }
    }

    /// <summary>"PrivateStartRequest" from the creator; the room answers.</summary>
    public void StartPrivate(long accountId, IPlayerLink link, string code)
    {
        ArgumentNullException.ThrowIfNull(link);
        if (_codes.Live(code ?? "")?.Post(new RoomCommand.PrivateStart(accountId, link)) != true)
        {
            link.Send(GameCommands.PrivateStartRequest, TableReplies.Refusal(TableReplies.NoSuchTable));
        }
    }

    Task IPrivateTables.LeavePrivateAsync(long accountId, IPlayerLink link, string code)
    {
        LeavePrivate(accountId, link, code);
        return Task.CompletedTask;
    }

    Task IPrivateTables.StartPrivateAsync(long accountId, IPlayerLink link, string code)
    {
        StartPrivate(accountId, link, code);
        return Task.CompletedTask;
    }

    /// <summary>A player gathers at one private table at a time: moving to another leaves the one before (nothing is held there yet).</summary>
    private void LeaveOtherPrivateTables(long accountId, Room keep)
    {
        Room[] others;
        lock (_gate)
        {
            others = _seated.TryGetValue(accountId, out HashSet<Room>? rooms)
                ? rooms.Where(r => r != keep && r.IsPrivate && r.Phase == RoomPhase.Waiting).ToArray()
                : [];
        }
        foreach (Room other in others)
        {
            other.Post(new RoomCommand.PrivateLeave(accountId, Link: null));
        }
    }
}
