using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Tests;

/// <summary>A player link that keeps every message a room sent it, for tests that read what a client would get.</summary>
internal sealed class RecordingLink(string sessionId) : IPlayerLink
{
    private readonly Lock _gate = new();
    private readonly List<(string Command, KXObject Param)> _messages = [];

    public string SessionId { get; } = sessionId;

    public System.Net.IPAddress? RemoteAddress { get; init; }

    public bool Closed { get; private set; }

    public IReadOnlyList<(string Command, KXObject Param)> Messages
    {
        get
        {
            lock (_gate)
            {
                return [.. _messages];
            }
        }
    }

    public void Send(string command, KXObject param)
    {
        lock (_gate)
        {
            // Stored as text and read back so a test sees exactly what would have gone on the wire.
            _messages.Add((command, new KXObject(param.ToString())));
        }
    }

    /// <summary>Chat is kept like any other message (a recorder never runs out of room).</summary>
    public void SendIfRoom(string command, KXObject param) => Send(command, param);

    public void Close(string reason) => Closed = true;

    public IEnumerable<KXObject> Of(string command) => Messages.Where(m => m.Command == command).Select(m => m.Param);

    public KXObject? Last(string command) => Of(command).LastOrDefault();
}
