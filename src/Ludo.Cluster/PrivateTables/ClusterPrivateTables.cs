using Ludo.Cluster.Links;
using Ludo.Cluster.Presence;
using Ludo.Cluster.Rooms;
using Ludo.GameServer;
using Ludo.GameServer.Backing;
using Ludo.GameServer.Rooms;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.Cluster.PrivateTables;

/// <summary>
/// The private tables on the cluster: each is a room grain, its code a code grain, so a code made through one server
/// is joined, left and started through any. The wrong codes a player types are counted by the player's presence
/// grain, on every server together, and a player gathers at one private table at a time, as that grain knows them.
/// </summary>
public sealed class ClusterPrivateTables(
    RoomDirectory directory, ClusterTableRooms tableRooms, GameServerOptions options, IGrainFactory grains, LocalConnections connections)
    : IPrivateTables
{
    private const int CodeAttempts = 5;

    public async Task CreatePrivateAsync(PlayerAccount account, IPlayerLink link, int gameId)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(link);
        (Game? table, decimal balance, string refusal) = await directory.AffordableTableAsync(account, gameId).ConfigureAwait(false);
        if (table is null)
        {
            link.Send(GameCommands.PrivateCreateRequest, TableReplies.Refusal(refusal));
            return;
        }
        string room = GrainRoomNames.Private(table.Id);
        for (int attempt = 0; attempt < CodeAttempts; attempt++)
        {
            string code = PrivateCodes.Draw(options.PrivateTables.CodeLength);
            IPrivateCodeGrain codeGrain = grains.GetGrain<IPrivateCodeGrain>(code);
            if (!await codeGrain.Claim(room, table.Id).ConfigureAwait(false))
            {
                continue;
            }
            await LeaveOtherPrivateTablesAsync(account.Id, room).ConfigureAwait(false);
            if (await grains.GetGrain<IRoomGrain>(room).CreatePrivate(table.Id, code, account, connections.HandleOf(link), balance).ConfigureAwait(false))
            {
                tableRooms.Follow(account.Id, room);
                return;
            }
            codeGrain.Close(room).Ignore();
            break;
        }
        link.Send(GameCommands.PrivateCreateRequest, TableReplies.Refusal("The server is busy. Please try again."));
    }

    public async Task JoinPrivateAsync(PlayerAccount account, IPlayerLink link, string code)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(link);
        IPlayerPresenceGrain presence = grains.GetGrain<IPlayerPresenceGrain>(account.Id);
        if (!await presence.MayTryCode(options.PrivateTables.WrongCodesPerMinute).ConfigureAwait(false))
        {
            link.Send(GameCommands.PrivateJoinRequest, TableReplies.Refusal(PrivateCodes.TooManyMessage));
            return;
        }
        CodeTable found = await FindAsync(code).ConfigureAwait(false);
        if (found.Room is not { } room)
        {
            presence.WrongCode().Ignore();
            link.Send(GameCommands.PrivateJoinRequest, TableReplies.Refusal(found.Expired ? PrivateCodes.ExpiredMessage : PrivateCodes.InvalidMessage));
            return;
        }
        // Told now rather than at the start; the stake itself is held only when the creator starts.
        (Game? table, decimal balance, string refusal) = await directory.AffordableTableAsync(account, found.TableId).ConfigureAwait(false);
        if (table is null)
        {
            link.Send(GameCommands.PrivateJoinRequest, TableReplies.Refusal(refusal));
            return;
        }
        await LeaveOtherPrivateTablesAsync(account.Id, room).ConfigureAwait(false);
        await grains.GetGrain<IRoomGrain>(room).PrivateJoin(account, connections.HandleOf(link), balance).ConfigureAwait(false);
        tableRooms.Follow(account.Id, room);
    }

    public async Task LeavePrivateAsync(long accountId, IPlayerLink link, string code)
    {
        ArgumentNullException.ThrowIfNull(link);
        if ((await FindAsync(code).ConfigureAwait(false)).Room is { } room)
        {
            await grains.GetGrain<IRoomGrain>(room).PrivateLeave(accountId, connections.HandleOf(link)).ConfigureAwait(false);
            return;
        }
        link.Send(GameCommands.PrivateUnJoinRequest, TableReplies.Left());
    }

    public async Task StartPrivateAsync(long accountId, IPlayerLink link, string code)
    {
        ArgumentNullException.ThrowIfNull(link);
        if ((await FindAsync(code).ConfigureAwait(false)).Room is { } room)
        {
            await grains.GetGrain<IRoomGrain>(room).PrivateStart(accountId, connections.HandleOf(link)).ConfigureAwait(false);
            return;
        }
        link.Send(GameCommands.PrivateStartRequest, TableReplies.Refusal(TableReplies.NoSuchTable));
    }

    /// <summary>The table of a code as typed; a text that cannot be a code asks no grain.</summary>
    private Task<CodeTable> FindAsync(string? typed)
    {
        string code = PrivateCodes.Normalise(typed ?? "");
        return code.Length == options.PrivateTables.CodeLength
            ? grains.GetGrain<IPrivateCodeGrain>(code).Find()
            : Task.FromResult(new CodeTable(null, 0, Expired: false));
    }

    /// <summary>A player gathers at one private table at a time: moving to another leaves the one before (nothing is held there yet).</summary>
    private async Task LeaveOtherPrivateTablesAsync(long accountId, string keep)
    {
        foreach (string other in await grains.GetGrain<IPlayerPresenceGrain>(accountId).PrivateWaits().ConfigureAwait(false))
        {
            if (other != keep)
            {
                grains.GetGrain<IRoomGrain>(other).PrivateLeave(accountId, link: null).Ignore();
            }
        }
    }
}
