using Ludo.Protocol.Messages;

using Orleans.Concurrency;

namespace Ludo.Cluster.Links;

/// <summary>
/// One player connection as the cluster reaches it from any silo: the silo the player connected to hosts the observer
/// and hands what arrives to the connection. Every call is one-way, so a sender never waits for the player's silo, and
/// numbered by its sender (each remote link is one, so several rooms can reach the same connection), so the
/// connection gets each sender's messages in the order they were sent.
/// </summary>
public interface IConnectionObserver : IGrainObserver
{
    /// <summary>The message <paramref name="sender"/> numbered <paramref name="sequence"/>; <paramref name="mayDrop"/> when the player may miss it (chat).</summary>
    [OneWay]
    Task Deliver(Guid sender, long sequence, string command, Immutable<KXObject> param, bool mayDrop);

    /// <summary><see cref="Deliver"/> of a message already written, its parameter object as compact UTF-8 JSON.</summary>
    [OneWay]
    Task DeliverJson(Guid sender, long sequence, string command, Immutable<byte[]> paramJson, bool mayDrop);

    /// <summary>Closes the connection after the messages <paramref name="sender"/> numbered below <paramref name="sequence"/>.</summary>
    [OneWay]
    Task Close(Guid sender, long sequence, string reason);
}
