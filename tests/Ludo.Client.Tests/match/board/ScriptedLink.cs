/*
 * Lets a test play the game server's part for a match board, with no network in between. Deliver
 * and Ping raise the events the board subscribes to, on the caller's thread and before they
 * return, while the board's requests are written to Sent or counted in ConnectionChecks. Nothing
 * joins the two directions, so a test has to deliver the answer to a request itself.
 */
using Ludo.Client.MatchBoard.Link;
using Ludo.Protocol;

namespace Ludo.Client.Tests.MatchBoard;

/// <summary>A game server in a script: the test raises its events and reads the requests the board sent.</summary>
internal sealed class ScriptedLink : IMatchLink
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

    public void Ping(string latency) => OnPingPongEvent?.Invoke(latency);

    /// <summary>
    /// Requests stand in call order and hold the caller's own parameter object, not a copy, so a
    /// later change to that object shows here too.
    /// </summary>
    public List<(string Command, KXObject Param)> Sent { get; } = [];

    /// <summary>
    /// Setting this raises no event; a test that wants the board told of a lost link also delivers
    /// CONNECTION_LOST.
    /// </summary>
    public bool IsConnected { get; set; } = true;

    public int ConnectionChecks { get; private set; }

    /// <summary>Delivers one server command with its payload, as the realtime hub would.</summary>
    public void Deliver(string command, string json)
    {
        KXObject param = new(json);
        // An event without subscribers is null, so a known command that nobody listens to passes
        // quietly at the invoke below, while a misspelt one throws and fails the test.
        Action<KXObject>? handler = command switch
        {
            "PLAYER_WAITING_STATE" => PlayerWaitingStateEventer,
            "GAME_WAITING_STATE" => GameWaitingEventer,
            "INIT_GAME_STATE" => InitGameEventer,
            "UPDATE_PLAYER_EVENT" => UpdatePlayerEventer,
            "DICE_TURN_EVENT" => DiceTurnEventer,
            "PIN_TURN_EVENT" => PinTrunEventer,
            "PinClickRequest" => pinClickEventer,
            "WINNER_EVENT" => WinnerEventer,
            "GAME_EXIT" => GameExitEventer,
            "ReconnectGameEvent" => ReconnectGameEventer,
            "ROOM_LEAVE" => RoomLeaveEventer,
            "CONNECTION_LOST" => OnConnectionLostEventer,
            "LOGIN_ERROR" => OnLogInErrorEventer,
            "LOGOUT" => OnLogoutEventer,
            "CONNECTION" => OnConnectionEventer,
            _ => throw new ArgumentException("unknown command " + command),
        };
        handler?.Invoke(param);
    }

    /// <summary>
    /// The caller gives just the room name, so the parameter object is built here to make the
    /// record readable like the other requests.
    /// </summary>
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
}
