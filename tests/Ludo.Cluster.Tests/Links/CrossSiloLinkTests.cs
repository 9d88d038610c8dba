using Ludo.Cluster.Links;
using Ludo.GameServer.Sending;
using Ludo.Protocol.Messages;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

using Orleans.Runtime;

namespace Ludo.Cluster.Tests.Links;

/// <summary>
/// Two silos in this process on one SQLite database: what a room on one sends through a remote link reaches the
/// connection on the other in the order it was sent, parameter objects intact; on the connection's own silo the
/// room gets the connection itself.
/// </summary>
public sealed class CrossSiloLinkTests : IAsyncLifetime
{
    private SqliteSilos _cluster = null!;

    private List<IHost> Silos => _cluster.Silos;

    public async Task InitializeAsync() => _cluster = await SqliteSilos.StartAsync(2, "links");

    public async Task DisposeAsync() => await _cluster.DisposeAsync();

    [Fact]
    public async Task Messages_from_a_room_on_one_silo_reach_a_connection_on_the_other_in_order()
    {
        const int count = 2000;
        var connection = new RecordingLink();
        PlayerLinkHandle handle = Silos[1].Services.GetRequiredService<LocalConnections>().HandleOf(connection);
        var link = Silos[0].Services.GetRequiredService<LocalConnections>().LinkTo(handle);
        Assert.NotEqual(Silos[0].Services.GetRequiredService<ILocalSiloDetails>().SiloAddress, handle.Silo);

        for (int i = 1; i <= count; i++)
        {
            var param = new KXObject();
            param.PutInt("n", i);
            if (i % 10 == 0)
            {
                link.SendIfRoom("chat", param);
            }
            else if (i % 7 == 0)
            {
                // A message a room wrote once crosses as its bytes, numbered with the rest.
                using OutgoingMessage written = OutgoingMessage.Of("turn", param);
                link.Send(written);
            }
            else
            {
                link.Send("turn", param);
            }
        }
        link.Close("match over");

        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (connection.Seen.Count < count + 1)
        {
            await Task.Delay(20, patience.Token);
        }
        Assert.Equal(Enumerable.Range(1, count), connection.Params.Select(param => param.GetInt("n")));
        Assert.Equal(Enumerable.Range(1, count).Select(i => i % 10 == 0 ? "chat?" : "turn").Append("close: match over"), connection.Seen);
    }

    [Fact]
    public void A_room_on_the_connections_own_silo_is_handed_the_connection_itself()
    {
        var connection = new RecordingLink();
        var connections = Silos[1].Services.GetRequiredService<LocalConnections>();
        PlayerLinkHandle handle = connections.HandleOf(connection);

        Assert.Same(connection, connections.LinkTo(handle));
        Assert.IsType<RemotePlayerLink>(Silos[0].Services.GetRequiredService<LocalConnections>().LinkTo(handle));
        connections.Forget(connection.SessionId);
        Assert.IsType<RemotePlayerLink>(connections.LinkTo(handle));
    }
}
