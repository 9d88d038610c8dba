using System.Text.Json;

using Ludo.Data.King;
using Ludo.Data.Ledger;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.MatchRecords.KingTables;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

namespace Ludo.GameServer.King;

/// <summary>
/// King tables as the app reads them. A record is made for one viewer: the room code reaches only the table's
/// two players (with it anybody could walk into their private room in the outside app), players are named by
/// their display name and picture alone, and proof pictures stay with the web service.
/// </summary>
internal static class KingRecords
{
    public static KingTableListItemModel ForViewer(KingTable table, long viewerId)
    {
        User creator = new() { id = (int)table.CreatorId, fullName = table.CreatorName, image = table.CreatorImage };
        User? joiner = table.JoinerId is { } joinerId ? new User { id = (int)joinerId, fullName = table.JoinerName, image = table.JoinerImage } : null;
        var room = new KingRoom
        {
            code = table.IsCreatorSide(viewerId) is null ? "" : table.Code,
            id = (int)table.Id,
            status = table.State.ToString(),
        };
        return new KingTableListItemModel
        {
            id = (int)table.Id,
            amount = Money.ToRupees(table.Amount),
            createdBy = creator,
            joinedBy = joiner,
            status = table.State switch
            {
                KingTableState.Open => KingTableListItemModel.TableStatus.Pending,
                KingTableState.Accepted => KingTableListItemModel.TableStatus.Start,
                KingTableState.Playing or KingTableState.Disputed => KingTableListItemModel.TableStatus.View,
                _ => KingTableListItemModel.TableStatus.Completed,
            },
            cHistory = new History { kingRoom = room, id = table.CreatorSideId, user = creator, status = (History.GameStatus)table.CreatorReport },
            jHistory = new History { kingRoom = room, id = table.JoinerSideId, user = joiner, status = (History.GameStatus)table.JoinerReport },
            payment = table.State is KingTableState.Settled or KingTableState.Refunded,
        };
    }

    /// <summary>The envelope of the King replies and updates: "status", "message" and the table in "data".</summary>
    public static KXObject Reply(bool status, string message, KingTableListItemModel? table = null)
    {
        var param = new KXObject();
        param.PutBool("status", status);
        param.PutUtfString("message", message);
        param.PutInt("code", status ? 200 : 400);
        if (table is not null)
        {
            param.toJson()["data"] = JsonSerializer.SerializeToNode(table, MatchJson.Options);
        }

        return param;
    }

    /// <summary>The list a member sees, under "DATA".</summary>
    public static KXObject List(IEnumerable<KingTable> tables, long viewerId)
    {
        var param = new KXObject();
        param.toJson()["DATA"] = JsonSerializer.SerializeToNode(tables.Select(table => ForViewer(table, viewerId)).ToList(), MatchJson.Options);
        return param;
    }

    /// <summary>A table taken off the list: "status" true and its "id".</summary>
    public static KXObject Removed(long tableId)
    {
        var param = new KXObject();
        param.PutBool("status", true);
        param.PutLong(ProtocolKeys.Id, tableId);
        return param;
    }
}
