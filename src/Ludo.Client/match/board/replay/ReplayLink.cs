using Ludo.Client.MatchBoard.Link;
using Ludo.Engine.Nodes;
using Ludo.Protocol;

namespace Ludo.Client.MatchBoard.Replay;

/// <summary>
/// A link that plays a <see cref="MatchReplay"/> to the board as the stage's time passes, and answers
/// every request by doing nothing: the script already holds the server's side.
/// </summary>
public sealed class ReplayLink : IMatchLink
{
    private readonly MatchReplay _replay;
    private int _next;

    public ReplayLink(MatchReplay replay)
    {
        _replay = replay ?? throw new ArgumentNullException(nameof(replay));
    }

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
#pragma warning disable CS0067 // A replay never loses its link or its login.
    public event Action<KXObject>? RoomLeaveEventer;
    public event Action<KXObject>? OnConnectionLostEventer;
    public event Action<KXObject>? OnLogInErrorEventer;
    public event Action<KXObject>? OnLogoutEventer;
    public event Action<KXObject>? OnConnectionEventer;
    public event Action<string>? OnPingPongEvent;
#pragma warning restore CS0067

    public bool IsConnected => true;

    /// <summary>True once every step has been delivered.</summary>
    public bool Finished => _next >= _replay.Steps.Count;

    /// <summary>Delivers every step due by <paramref name="seconds"/> since the board started.</summary>
    public void AdvanceTo(double seconds)
    {
        while (_next < _replay.Steps.Count && _replay.Steps[_next].At <= seconds)
        {
            ReplayStep step = _replay.Steps[_next++];
            Raise(step.Command)?.Invoke(step.Param);
        }
    }

    /// <summary>Puts a player on the stage that feeds the replay to the board frame by frame.</summary>
    public void Drive(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.AddBehaviour(new ReplayDriver(this));
    }

    public void PlayerUpdateRequest(string roomName)
    {
    }

    public void diceClick(KXObject param)
    {
    }

    public void PinClick(KXObject param)
    {
    }

    public void leaveRoom(string roomName, KXObject param)
    {
    }

    public void CheckConnection()
    {
    }

    private Action<KXObject>? Raise(string command) => command switch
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
        _ => null,
    };

    private sealed class ReplayDriver(ReplayLink link) : Behaviour
    {
        private double _started = -1;

        protected override void Update()
        {
            double now = Clock.Time;
            if (_started < 0)
            {
                _started = now;
            }

            link.AdvanceTo(now - _started);
        }
    }
}
