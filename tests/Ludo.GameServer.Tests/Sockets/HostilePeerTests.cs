/*
 * Sets misbehaving peers against a real server and checks that they lose their own link or are
 * turned away, while well-behaved clients carry on. The cases are unanswered UDP greetings, silent
 * TCP links, frames that stop halfway and compressed bodies that expand enormously. Most tests
 * give the server a fake clock and move it past a deadline. A reply is awaited before the clock
 * moves, so the server has already read what was sent. PingFrame and BombFrame build raw bytes for
 * the cases that TestClient.Send cannot express.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.GameServer.Tests.Sockets;

/// <summary>Peers that never log in, go silent, stop mid-frame or send bombs cost only themselves.</summary>
public sealed class HostilePeerTests
{
    private static FakeTimeProvider NewClock() => new(DateTimeOffset.UnixEpoch.AddYears(56));

    private static KXObject Login(string token)
    {
        var login = new KXObject();
        login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
        login.PutUtfString(ProtocolKeys.UserName, token);
        return login;
    }

    [Fact]
    public async Task Udp_greetings_have_their_own_gate_and_login_deadline_and_never_block_a_tcp_login()
    {
        FakeTimeProvider time = NewClock();
        // Two places per address are enough to fill the gate with the first two peers; the other
        // 38 find it full.
        await using ServerHost host = await ServerHost.StartAsync(new() { ["GameServer:MaxUnauthenticatedPerAddress"] = "2" }, time);
        (_, string token) = await host.CreatePlayerAsync("9000000002", 0m);
        var peers = Enumerable.Range(0, 40).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToList();
        try
        {
            // Bounds the UDP waits in real time, since a lost datagram would otherwise leave the
            // test hanging.
            using var patience = new CancellationTokenSource(TestClient.Patience);
            peers.ForEach(p => p.Connect(IPAddress.Loopback, host.UdpPort));
            await GreetedAsync(peers[0], patience.Token);
            await GreetedAsync(peers[1], patience.Token);
            foreach (UdpClient peer in peers.Skip(2))
            {
                await peer.SendAsync(Encoding.ASCII.GetBytes(SystemCommands.Connection), patience.Token);
            }

            // This client shares the peers' loopback address, so its login succeeds only if TCP
            // connections are counted apart from UDP ones.
            await using TestClient tcp = await TestClient.ConnectAsync(host.TcpPort);
            KXEvent welcome = await tcp.LoginAsync(token);
            Assert.Equal("9000000002", welcome.Data.GetUtfString("userName"));

            // The UDP gate is full until the peers that never logged in are forgotten at their deadline.
            using var briefly = CancellationTokenSource.CreateLinkedTokenSource(patience.Token);
            briefly.CancelAfter(TimeSpan.FromSeconds(1));
            // Silence is the expected result, so the test waits one real second for a reply and
            // wants the cancellation.
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => peers[2].ReceiveAsync(briefly.Token).AsTask());
            // The test sets no login deadline, so it relies on the default being shorter than 12
            // seconds.
            time.Advance(TimeSpan.FromSeconds(12));
            await GreetedAsync(peers[^1], patience.Token);
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }

    [Fact]
    public async Task A_guest_link_that_speaks_outlives_the_login_deadline_and_a_silent_one_does_not()
    {
        // The game connects before its player signs in and pings at once; the sign-in takes longer than the deadline.
        FakeTimeProvider time = NewClock();
        await using ServerHost host = await ServerHost.StartAsync(new() { ["GameServer:LoginDeadlineSeconds"] = "10" }, time);
        await using TestClient guest = await TestClient.ConnectAsync(host.TcpPort);
        await using TestClient silent = await TestClient.ConnectAsync(host.TcpPort);
        guest.Send(SystemCommands.PingPong);
        // The reply proves that the server read the ping before the clock moves; otherwise the
        // guest could look as silent as the other link.
        await guest.Expect(SystemCommands.PingPong);

        // Both links are now one second past the deadline of 10, and only the ping sets them
        // apart.
        time.Advance(TimeSpan.FromSeconds(11));
        await silent.WaitClosed();
        guest.Send(SystemCommands.PingPong);
        await guest.Expect(SystemCommands.PingPong);

        Assert.True(silent.Closed);
        Assert.False(guest.Closed);
    }

    [Fact]
    public async Task A_signed_in_link_that_goes_silent_is_closed()
    {
        FakeTimeProvider time = NewClock();
        await using ServerHost host = await ServerHost.StartAsync(new() { ["GameServer:IdleSeconds"] = "90" }, time);
        (_, string token) = await host.CreatePlayerAsync("9000000003", 0m);
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);

        // One second short of the 90 allowed. The answered ping shows the link is still open and
        // begins a new period of silence, which the 91 seconds below exceed.
        time.Advance(TimeSpan.FromSeconds(89));
        client.Send(SystemCommands.PingPong);
        await client.Expect(SystemCommands.PingPong);
        await AdvanceUntilClosedAsync(time, client, TimeSpan.FromSeconds(91));

        Assert.True(client.Closed);
    }

    [Fact]
    public async Task A_frame_that_stops_halfway_closes_its_link_even_when_its_bytes_trickle()
    {
        FakeTimeProvider time = NewClock();
        await using ServerHost host = await ServerHost.StartAsync(time: time);
        (_, string token) = await host.CreatePlayerAsync("9000000004", 0m);
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);
        // The ping is answered, so the two header bytes after it have been read too.
        client.SendRaw([.. PingFrame(), 0, 0]);
        await client.Expect(SystemCommands.PingPong);
        time.Advance(TimeSpan.FromSeconds(10));
        // The third of the four length bytes: the frame has moved on but is still unfinished, and
        // not even its size is known.
        client.SendRaw([0]);
        await AdvanceUntilClosedAsync(time, client, TimeSpan.FromSeconds(6));

        Assert.True(client.Closed);
    }

    [Fact]
    public async Task A_busy_link_whose_reads_keep_ending_mid_frame_stays_open()
    {
        FakeTimeProvider time = NewClock();
        await using ServerHost host = await ServerHost.StartAsync(time: time);
        (_, string token) = await host.CreatePlayerAsync("9000000006", 0m);
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);
        byte[] frame = PingFrame();
        // Splits the frame so that the two halves together always give back one whole ping.
        int half = frame.Length / 2;

        // Every write finishes one frame and starts the next, for longer than a single frame may take.
        client.SendRaw(frame[..half]);
        for (int step = 0; step < 4; step++)
        {
            client.SendRaw([.. frame[half..], .. frame[..half]]);
            // The pong shows that the server has finished one frame and holds half of the next
            // before time passes.
            await client.Expect(SystemCommands.PingPong);
            // Each unfinished frame waits 10 seconds and the loop takes 40 in all, so the link
            // survives only if the deadline starts afresh with a new frame.
            time.Advance(TimeSpan.FromSeconds(10));
        }
        // Completes the half frame left by the last round, so the test ends with the link idle and
        // in step.
        client.SendRaw(frame[half..]);
        await client.Expect(SystemCommands.PingPong);

        Assert.False(client.Closed);
    }

    [Fact]
    public async Task A_gzip_bomb_is_cut_at_the_cap_closes_its_link_and_counts_against_its_address()
    {
        await using ServerHost host = await ServerHost.StartAsync(new() { ["GameServer:GZip"] = "true", ["GameServer:StrikesPerAddress"] = "2" });
        (_, string token) = await host.CreatePlayerAsync("9000000005", 0m);
        // Has to match the server's GZip setting, since both ends must use the same layers to read
        // each other's frames.
        var gzip = new LayerOptions(true, false, "");
        // Connects before the bombs, because the address is refused afterwards; the ping at the
        // end shows that a link already open is kept.
        await using TestClient honest = await TestClient.ConnectAsync(host.TcpPort, gzip);
        Assert.Equal("9000000005", (await honest.LoginAsync(token)).Data.GetUtfString("userName"));

        // Two bombs use up the two strikes allowed, so the next connection from this address is
        // refused.
        for (int bomb = 0; bomb < 2; bomb++)
        {
            await using TestClient bomber = await TestClient.ConnectAsync(host.TcpPort, gzip);
            // Waiting for the greeting shows that the bomber was let in, so the close that follows
            // is the answer to its frame.
            await bomber.Expect(SystemCommands.Connection);
            bomber.SendRaw(BombFrame());
            await bomber.WaitClosed();
        }

        await TestClient.AssertRefusedAsync(host.TcpPort, gzip);
        honest.Send(SystemCommands.PingPong);
        await honest.Expect(SystemCommands.PingPong);
    }

    /// <summary>
    /// Framed without any layer, so it suits only servers started with their layers off.
    /// </summary>
    private static byte[] PingFrame()
    {
        using var codec = new MessageCodec(LayerOptions.None);
        var ping = new System.Buffers.ArrayBufferWriter<byte>();
        codec.WriteFrame(ping, SystemCommands.PingPong, new KXObject(), EnvelopeDirection.ClientToServer);
        return ping.WrittenSpan.ToArray();
    }

    /// <summary>Ten megabytes of one character, compressed to a few kilobytes and framed as a message body.</summary>
    internal static byte[] BombFrame()
    {
        using var compressed = new MemoryStream();
        // The inner block ends before the bytes are read because closing the gzip stream writes
        // its last data; leaveOpen keeps the memory stream usable after that.
        using (var zip = new GZipStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            byte[] block = new byte[1024 * 1024];
            // One repeated byte compresses extremely well, so 10 blocks of 1,048,576 bytes shrink
            // to a small frame.
            Array.Fill(block, (byte)' ');
            for (int i = 0; i < 10; i++)
            {
                zip.Write(block);
            }
        }
        // The compressed bytes travel as Base64 text, in which a character takes one byte, so the
        // array length is also the length on the wire.
        byte[] body = Encoding.ASCII.GetBytes(Convert.ToBase64String(compressed.ToArray()));
        byte[] frame = new byte[4 + body.Length];
        // The four-byte length in front is big-endian and counts the body only, not itself.
        BinaryPrimitives.WriteInt32BigEndian(frame, body.Length);
        body.CopyTo(frame, 4);
        return frame;
    }

    private static async Task GreetedAsync(UdpClient peer, CancellationToken cancellationToken)
    {
        using var codec = new MessageCodec(LayerOptions.None);
        Assert.Equal(SystemCommands.Connection, (await SocketTests.RetryGreeting(peer, codec, cancellationToken)).Command);
    }

    /// <summary>
    /// Moves the clock by <paramref name="step"/> until the server closes the link: the server arms its read deadline
    /// just after it answered, so a step taken before that is followed by another.
    /// </summary>
    private static async Task AdvanceUntilClosedAsync(FakeTimeProvider time, TestClient client, TimeSpan step)
    {
        // Gives up quietly after 20 tries, about 20 real seconds, so callers must check Closed
        // themselves.
        for (int attempt = 0; attempt < 20 && !client.Closed; attempt++)
        {
            time.Advance(step);
            try
            {
                // This timeout runs on real time, not on the fake clock, and gives the server a
                // moment to act on the step.
                await client.WaitClosed().WaitAsync(TimeSpan.FromSeconds(1));
            }
            catch (TimeoutException)
            {
                // Not closed yet: the deadline was armed after this step.
            }
        }
    }
}
