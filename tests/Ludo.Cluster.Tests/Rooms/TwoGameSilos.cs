using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Ludo.Cluster.Tests.Rooms;

/// <summary>Two silos of cluster <paramref name="clusterId"/> in this process with what game servers give their rooms, started afresh for each test.</summary>
public abstract class TwoGameSilos(string clusterId) : IAsyncLifetime
{
    private SqliteSilos _cluster = null!;

    internal SqliteSilos Cluster => _cluster;

    protected List<IHost> Silos => _cluster.Silos;

    public async Task InitializeAsync() => _cluster = await SqliteSilos.StartAsync(2, clusterId, GameSilos.GameServices);

    public async Task DisposeAsync() => await _cluster.DisposeAsync();

    /// <summary>The service <typeparamref name="T"/> of silo <paramref name="silo"/>.</summary>
    protected T On<T>(int silo)
        where T : notnull => Silos[silo].Services.GetRequiredService<T>();
}
