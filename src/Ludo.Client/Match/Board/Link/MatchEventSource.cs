using Ludo.Protocol.Messages;

namespace Ludo.Client.Match.Board.Link;

/// <summary>
/// The board's events raised from server command names, for links that produce the messages themselves
/// (the offline referee, replays, scripts in tests) rather than forwarding the realtime hub's.
/// </summary>
public abstract class MatchEventSource : IMatchEvents
{
    public event Action<KXObject>? PlayerWaitingStateEventer;
    public event Action<KXObject>? GameWaitingEventer;
    public event Action<KXObject>? InitGameEventer;
    public event Action<KXObject>? UpdatePlayerEventer;
    public event Action<KXObject>? DiceTurnEventer;
    public event Action<KXObject>? PinTrunEventer;
    public event Action<KXObject>? pinClickEventer;
    public event Action<KXObject>? WinnerEventer;
    public event Action<KXObject>? GameExitEventer;
    public event Action<KXObject>? ReconnectGameEventer;
    public event Action<KXObject>? RoomLeaveEventer;
    public event Action<KXObject>? OnConnectionLostEventer;
    public event Action<KXObject>? OnLogInErrorEventer;
    public event Action<KXObject>? OnLogoutEventer;
    public event Action<KXObject>? OnConnectionEventer;
    public event Action<string>? OnPingPongEvent;

    /// <summary>
    /// Raises the event of a server command ("DICE_TURN_EVENT", "PinClickRequest", ...) or of the link's
    /// own happenings ("ROOM_LEAVE", "CONNECTION", "CONNECTION_LOST", "LOGIN_ERROR", "LOGOUT").
    /// </summary>
    /// <returns>False for a command the board does not handle.</returns>
    public bool Deliver(string command, KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        (Action<KXObject>? handler, bool known) = command switch
        {
            "PLAYER_WAITING_STATE" => (PlayerWaitingStateEventer, true),
            "GAME_WAITING_STATE" => (GameWaitingEventer, true),
            "INIT_GAME_STATE" => (InitGameEventer, true),
            "UPDATE_PLAYER_EVENT" => (UpdatePlayerEventer, true),
            "DICE_TURN_EVENT" => (DiceTurnEventer, true),
            "PIN_TURN_EVENT" => (PinTrunEventer, true),
            "PinClickRequest" => (pinClickEventer, true),
            "WINNER_EVENT" => (WinnerEventer, true),
            "GAME_EXIT" => (GameExitEventer, true),
            "ReconnectGameEvent" => (ReconnectGameEventer, true),
            "ROOM_LEAVE" => (RoomLeaveEventer, true),
            "CONNECTION" => (OnConnectionEventer, true),
            "CONNECTION_LOST" => (OnConnectionLostEventer, true),
            "LOGIN_ERROR" => (OnLogInErrorEventer, true),
            "LOGOUT" => (OnLogoutEventer, true),
            _ => ((Action<KXObject>?)null, false),
        };
        handler?.Invoke(param);
        return known;
    }

    /// <summary>Raises a ping answer with its latency in milliseconds.</summary>
    public void DeliverPing(string latency)
    {
        OnPingPongEvent?.Invoke(latency);
    }
}
