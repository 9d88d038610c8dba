using Ludo.Client.Match.Board.Link;
using Ludo.Engine.Nodes;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Match.Board.Replay;

/// <summary>
/// A link that plays a <see cref="MatchReplay"/> to the board as the stage's time passes, and answers
/// every request by doing nothing: the script already holds the server's side.
/// </summary>
public sealed class ReplayLink : MatchEventSource, IMatchLink
{
    private readonly MatchReplay _replay;
    private int _next;

    public ReplayLink(MatchReplay replay)
    {
        _replay = replay ?? throw new ArgumentNullException(nameof(replay));
    }

    public bool IsConnected => true;

    /// <summary>True once every step has been delivered.</summary>
    public bool Finished => _next >= _replay.Steps.Count;

    /// <summary>When the next step is due (seconds since the board started), or null once every step is delivered.</summary>
    public double? NextAt => Finished ? null : _replay.Steps[_next].At;

    /// <summary>Raised when the board leaves the room (its back button's yes): the replay has nowhere else to go.</summary>
    public event Action? Left;

    /// <summary>Delivers every step due by <paramref name="seconds"/> since the board started.</summary>
    public void AdvanceTo(double seconds)
    {
        while (_next < _replay.Steps.Count && _replay.Steps[_next].At <= seconds)
        {
            ReplayStep step = _replay.Steps[_next++];
            Deliver(step.Command, step.Param);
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

    public void leaveRoom(string roomName, KXObject param) => Left?.Invoke();

    public void CheckConnection()
    {
    }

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
