using Ludo.GameServer.Sending;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>The outgoing side of one connected player: TCP, UDP, or a recorder in tests.</summary>
public interface IPlayerLink
{
    /// <summary>Identifies the connection (also sent as SESSION_ID).</summary>
    string SessionId { get; }

    /// <summary>Queues one message; never blocks. A link whose queue is full disconnects itself.</summary>
    void Send(string command, KXObject param);

    /// <summary>
    /// Queues one message built once for several links; it stays the sender's, who disposes it after its last send.
    /// A link that is not a connection of this process sends it as its parameter object.
    /// </summary>
    void Send(OutgoingMessage message) => Send(message.Command, message.ToParam());

    /// <summary>
    /// From here until the matching <see cref="FlushHeld"/>, what is sent is written but not yet flushed, so the
    /// messages of one room step leave in one flush.
    /// </summary>
    void HoldFlushes()
    {
    }

    /// <summary>Ends one <see cref="HoldFlushes"/>; the last one flushes what was written meanwhile.</summary>
    void FlushHeld()
    {
    }

    /// <summary>
    /// Queues a message the player may miss (chat): only while the send queue has room beyond what the match itself
    /// needs; otherwise the message is dropped and the link stays open.
    /// </summary>
    void SendIfRoom(string command, KXObject param);

    /// <summary>The message of <see cref="Send(OutgoingMessage)"/>, sent like <see cref="SendIfRoom(string, KXObject)"/>.</summary>
    void SendIfRoom(OutgoingMessage message) => SendIfRoom(message.Command, message.ToParam());

    /// <summary>The address the player connects from, when the transport knows it.</summary>
    System.Net.IPAddress? RemoteAddress => null;

    /// <summary>Closes the connection after the messages already queued.</summary>
    void Close(string reason);
}
