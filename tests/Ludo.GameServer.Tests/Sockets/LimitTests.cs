/*
 * Checks three limits that protect the server from its clients: messages per second, connections
 * not yet logged in per address, and frames queued for a client that does not read. Each test
 * starts its own host with the limit set low enough to reach quickly, pushes a client past it, and
 * then shows that another connection is still served.
 */
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Tests.Sockets;

public class LimitTests
{
    [Fact]
    public async Task A_flood_of_messages_closes_only_the_flooding_connection()
    {
        // Fifty pings sent in a tight loop go far past five a second, while the calm client's
        // single ping stays well inside it.
        await using ServerHost host = await ServerHost.StartAsync(new() { ["GameServer:MessagesPerSecond"] = "5" });
        await using TestClient calm = await TestClient.ConnectAsync(host.TcpPort);
        await calm.Expect(SystemCommands.Connection);
        await using TestClient flood = await TestClient.ConnectAsync(host.TcpPort);
        await flood.Expect(SystemCommands.Connection);
        try
        {
            for (int i = 0; i < 50; i++)
            {
                flood.Send(SystemCommands.PingPong);
            }
        }
        catch (IOException)
        {
            // The server may already have closed the connection.
        }
        await flood.WaitClosed();
        calm.Send(SystemCommands.PingPong);
        await calm.Expect(SystemCommands.PingPong);
    }

    [Fact]
    public async Task Connections_waiting_to_log_in_are_limited_per_address()
    {
        await using ServerHost host = await ServerHost.StartAsync(new() { ["GameServer:MaxUnauthenticatedPerAddress"] = "2" });
        (_, string token) = await host.CreatePlayerAsync("lim", 0m);
        await using TestClient first = await TestClient.ConnectAsync(host.TcpPort);
        await using TestClient second = await TestClient.ConnectAsync(host.TcpPort);
        await first.Expect(SystemCommands.Connection);
        await second.Expect(SystemCommands.Connection);
        // Both earlier clients have had their connection message, so the two places are taken and
        // this third attempt is the one refused.
        await TestClient.AssertRefusedAsync(host.TcpPort);

        // Once one of them has logged in, its place is free again.
        var login = new KXObject();
        login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
        login.PutUtfString(ProtocolKeys.UserName, token);
        first.Send(SystemCommands.Login, login);
        await first.Expect(SystemCommands.Login);
        await using TestClient fourth = await TestClient.ConnectAsync(host.TcpPort);
        await fourth.Expect(SystemCommands.Connection);
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_disconnected_instead_of_growing_memory()
    {
        // The message rate is raised out of reach so that the small send queue, not the flood
        // limit, ends the connection.
        await using ServerHost host = await ServerHost.StartAsync(new()
        {
            ["GameServer:MessagesPerSecond"] = "1000000",
            ["GameServer:SendQueueFrames"] = "8",
        });
        (_, string token) = await host.CreatePlayerAsync("slow", 0m);
        await using TestClient slow = await TestClient.ConnectAsync(host.TcpPort, readPaused: true);
        var login = new KXObject();
        login.PutUtfString(ProtocolKeys.LobbyName, Lobbies.LudoLobby);
        login.PutUtfString(ProtocolKeys.UserName, token);
        // The login is sent by hand and no answer is awaited, since this client is not reading.
        slow.Send(SystemCommands.Login, login);
        using var give = new CancellationTokenSource(TestClient.Patience);
        try
        {
            // Each table list is several kilobytes; nobody reads them, so the server's queue for this client fills.
            while (!give.IsCancellationRequested)
            {
                slow.Send(Protocol.Messages.GameCommands.GameListRequest);
            }
        }
        catch (IOException)
        {
            // The server has dropped the connection.
        }
        // The loop ends either on a failed send or when the time runs out; an uncancelled token
        // means that it was the failed send.
        Assert.False(give.IsCancellationRequested);
        await using TestClient other = await TestClient.ConnectAsync(host.TcpPort);
        await other.Expect(SystemCommands.Connection);
    }
}
