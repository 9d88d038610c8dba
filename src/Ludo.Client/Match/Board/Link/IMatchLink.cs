using Ludo.Protocol.Messages;

namespace Ludo.Client.Match.Board.Link;

/// <summary>
/// What the board hears from the game server: one event per server command it handles, each passing
/// the message's parameter object. The realtime hub raises them online, the offline referee on the
/// device; tests raise them from scripts.
/// </summary>
public interface IMatchEvents
{
    event Action<KXObject>? PlayerWaitingStateEventer;
    event Action<KXObject>? GameWaitingEventer;
    event Action<KXObject>? InitGameEventer;
    event Action<KXObject>? UpdatePlayerEventer;
    event Action<KXObject>? DiceTurnEventer;
    event Action<KXObject>? PinTrunEventer;
    event Action<KXObject>? pinClickEventer;
    event Action<KXObject>? WinnerEventer;
    event Action<KXObject>? GameExitEventer;
    event Action<KXObject>? ReconnectGameEventer;
    event Action<KXObject>? RoomLeaveEventer;
    event Action<KXObject>? OnConnectionLostEventer;
    event Action<KXObject>? OnLogInErrorEventer;
    event Action<KXObject>? OnLogoutEventer;
    event Action<KXObject>? OnConnectionEventer;

    /// <summary>Each ping answer, with the measured latency in whole milliseconds as text.</summary>
    event Action<string>? OnPingPongEvent;
}

/// <summary>What the board asks of the game server. Requests made while the link is down go nowhere.</summary>
public interface IMatchRequests
{
    bool IsConnected { get; }

    /// <summary>"PlayerUpdateRequest": the server answers with the whole table state.</summary>
    void PlayerUpdateRequest(string roomName);

    /// <summary>"DiceClickRequest" with "ROOM_NAME" and, from the developer picker, "DICE".</summary>
    void diceClick(KXObject param);

    /// <summary>"PinClickRequest" with "ROOM_NAME" and "PIN_ID".</summary>
    void PinClick(KXObject param);

    /// <summary>Leaves the room; the server answers with the room-left event.</summary>
    void leaveRoom(string roomName, KXObject param);

    /// <summary>Asks the link to check its connection at once (a turn ring ran out).</summary>
    void CheckConnection();
}

/// <summary>The board's whole view of the game server.</summary>
public interface IMatchLink : IMatchEvents, IMatchRequests;
