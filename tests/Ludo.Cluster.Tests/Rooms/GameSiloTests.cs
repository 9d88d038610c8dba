using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Ludo.Cluster.Tests.Rooms;

/// <summary>Silos of cluster <paramref name="clusterId"/> (two unless <paramref name="count"/> says) in this process with what game servers give their rooms, started afresh for each test.</summary>
public abstract class GameSiloTests(string clusterId, int count = 2) : IAsyncLifetime
{
    private SqliteSilos _cluster = null!;

    internal SqliteSilos Cluster => _cluster;

    protected List<IHost> Silos => _cluster.Silos;

    public async Task InitializeAsync() => _cluster = await SqliteSilos.StartAsync(count, clusterId, GameSilos.GameServices);

    public async Task DisposeAsync() => await _cluster.DisposeAsync();

    /// <summary>The service <typeparamref name="T"/> of silo <paramref name="silo"/>.</summary>
    protected T On<T>(int silo)
        where T : notnull => Silos[silo].Services.GetRequiredService<T>();
}
