/*
 * Configures this process and three peers, one of them without a usable host, then reads the
 * signed settings call and compares the whole server list, order included.
 */
using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Settings;

/// <summary>The settings list every game-server process, this one last, since the client tries the last entry first.</summary>
public sealed class GameServerListTests : ServiceUnderTest
{
    /// <summary>
    /// Peers are bound by index. Peer 1 has a single space as its host and no ports; peer 2 follows
    /// it to show that a skipped entry does not end the list.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> ExtraSettings { get; } = new Dictionary<string, string?>
    {
        ["GameServer:PublicHost"] = "game-a.example.in",
        ["GameServer:TcpPort"] = "9933",
        ["GameServer:UdpPort"] = "0",
        ["GameServer:Peers:0:Host"] = "game-b.example.in",
        ["GameServer:Peers:0:TcpPort"] = "9934",
        ["GameServer:Peers:0:UdpPort"] = "0",
        ["GameServer:Peers:1:Host"] = " ",
        ["GameServer:Peers:2:Host"] = "game-c.example.in",
        ["GameServer:Peers:2:TcpPort"] = "9935",
        ["GameServer:Peers:2:UdpPort"] = "0",
    };

    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task The_peers_come_in_their_order_before_this_process_and_a_peer_without_a_host_is_left_out()
    {
        using var request = SignNow(new HttpRequestMessage(HttpMethod.Get, "api/v1/appsetting" + AddressQuery));
        var (_, reply) = await SendAsync(request);

        // Each entry becomes one text, "name host:tcp:udp", so a single comparison covers the
        // fields and the order.
        var servers = reply.data!["servers"]!.AsArray()
            .Select(s => $"{s!["name"]} {s["host"]}:{s["tcp"]}:{s["udp"]}")
            .ToArray();
        // Peers 0 and 2 keep their order, and this process (port 9933) comes last although its
        // settings are given first.
        Assert.Equal(["ludo game-b.example.in:9934:0", "ludo game-c.example.in:9935:0", "ludo game-a.example.in:9933:0"], servers);
    }
}
