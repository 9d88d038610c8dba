using Ludo.TestSupport;

namespace Ludo.EndToEnd.Tests;

/// <summary>The paid match scenarios with the server keeping its data in SQLite in a fresh folder.</summary>
public sealed class SqlitePaidMatchTests(VirtualDisplay display) : PaidMatchScenarios(display), IClassFixture<VirtualDisplay>
{
    protected override Task<string?> DatabaseAsync() => Task.FromResult<string?>(null);
}
