using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

namespace Ludo.Cluster.Tests.Links;

/// <summary>A player connection that writes down what reaches it, in order: "command" or "command?" (may drop), then "close: reason".</summary>
internal sealed class RecordingLink(string sessionId = "s1") : IPlayerLink
{
    private readonly List<string> _seen = [];

    public string SessionId => sessionId;

    public IReadOnlyList<string> Seen
    {
        get
        {
            lock (_seen)
            {
                return [.. _seen];
            }
        }
    }

    public List<KXObject> Params { get; } = [];

    private readonly List<(string Command, KXObject Param)> _sent = [];

    /// <summary>The parameters of the last message of <paramref name="command"/> sent, if any.</summary>
    public KXObject? Last(string command)
    {
        lock (_seen)
        {
            return _sent.LastOrDefault(sent => sent.Command == command).Param;
        }
    }

    public void Send(string command, KXObject param) => Add(command, param);

    public void SendIfRoom(string command, KXObject param) => Add(command + "?", param);

    public void Close(string reason) => Add("close: " + reason, null);

    private void Add(string line, KXObject? param)
    {
        lock (_seen)
        {
            _seen.Add(line);
            if (param is not null)
            {
                Params.Add(param);
                _sent.Add((line, param));
            }
        }
    }
}
