using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Rooms;

/// <summary>Answers that the room directory and the rooms both give (most of them to private-table requests).</summary>
public static class TableReplies
{
    public const string NoSuchTable = "This table no longer exists.";

    public const string Started = "The game has already started.";

    public const string ShortOfFee = "You do not have enough balance for this table. Please add cash.";

    public static KXObject Refusal(string message) => RoomPayloads.ToParam(new Responce { Status = false, Message = message });

    /// <summary>"PrivateUnJoinRequest" succeeded (also for a table that is gone already, so nobody is stuck in its waiting room).</summary>
    public static KXObject Left(string? roomName = null) => RoomPayloads.ToParam(new Responce { Status = true, Message = "You left the table.", RoomName = roomName });
}
