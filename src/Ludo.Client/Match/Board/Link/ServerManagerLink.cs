using Ludo.Client.Net.Realtime;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Match.Board.Link;

/// <summary>
/// The online board's link: the realtime hub's static match events and the session's request methods.
/// Adding and removing handlers here adds and removes them on the hub.
/// </summary>
public sealed class ServerManagerLink : IMatchLink
{
    private readonly Func<ServerManager?> _manager;

    /// <summary>Uses the session current at each call (the long-lived one by default).</summary>
    public ServerManagerLink(Func<ServerManager?>? manager = null)
    {
        _manager = manager ?? (static () => ServerManager.Instance);
    }

    public event Action<KXObject>? PlayerWaitingStateEventer
    {
        add => ServerManager.PlayerWaitingStateEventer += value;
        remove => ServerManager.PlayerWaitingStateEventer -= value;
    }

    public event Action<KXObject>? GameWaitingEventer
    {
        add => ServerManager.GameWaitingEventer += value;
        remove => ServerManager.GameWaitingEventer -= value;
    }

    public event Action<KXObject>? InitGameEventer
    {
        add => ServerManager.InitGameEventer += value;
        remove => ServerManager.InitGameEventer -= value;
    }

    public event Action<KXObject>? UpdatePlayerEventer
    {
        add => ServerManager.UpdatePlayerEventer += value;
        remove => ServerManager.UpdatePlayerEventer -= value;
    }

    public event Action<KXObject>? DiceTurnEventer
    {
        add => ServerManager.DiceTurnEventer += value;
        remove => ServerManager.DiceTurnEventer -= value;
    }

    public event Action<KXObject>? PinTrunEventer
    {
        add => ServerManager.PinTrunEventer += value;
        remove => ServerManager.PinTrunEventer -= value;
    }

    public event Action<KXObject>? pinClickEventer
    {
        add => ServerManager.pinClickEventer += value;
        remove => ServerManager.pinClickEventer -= value;
    }

    public event Action<KXObject>? WinnerEventer
    {
        add => ServerManager.WinnerEventer += value;
        remove => ServerManager.WinnerEventer -= value;
    }

    public event Action<KXObject>? GameExitEventer
    {
        add => ServerManager.GameExitEventer += value;
        remove => ServerManager.GameExitEventer -= value;
    }

    public event Action<KXObject>? ReconnectGameEventer
    {
        add => ServerManager.ReconnectGameEventer += value;
        remove => ServerManager.ReconnectGameEventer -= value;
    }

    public event Action<KXObject>? RoomLeaveEventer
    {
        add => ServerManager.RoomLeaveEventer += value;
        remove => ServerManager.RoomLeaveEventer -= value;
    }

    public event Action<KXObject>? OnConnectionLostEventer
    {
        add => ServerManager.OnConnectionLostEventer += value;
        remove => ServerManager.OnConnectionLostEventer -= value;
    }

    public event Action<KXObject>? OnLogInErrorEventer
    {
        add => ServerManager.OnLogInErrorEventer += value;
        remove => ServerManager.OnLogInErrorEventer -= value;
    }

    public event Action<KXObject>? OnLogoutEventer
    {
        add => ServerManager.OnLogoutEventer += value;
        remove => ServerManager.OnLogoutEventer -= value;
    }

    public event Action<KXObject>? OnConnectionEventer
    {
        add => ServerManager.OnConnectionEventer += value;
        remove => ServerManager.OnConnectionEventer -= value;
    }

    public event Action<string>? OnPingPongEvent
    {
        add => ServerManager.OnPingPongEvent += value;
        remove => ServerManager.OnPingPongEvent -= value;
    }

    public bool IsConnected => _manager()?.kxs?.isConnected() == true;

    public void PlayerUpdateRequest(string roomName) => _manager()?.PlayerUpdateRequest(roomName);

    public void diceClick(KXObject param) => _manager()?.diceClick(param);

    public void PinClick(KXObject param) => _manager()?.PinClick(param);

    public void leaveRoom(string roomName, KXObject param) => _manager()?.leaveRoom(roomName, param);

    public void CheckConnection() => _manager()?.kxs?.checkConnection();
}
