using Ludo.Protocol.Messages;

using Orleans.Concurrency;

namespace Ludo.Cluster.Links;

/// <summary>
/// One player connection as the cluster reaches it from any silo: the silo the player connected to hosts the observer
/// and hands what arrives to the connection. Every call is one-way, so a sender never waits for the player's silo,
/// and numbered by the sender, so the connection gets the messages in the order they were sent.
/// </summary>
public interface IConnectionObserver : IGrainObserver
{
    /// <summary>The message numbered <paramref name="sequence"/>; <paramref name="mayDrop"/> when the player may miss it (chat).</summary>
    [OneWay]
    Task Deliver(long sequence, string command, Immutable<KXObject> param, bool mayDrop);

    /// <summary>Closes the connection after the messages numbered below <paramref name="sequence"/>.</summary>
    [OneWay]
    Task Close(long sequence, string reason);
}
