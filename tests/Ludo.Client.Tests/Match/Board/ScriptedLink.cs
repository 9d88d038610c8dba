using Ludo.Client.Match.Board.Link;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Tests.Match.Board;

/// <summary>A game server in a script: the test raises its events and reads the requests the board sent.</summary>
internal sealed class ScriptedLink : MatchEventSource, IMatchLink, ITableRejoin
{
    public List<(string Command, KXObject Param)> Sent { get; } = [];

    public bool IsConnected { get; set; } = true;

    public int ConnectionChecks { get; private set; }

    /// <summary>Delivers one server command with its payload, as the realtime hub would.</summary>
    public void Deliver(string command, string json)
    {
        Assert.True(Deliver(command, new KXObject(json)), "the board does not handle " + command);
    }

    public void Ping(string latency) => DeliverPing(latency);

    public void PlayerUpdateRequest(string roomName)
    {
        KXObject param = new();
        param.PutUtfString("ROOM_NAME", roomName);
        Sent.Add(("PlayerUpdateRequest", param));
    }

    public void diceClick(KXObject param) => Sent.Add(("DiceClickRequest", param));

    public void PinClick(KXObject param) => Sent.Add(("PinClickRequest", param));

    public void leaveRoom(string roomName, KXObject param) => Sent.Add(("_leave_room", param));

    public void CheckConnection() => ConnectionChecks++;

    /// <summary>The answer to the latest join, given by <see cref="AnswerJoin"/>.</summary>
    public Action<KXObject>? PendingJoin { get; private set; }

    public void JoinTable(int gameId, Action<KXObject> answered)
    {
        KXObject param = new();
        param.PutInt(ProtocolKeys.GameId, gameId);
        Sent.Add(("JoinRoomRequest", param));
        PendingJoin = answered;
    }

    public void AnswerJoin(string json) => PendingJoin?.Invoke(new KXObject(json));
}
