using System.Diagnostics;

using Ludo.Data;
using Ludo.EndToEnd.Tests.Servers;
using Ludo.EndToEnd.Tests.Soak;
using Ludo.TestSupport;

using Xunit.Abstractions;

namespace Ludo.EndToEnd.Tests.Cluster;

/// <summary>
/// Three real servers forming one cluster on PostgreSQL, two players signed in on different servers at one paid
/// table: the server hosting their room is killed with SIGKILL mid-match; the room goes on on another server, the
/// player whose server died signs in at the next one, both go back to the board (within five seconds of that sign-in:
/// the room is taken over as soon as the cluster declares its server dead), the match reaches its result, and the
/// ledger shows one hold of both stakes and one close paying the one prize.
/// </summary>
public sealed class ClusterMatchResumeTests(PostgresCluster postgres, ITestOutputHelper output) : IClassFixture<PostgresCluster>, IAsyncLifetime
{
    private static readonly TimeSpan ResumeBound = TimeSpan.FromSeconds(5);
    private List<ServerProcess> _servers = [];

    public async Task InitializeAsync() => _servers = await ClusterServers.StartAsync(await postgres.CreateDatabaseAsync(), 3);

    public Task DisposeAsync() => ClusterServers.StopAsync(_servers);

    [Fact]
    public Task A_paid_match_whose_server_is_killed_goes_on_on_another_server_and_pays_once() =>
        ClusterServers.ReportingAsync(_servers, output, KillMidMatchAsync);

    private async Task KillMidMatchAsync()
    {
        await using ClusterMatch match = await ClusterMatch.StartAsync(_servers);
        await Task.Delay(TimeSpan.FromSeconds(2));
        long killedAt = Stopwatch.GetTimestamp();
        await _servers[0].KillAsync();

        SoakPlayer first = match.First;
        await match.UntilAsync(() => first.SignInAfter(killedAt) is { } back && first.BoardAfter(back) is not null, "the board of the resumed match");
        long signedIn = first.SignInAfter(killedAt)!.Value;
        TimeSpan signIn = Stopwatch.GetElapsedTime(killedAt, signedIn);
        TimeSpan resumed = Stopwatch.GetElapsedTime(signedIn, first.BoardAfter(signedIn)!.Value);
        output.WriteLine($"the player of the killed server signed in again {signIn.TotalSeconds:0.0} s after the kill and had the board {resumed.TotalSeconds:0.0} s later");
        Assert.True(resumed < ResumeBound, $"The match resumed {resumed.TotalSeconds:0.0} s after the player signed in again.");
        await match.FinishAsync();
        output.WriteLine($"result {Stopwatch.GetElapsedTime(killedAt).TotalSeconds:0.0} s after the kill");
        Assert.Contains(match.Room, match.Record.ResumedRooms);

        await using LudoData data = await _servers[1].OpenDataAsync();
        await match.AssertPaidOnceAsync(data);
        Assert.Single(await data.Journal.ReadAsync(match.Room), line => line.Kind == "resume");
    }
}
