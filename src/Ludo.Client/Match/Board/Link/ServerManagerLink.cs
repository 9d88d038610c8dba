/*
 * Adapts one ServerManager to the link interfaces an online board works through, so the board
 * never touches the session itself. The link keeps no handler list and no match state:
 * subscriptions, requests and connection queries go straight to the manager given at construction.
 * Requests return nothing, and what the server sends comes back later through the events.
 * JoinTable is the exception, pairing its request with a handler that lives for one reply.
 */
using Ludo.Client.Net.Realtime;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Match.Board.Link;

/// <summary>
/// The online board's link: the run's realtime session's match events and request methods. Adding and
/// removing handlers here adds and removes them on the session.
/// </summary>
public sealed class ServerManagerLink : IMatchLink, Chat.IChatLink, Services.Reports.IBoardToolsLink, ITableRejoin
{
    /// <summary>
    /// Set once and never null, but its kxs may be null, which is why the connection members below
    /// use null-conditional calls.
    /// </summary>
    private readonly ServerManager _manager;

    public ServerManagerLink(ServerManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
    }

    /// <summary>What the board's problem report sends with the player's words; null puts no report button on the board.</summary>
    public Services.Reports.ReportContext? Reports { get; init; }

    /// <summary>
    /// Asked of the session on every read rather than cached, so a change there shows at the next
    /// read.
    /// </summary>
    public bool DeveloperBuild => _manager.isMaster();

    /// <summary>
    /// The accessors pass the delegate on unchanged, so removal finds the same handler that was
    /// added. Since the session holds it, dropping this link unsubscribes nothing: whoever
    /// subscribes must also remove, or the session keeps calling the handler and keeps its target
    /// alive.
    /// </summary>
    public event Action<KXObject>? PlayerWaitingStateEventer
    {
        add => _manager.PlayerWaitingStateEventer += value;
        remove => _manager.PlayerWaitingStateEventer -= value;
    }

    public event Action<KXObject>? GameWaitingEventer
    {
        add => _manager.GameWaitingEventer += value;
        remove => _manager.GameWaitingEventer -= value;
    }

    public event Action<KXObject>? InitGameEventer
    {
        add => _manager.InitGameEventer += value;
        remove => _manager.InitGameEventer -= value;
    }

    public event Action<KXObject>? UpdatePlayerEventer
    {
        add => _manager.UpdatePlayerEventer += value;
        remove => _manager.UpdatePlayerEventer -= value;
    }

    public event Action<KXObject>? DiceTurnEventer
    {
        add => _manager.DiceTurnEventer += value;
        remove => _manager.DiceTurnEventer -= value;
    }

    public event Action<KXObject>? PinTrunEventer
    {
        add => _manager.PinTrunEventer += value;
        remove => _manager.PinTrunEventer -= value;
    }

    public event Action<KXObject>? pinClickEventer
    {
        add => _manager.pinClickEventer += value;
        remove => _manager.pinClickEventer -= value;
    }

    public event Action<KXObject>? WinnerEventer
    {
        add => _manager.WinnerEventer += value;
        remove => _manager.WinnerEventer -= value;
    }

    public event Action<KXObject>? GameExitEventer
    {
        add => _manager.GameExitEventer += value;
        remove => _manager.GameExitEventer -= value;
    }

    public event Action<KXObject>? ReconnectGameEventer
    {
        add => _manager.ReconnectGameEventer += value;
        remove => _manager.ReconnectGameEventer -= value;
    }

    public event Action<KXObject>? RoomLeaveEventer
    {
        add => _manager.RoomLeaveEventer += value;
        remove => _manager.RoomLeaveEventer -= value;
    }

    public event Action<KXObject>? OnConnectionLostEventer
    {
        add => _manager.OnConnectionLostEventer += value;
        remove => _manager.OnConnectionLostEventer -= value;
    }

    public event Action<KXObject>? OnLogInErrorEventer
    {
        add => _manager.OnLogInErrorEventer += value;
        remove => _manager.OnLogInErrorEventer -= value;
    }

    public event Action<KXObject>? OnLogoutEventer
    {
        add => _manager.OnLogoutEventer += value;
        remove => _manager.OnLogoutEventer -= value;
    }

    public event Action<KXObject>? OnConnectionEventer
    {
        add => _manager.OnConnectionEventer += value;
        remove => _manager.OnConnectionEventer -= value;
    }

    /// <summary>
    /// Carries text instead of a KXObject: the latency in milliseconds, as in
    /// MatchEventSource.DeliverPing.
    /// </summary>
    public event Action<string>? OnPingPongEvent
    {
        add => _manager.OnPingPongEvent += value;
        remove => _manager.OnPingPongEvent -= value;
    }

    public event Action<KXObject>? ChatRequestResponseEventer
    {
        add => _manager.ChatRequestResponseEventer += value;
        remove => _manager.ChatRequestResponseEventer -= value;
    }

    /// <summary>
    /// Comparing with true turns the null from a missing kxs into false, so having no connection
    /// object reads as not connected.
    /// </summary>
    public bool IsConnected => _manager.kxs?.isConnected() == true;

    public void PlayerUpdateRequest(string roomName) => _manager.PlayerUpdateRequest(roomName);

    public void diceClick(KXObject param) => _manager.diceClick(param);

    public void PinClick(KXObject param) => _manager.PinClick(param);

    public void leaveRoom(string roomName, KXObject param) => _manager.leaveRoom(roomName, param);

    public void JoinTable(int gameId, Action<KXObject> answered)
    {
        ArgumentNullException.ThrowIfNull(answered);
        // Unsubscribes before calling answered, so a callback that throws or joins again leaves no
        // stale handler to hear a later reply.
        void Once(KXObject reply)
        {
            _manager.JoinRoomEventer -= Once;
            answered(reply);
        }

        // Subscribed before the request goes out, so even a reply raised during joinRoomRequest is
        // heard.
        _manager.JoinRoomEventer += Once;
        var param = new KXObject();
        param.PutInt(ProtocolKeys.GameId, gameId);
        _manager.joinRoomRequest(param);
    }

    /// <summary>
    /// Does nothing while kxs is null. PlayerView.imageTimer calls this when a turn ring runs out.
    /// </summary>
    public void CheckConnection() => _manager.kxs?.checkConnection();

    public void chatRequest(KXObject param) => _manager.chatRequest(param);
}
