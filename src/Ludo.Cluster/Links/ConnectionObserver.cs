using Ludo.GameServer.Sending;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

using Orleans.Concurrency;

namespace Ludo.Cluster.Links;

/// <summary>
/// The receiving end of remote links, on the player's own silo: hands each sender's numbered messages to the
/// connection in number order, holding back a message that overtook an earlier one. A gap that does not close within
/// <see cref="MaxHeldBack"/> messages means a message was lost between silos: the connection is closed, since the
/// player's board would no longer match the room, and the player reconnects for a full picture. At most
/// <see cref="MaxSenders"/> senders are followed; a new one beyond that forgets the one heard from longest ago.
/// </summary>
public sealed class ConnectionObserver(IPlayerLink connection) : IConnectionObserver
{
    /// <summary>Most messages held back for one sender while an earlier one is missing.</summary>
    public const int MaxHeldBack = 64;

    /// <summary>Most senders (rooms and other grains) followed at once for one connection.</summary>
    public const int MaxSenders = 32;

    private readonly Lock _gate = new();
    private readonly Dictionary<Guid, Sender> _senders = [];
    private long _arrivals;

    public Task Deliver(Guid sender, long sequence, string command, Immutable<KXObject> param, bool mayDrop)
    {
        KXObject value = param.Value;
        Arrive(sender, sequence, mayDrop ? () => connection.SendIfRoom(command, value) : () => connection.Send(command, value));
        return Task.CompletedTask;
    }

    public Task DeliverJson(Guid sender, long sequence, string command, Immutable<byte[]> paramJson, bool mayDrop)
    {
        byte[] json = paramJson.Value;
        Arrive(sender, sequence, () =>
        {
            using OutgoingMessage message = OutgoingMessage.OfJson(command, json);
            if (mayDrop)
            {
                connection.SendIfRoom(message);
            }
            else
            {
                connection.Send(message);
            }
        });
        return Task.CompletedTask;
    }

    public Task Close(Guid sender, long sequence, string reason)
    {
        Arrive(sender, sequence, () => connection.Close(reason));
        return Task.CompletedTask;
    }

    private void Arrive(Guid from, long sequence, Action hand)
    {
        lock (_gate)
        {
            Sender sender = SenderOf(from);
            sender.LastArrival = ++_arrivals;
            if (sequence < sender.Next)
            {
                return;
            }
            if (sequence > sender.Next)
            {
                sender.HeldBack[sequence] = hand;
                if (sender.HeldBack.Count > MaxHeldBack)
                {
                    sender.HeldBack.Clear();
                    sender.Next = long.MaxValue;
                    connection.Close("a message between game servers was lost");
                }
                return;
            }
            hand();
            sender.Next++;
            while (sender.HeldBack.Remove(sender.Next, out Action? held))
            {
                held();
                sender.Next++;
            }
        }
    }

    private Sender SenderOf(Guid id)
    {
        if (!_senders.TryGetValue(id, out Sender? sender))
        {
            if (_senders.Count == MaxSenders)
            {
                _senders.Remove(_senders.MinBy(pair => pair.Value.LastArrival).Key);
            }
            sender = new Sender();
            _senders[id] = sender;
        }
        return sender;
    }

    private sealed class Sender
    {
        public long Next { get; set; } = 1;

        public long LastArrival { get; set; }

        public SortedDictionary<long, Action> HeldBack { get; } = [];
    }
}
