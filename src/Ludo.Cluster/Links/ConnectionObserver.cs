using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

using Orleans.Concurrency;

namespace Ludo.Cluster.Links;

/// <summary>
/// The receiving end of a remote link, on the player's own silo: hands each numbered message to the connection in
/// number order, holding back a message that overtook an earlier one. A gap that does not close within
/// <see cref="MaxHeldBack"/> messages means a message was lost between silos: the connection is closed, since the
/// player's board would no longer match the room, and the player reconnects for a full picture.
/// </summary>
public sealed class ConnectionObserver(IPlayerLink connection) : IConnectionObserver
{
    /// <summary>Most messages held back while an earlier one is missing.</summary>
    public const int MaxHeldBack = 64;

    private readonly Lock _gate = new();
    private readonly SortedDictionary<long, Action> _heldBack = [];
    private long _next = 1;

    public Task Deliver(long sequence, string command, Immutable<KXObject> param, bool mayDrop)
    {
        KXObject value = param.Value;
        Arrive(sequence, mayDrop ? () => connection.SendIfRoom(command, value) : () => connection.Send(command, value));
        return Task.CompletedTask;
    }

    public Task Close(long sequence, string reason)
    {
        Arrive(sequence, () => connection.Close(reason));
        return Task.CompletedTask;
    }

    private void Arrive(long sequence, Action hand)
    {
        lock (_gate)
        {
            if (sequence < _next)
            {
                return;
            }
            if (sequence > _next)
            {
                _heldBack[sequence] = hand;
                if (_heldBack.Count > MaxHeldBack)
                {
                    _heldBack.Clear();
                    _next = long.MaxValue;
                    connection.Close("a message between game servers was lost");
                }
                return;
            }
            hand();
            _next++;
            while (_heldBack.Remove(_next, out Action? held))
            {
                held();
                _next++;
            }
        }
    }
}
