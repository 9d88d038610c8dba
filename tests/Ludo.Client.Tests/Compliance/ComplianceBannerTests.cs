/*
 * Checks that the operator's compliance mode reaches the lobby, both when it is set before sign-in
 * and when it changes under a running client. The mode is written straight to the servers' data,
 * then read back through the banner node, its text and the add-cash button. A null banner in the
 * test data stands for cash mode: no banner, with adding cash offered.
 */
using Ludo.Client.Compliance;
using Ludo.Client.Lobby;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Data;
using Ludo.Data.Compliance;
using Ludo.GameServer.Sessions;
using Ludo.Protocol.MatchRecords;

using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Compliance;

/// <summary>
/// The lobby shows the operator's mode from the service's settings and hides adding cash outside "cash", and follows
/// the operator's switch while it runs.
/// </summary>
public sealed class ComplianceBannerTests
{
    [Theory]
    [InlineData(ComplianceMode.Cash, null)]
    [InlineData(ComplianceMode.ChipsOnly, ComplianceBanner.ChipsOnlyText)]
    [InlineData(ComplianceMode.WithdrawOnly, ComplianceBanner.WithdrawOnlyText)]
    public async Task The_lobby_shows_the_modes_banner_and_hides_adding_cash_when_it_is_off(ComplianceMode mode, string? banner)
    {
        await using var backend = await InProcessBackend.StartAsync(new() { Clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow()) });
        LudoData data = backend.Services.GetRequiredService<LudoData>();
        long operatorId = (await data.Operators.CreateAsync("asha.ops", "hash", "secret"))!.Value;
        await data.Policy.SetModeAsync(mode, operatorId, "test");
        // Declared after the backend, so it is disposed first; a client made beside a backend
        // leaves that backend running.
        await using var client = LobbyHarness.Beside(backend);
        await client.ConnectAsync();
        client.OpenLobby();
        await client.SignInAsync("9876540001");
        client.Host.Step();

        Assert.Equal(banner is not null, client.Host.Find(ComplianceBanner.NodeName).ActiveSelf);
        // In cash mode the hidden banner's label must be empty too, so no text of another mode
        // lingers in it.
        Assert.Equal(banner ?? "", client.Text(ComplianceBanner.NodeName + "/Text"));
        Assert.Equal(banner is null, client.Host.Find("AddCashButton").ActiveInHierarchy);
    }

    [Fact]
    public async Task A_running_lobby_follows_the_operators_switch_without_a_restart()
    {
        await using var backend = await InProcessBackend.StartAsync(new() { Clock = new FakeTimeProvider(TimeProvider.System.GetUtcNow()) });
        LudoData data = backend.Services.GetRequiredService<LudoData>();
        LiveDelivery delivery = backend.Services.GetRequiredService<LiveDelivery>();
        long operatorId = (await data.Operators.CreateAsync("asha.ops", "hash", "secret"))!.Value;
        await using var client = LobbyHarness.Beside(backend);
        await client.ConnectAsync();
        client.OpenLobby();
        await client.SignInAsync("9876540002");
        // Sweeps push a mode only when it changed since the previous round, so this first one
        // records the starting mode for the later ones to differ from.
        await delivery.SweepAsync(CancellationToken.None);
        client.Host.Step();
        Assert.False(client.Host.Find(ComplianceBanner.NodeName).ActiveSelf);

        // The order matters: the lobby starts in cash mode, so chips only and then cash makes each
        // round a real change.
        foreach ((ComplianceMode mode, string? banner) in new[] { (ComplianceMode.ChipsOnly, ComplianceBanner.ChipsOnlyText), (ComplianceMode.Cash, null) })
        {
            // Plants an empty game list as a marker: finding it null at the end of the round shows
            // that the switch made the lobby drop the list it held.
            LobbyView.On(client.Host.Stage)!.gameListClassicResponses = new GameListResponse { Games = [] };
            await data.Policy.SetModeAsync(mode, operatorId, "switch");
            await delivery.SweepAsync(CancellationToken.None);

            await client.RunUntilAsync(() => client.Host.Find(ComplianceBanner.NodeName).ActiveSelf == (banner is not null), "the banner of " + mode);
            Assert.Equal(banner ?? "", client.Text(ComplianceBanner.NodeName + "/Text"));
            Assert.Equal(banner is null, client.Host.Find("AddCashButton").ActiveInHierarchy);
            Assert.Null(LobbyView.On(client.Host.Stage)!.gameListClassicResponses);
        }
    }
}
