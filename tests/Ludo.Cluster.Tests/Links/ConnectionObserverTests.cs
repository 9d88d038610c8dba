/*
 * Feeds a ConnectionObserver numbered messages in chosen orders and compares what comes out at a
 * RecordingLink behind it. Each test awaits its calls one after another, so the arrival order is
 * exactly the order written and the expected list is fixed. Numbering starts at 1 for each sender,
 * which is why a first arrival of 2 counts as a gap.
 */
using Ludo.Cluster.Links;
using Ludo.Protocol.Messages;

using Orleans.Concurrency;

namespace Ludo.Cluster.Tests.Links;

/// <summary>The receiving end of a remote link hands messages to the connection in the order they were numbered, whatever order they arrive in.</summary>
public sealed class ConnectionObserverTests
{
    private static readonly Guid Room = Guid.NewGuid();

    /// <summary>
    /// In the row 2, 3, 1, 4 the first two are held, 1 releases all three, and 4 passes straight
    /// through. Repeats of a number already handed on are dropped, and in 1, 3, 4 the missing 2
    /// keeps both later messages back.
    /// </summary>
    [Theory]
    [InlineData(new long[] { 1, 2, 3, 4 }, "m1 m2 m3 m4")]
    [InlineData(new long[] { 2, 3, 1, 4 }, "m1 m2 m3 m4")]
    [InlineData(new long[] { 4, 3, 2, 1 }, "m1 m2 m3 m4")]
    [InlineData(new long[] { 1, 1, 2, 1, 3 }, "m1 m2 m3")]
    [InlineData(new long[] { 1, 3, 4 }, "m1")]
    public async Task Messages_reach_the_connection_in_their_numbered_order_once_each(long[] arrivals, string delivered)
    {
        var connection = new RecordingLink();
        var observer = new ConnectionObserver(connection);

        foreach (long sequence in arrivals)
        {
            await observer.Deliver(Room, sequence, "m" + sequence, new Immutable<KXObject>(new KXObject()), mayDrop: false);
        }

        Assert.Equal(delivered, string.Join(" ", connection.Seen));
    }

    [Fact]
    public async Task A_close_waits_for_the_messages_numbered_before_it_and_chat_stays_droppable()
    {
        var connection = new RecordingLink();
        var observer = new ConnectionObserver(connection);

        // The close carries number 3 and arrives first, so it has to wait for 2 and 1. The
        // question mark expected after chat shows that mayDrop survives being held back.
        await observer.Close(Room, 3, "left");
        await observer.Deliver(Room, 2, "chat", new Immutable<KXObject>(new KXObject()), mayDrop: true);
        await observer.Deliver(Room, 1, "turn", new Immutable<KXObject>(new KXObject()), mayDrop: false);

        Assert.Equal(["turn", "chat?", "close: left"], connection.Seen);
    }

    [Fact]
    public async Task A_gap_that_never_closes_closes_the_connection_instead_of_holding_messages_without_end()
    {
        var connection = new RecordingLink();
        var observer = new ConnectionObserver(connection);

        // Numbers 2 to MaxHeldBack + 2 make MaxHeldBack + 1 messages waiting for number 1, one
        // more than the limit. The late arrival of 1 must then release nothing, as the connection
        // is already closed.
        for (long sequence = 2; sequence <= ConnectionObserver.MaxHeldBack + 2; sequence++)
        {
            await observer.Deliver(Room, sequence, "late", new Immutable<KXObject>(new KXObject()), mayDrop: false);
        }
        await observer.Deliver(Room, 1, "lost", new Immutable<KXObject>(new KXObject()), mayDrop: false);

        Assert.Equal(["close: a message between game servers was lost"], connection.Seen);
    }

    [Fact]
    public async Task Each_sender_is_numbered_on_its_own_so_two_rooms_reach_one_connection()
    {
        var connection = new RecordingLink();
        var observer = new ConnectionObserver(connection);
        var other = Guid.NewGuid();

        // Room's 2 waits for Room's 1, but the other sender's 1 goes through at once: a gap holds
        // up its own sender alone.
        await observer.Deliver(Room, 2, "room 2", new Immutable<KXObject>(new KXObject()), mayDrop: false);
        await observer.Deliver(other, 1, "other 1", new Immutable<KXObject>(new KXObject()), mayDrop: false);
        await observer.Deliver(Room, 1, "room 1", new Immutable<KXObject>(new KXObject()), mayDrop: false);
        await observer.Deliver(other, 2, "other 2", new Immutable<KXObject>(new KXObject()), mayDrop: false);

        Assert.Equal(["other 1", "room 1", "room 2", "other 2"], connection.Seen);
    }
}
