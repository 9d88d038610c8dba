using Ludo.TestSupport;

namespace Ludo.EndToEnd.Tests;

/// <summary>The paid match scenarios with the server on a fresh database of a throw-away PostgreSQL cluster.</summary>
public sealed class PostgresPaidMatchTests(PostgresCluster cluster, VirtualDisplay display)
    : PaidMatchScenarios(display), IClassFixture<PostgresCluster>, IClassFixture<VirtualDisplay>
{
    protected override async Task<string?> DatabaseAsync() => await cluster.CreateDatabaseAsync();
}
