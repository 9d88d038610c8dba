/*
 * Drives a RemotePlayerLink with two hand-written doubles: ObserverCalls, which writes each
 * one-way call down as text, and Membership, which reports one fixed status for the player's silo.
 * A test builds the link from a handle naming that silo, sends through it and compares the
 * recorded lines, so the numbering, the drop mark and the silence after a close are all read from
 * one list.
 */
using System.Collections.Immutable;
using System.Net;

using Ludo.Cluster.Links;
using Ludo.GameServer.Sending;
using Ludo.Protocol.Messages;

using Orleans.Concurrency;
using Orleans.Runtime;

namespace Ludo.Cluster.Tests.Links;

/// <summary>
/// The room's side of a remote link: numbered one-way calls to the connection's observer, and nothing at all once the
/// link is closed or the connection's silo is declared dead.
/// </summary>
public sealed class RemotePlayerLinkTests
{
    /// <summary>
    /// The handle and the membership snapshot must name this same address, or the link would look
    /// up a silo the snapshot does not hold.
    /// </summary>
    private static readonly SiloAddress PlayersSilo = SiloAddress.New(IPAddress.Parse("127.0.0.12"), 11111, 5);

    [Fact]
    public void Every_send_is_numbered_in_order_and_a_close_comes_once_after_them()
    {
        var observer = new ObserverCalls();
        var link = new RemotePlayerLink(Handle(observer), new Membership(SiloStatus.Active));

        link.Send("DICE_TURN_EVENT", new KXObject());
        link.SendIfRoom("CHAT", new KXObject());
        // The written message is disposed at the end of this block, before the close; the observer
        // double has turned its bytes into text by then.
        using (OutgoingMessage written = OutgoingMessage.OfJson("PIN_TURN_EVENT", """{"DICE":6}"""u8))
        {
            // A message a room wrote goes as its bytes.
            link.Send(written);
            link.SendIfRoom(written);
        }
        link.Close("left");
        link.Close("again");
        link.Send("late", new KXObject());

        // Both kinds of send share one count, so the close gets 5. The second close and the late
        // send add no line, which shows that they are swallowed rather than numbered.
        Assert.Equal(["1 DICE_TURN_EVENT", "2 CHAT?", """3 PIN_TURN_EVENT {"DICE":6}""", """4 PIN_TURN_EVENT? {"DICE":6}""", "5 close: left"], observer.Calls);
        Assert.Equal(("session-7", IPAddress.Parse("10.1.2.3")), (link.SessionId, link.RemoteAddress));
    }

    [Fact]
    public void A_link_whose_silo_was_declared_dead_calls_nothing()
    {
        var observer = new ObserverCalls();
        var link = new RemotePlayerLink(Handle(observer), new Membership(SiloStatus.Dead));

        link.Send("DICE_TURN_EVENT", new KXObject());
        link.SendIfRoom("CHAT", new KXObject());
        link.Close("room ended");

        Assert.Empty(observer.Calls);
    }

    /// <summary>
    /// The address is given as text and must come back from the link parsed as an IPAddress, which
    /// the first test checks together with the session id.
    /// </summary>
    private static PlayerLinkHandle Handle(IConnectionObserver observer) => new(observer, PlayersSilo, "session-7", "10.1.2.3");

    private sealed class ObserverCalls : IConnectionObserver
    {
        public List<string> Calls { get; } = [];

        public Task Deliver(Guid sender, long sequence, string command, Immutable<KXObject> param, bool mayDrop)
        {
            Calls.Add($"{sequence} {command}{(mayDrop ? "?" : "")}");
            return Task.CompletedTask;
        }

        /// <summary>
        /// Appends the JSON after the command, so the expected lines tell a message sent as bytes
        /// from one sent as a parameter object.
        /// </summary>
        public Task DeliverJson(Guid sender, long sequence, string command, Immutable<byte[]> paramJson, bool mayDrop)
        {
            Calls.Add($"{sequence} {command}{(mayDrop ? "?" : "")} {System.Text.Encoding.UTF8.GetString(paramJson.Value)}");
            return Task.CompletedTask;
        }

        public Task Close(Guid sender, long sequence, string reason)
        {
            Calls.Add($"{sequence} close: {reason}");
            return Task.CompletedTask;
        }
    }

    /// <summary>A cluster in which the players' silo has <paramref name="status"/>.</summary>
    private sealed class Membership(SiloStatus status) : IClusterMembershipService
    {
        public ClusterMembershipSnapshot CurrentSnapshot { get; } = new(
            ImmutableDictionary<SiloAddress, ClusterMember>.Empty.Add(PlayersSilo, new ClusterMember(PlayersSilo, status, "players")),
            new MembershipVersion(3));

        /// <summary>
        /// Throws so that a link which began to follow updates, instead of reading CurrentSnapshot,
        /// would fail here rather than wait for news that does not come.
        /// </summary>
        public IAsyncEnumerable<ClusterMembershipSnapshot> MembershipUpdates => throw new NotSupportedException();

        public ValueTask Refresh(MembershipVersion minimumVersion = default, CancellationToken cancellationToken = default) => ValueTask.CompletedTask;

        public Task<bool> TryKill(SiloAddress siloAddress) => Task.FromResult(false);
    }
}
