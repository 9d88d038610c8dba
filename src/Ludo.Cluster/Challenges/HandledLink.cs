using System.Net;

using Ludo.Cluster.Links;
using Ludo.GameServer.Sending;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

namespace Ludo.Cluster.Challenges;

/// <summary>A player's link as the challenge board holds it, with the handle it was made from, which the room of an accepted challenge needs.</summary>
internal sealed class HandledLink(IPlayerLink link, PlayerLinkHandle handle) : IPlayerLink
{
    public PlayerLinkHandle Handle => handle;

    public string SessionId => link.SessionId;

    public IPAddress? RemoteAddress => link.RemoteAddress;

    public void Send(string command, KXObject param) => link.Send(command, param);

    public void SendIfRoom(string command, KXObject param) => link.SendIfRoom(command, param);

    public void Send(OutgoingMessage message) => link.Send(message);

    public void SendIfRoom(OutgoingMessage message) => link.SendIfRoom(message);

    public void Close(string reason) => link.Close(reason);
}
