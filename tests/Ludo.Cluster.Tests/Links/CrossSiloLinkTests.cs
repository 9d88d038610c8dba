using Ludo.Cluster.Hosting;
using Ludo.Cluster.Links;
using Ludo.Data;
using Ludo.Data.Database;
using Ludo.Protocol.Messages;
using Ludo.TestSupport;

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
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ludo-silos-" + Guid.NewGuid().ToString("N"));
    private readonly List<IHost> _silos = [];
    private LudoData _data = null!;

    public async Task InitializeAsync()
    {
        _data = await LudoData.OpenAsync(new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = _folder }, TimeProvider.System);
        for (int i = 0; i < 2; i++)
        {
            var silo = await ClusterHosting.StartSiloAsync(
                _data, new ClusterSettings { ClusterId = "links", SiloPort = FreePort.Tcp() });
            _silos.Add(silo);
        }
    }

    public async Task DisposeAsync()
    {
        foreach (IHost silo in _silos)
        {
            await silo.StopAsync();
            silo.Dispose();
        }
        await _data.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Messages_from_a_room_on_one_silo_reach_a_connection_on_the_other_in_order()
    {
        const int count = 2000;
        var connection = new RecordingLink();
        PlayerLinkHandle handle = _silos[1].Services.GetRequiredService<LocalConnections>().HandleOf(connection);
        var link = _silos[0].Services.GetRequiredService<LocalConnections>().LinkTo(handle);
        Assert.NotEqual(_silos[0].Services.GetRequiredService<ILocalSiloDetails>().SiloAddress, handle.Silo);

        for (int i = 1; i <= count; i++)
        {
            var param = new KXObject();
            param.PutInt("n", i);
            if (i % 10 == 0)
            {
                link.SendIfRoom("chat", param);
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
        var connections = _silos[1].Services.GetRequiredService<LocalConnections>();
        PlayerLinkHandle handle = connections.HandleOf(connection);

        Assert.Same(connection, connections.LinkTo(handle));
        Assert.IsType<RemotePlayerLink>(_silos[0].Services.GetRequiredService<LocalConnections>().LinkTo(handle));
        connections.Forget(connection.SessionId);
        Assert.IsType<RemotePlayerLink>(connections.LinkTo(handle));
    }
}
