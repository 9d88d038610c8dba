using Ludo.Cluster.Hosting;
using Ludo.Data;
using Ludo.Data.Database;
using Ludo.TestSupport;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Ludo.Cluster.Tests;

/// <summary>Silos of one cluster in this process on one SQLite database in a folder of their own, removed with them.</summary>
internal sealed class SqliteSilos : IAsyncDisposable
{
    private readonly string _folder;

    private SqliteSilos(string folder, LudoData data)
    {
        _folder = folder;
        Data = data;
    }

    public LudoData Data { get; }

    public List<IHost> Silos { get; } = [];

    /// <summary><paramref name="count"/> silos, each with <paramref name="services"/> (called once a silo) beside the data.</summary>
    public static async Task<SqliteSilos> StartAsync(int count, string clusterId, Action<LudoData, IServiceCollection>? services = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ludo-silos-" + Guid.NewGuid().ToString("N"));
        var silos = new SqliteSilos(folder, await LudoData.OpenAsync(new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = folder }, TimeProvider.System));
        for (int i = 0; i < count; i++)
        {
            silos.Silos.Add(await ClusterHosting.StartSiloAsync(
                silos.Data, new ClusterSettings { ClusterId = clusterId, SiloPort = FreePort.Tcp() },
                services is null ? null : collection => services(silos.Data, collection)));
        }
        return silos;
    }

    /// <summary>Stops silo <paramref name="index"/> (its grains go with it) and takes it off the list.</summary>
    public async Task StopAsync(int index)
    {
        IHost silo = Silos[index];
        Silos.RemoveAt(index);
        await silo.StopAsync();
        silo.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (IHost silo in Silos)
        {
            await silo.StopAsync();
            silo.Dispose();
        }
        await Data.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
