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
    /// Queues a message the player may miss (chat): only while the send queue has room beyond what the match itself
    /// needs; otherwise the message is dropped and the link stays open.
    /// </summary>
    void SendIfRoom(string command, KXObject param);

    /// <summary>The address the player connects from, when the transport knows it.</summary>
    System.Net.IPAddress? RemoteAddress => null;

    /// <summary>Closes the connection after the messages already queued.</summary>
    void Close(string reason);
}
