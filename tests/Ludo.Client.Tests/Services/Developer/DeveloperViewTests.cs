/*
 * Follows one signed-in player from the lobby's settings sheet to the developer screen and on to
 * the diagnostics scene, with servers running behind the client. The first half checks what the
 * screen saves to the preferences. The second asks for memory figures twice in the same open
 * scene, before and after the account is marked as a developer, so the only thing that changes is
 * the servers' record.
 */
using Ludo.Client.Model;
using Ludo.Client.Services.Developer;
using Ludo.Client.Tests.Lobby;
using Ludo.Data;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.Services.Developer;

/// <summary>The developer screen's saved settings and the diagnostics scene against the real servers.</summary>
public sealed class DeveloperViewTests
{
    [Fact]
    public async Task Saving_stores_an_empty_port_as_0_and_the_diagnostics_are_refused_until_the_operator_marks_the_account()
    {
        await using var client = await LobbyHarness.StartInLobbyAsync();
        await client.SignInAsync("9876510041");

        client.Host.Click("SettingsTab");
        // Gives the settings sheet time to slide in before a button on it is clicked.
        client.Host.Advance(0.5);
        client.Host.Click("SettingsSheet/Card/DeveloperButton");
        DeveloperView view = DeveloperView.On(client.Host.Stage)!;
        Assert.True(view.IsShowing);
        Assert.Equal(client.Session.tcpPort.ToString(System.Globalization.CultureInfo.InvariantCulture), view.tcpPort.Text);
        // One port is left empty and the other has spaces around it, to cover both ways the text
        // can differ from a plain number.
        view.udpPort.Text = "";
        view.wsPort.Text = " 81 ";
        view.updatePreferences();
        // The fallback of -1 tells a stored 0 from a key that was never written; " 81 " is saved
        // without its spaces.
        Assert.Equal((0, 81), (client.Host.Preferences.GetInt(Constants.PKeys.udpPort, -1), client.Host.Preferences.GetInt(Constants.PKeys.wsPort)));

        // The settings sheet slides away first.
        client.Host.Advance(0.5);
        client.Host.Click("DeveloperSceneButton");
        await client.RunUntilAsync(() => client.Host.Stage.SceneRoot.FindBehaviours<DeveloperSceneView>().Any(), "the diagnostics scene");
        DeveloperSceneView diagnostics = client.Host.Stage.SceneRoot.FindBehaviours<DeveloperSceneView>().Single();
        // The refusal arrives as text in the heap maximum's label, so any text there means the
        // servers have answered.
        await client.RunUntilAsync(() => diagnostics.Text("heapMaxText").Text.Length > 0, "the answer to the memory request");
        Assert.Equal("Diagnostics are for developer accounts.", diagnostics.Text("heapMaxText").Text);
        Assert.Equal("", diagnostics.Text("heapSizeText").Text);

        LudoData data = client.Backend.Services.GetRequiredService<LudoData>();
        // Marking a developer needs an operator's id, so one is created first.
        long staff = (await data.Operators.CreateAsync("dev.ops", "unused", "unused"))!.Value;
        await data.Developers.SetAsync(client.Player.User!.id, staff, developer: true);
        // No new sign-in happens in between, so the mark must take effect for the session already
        // open.
        client.Host.Click("HeapRefreshButton");
        await client.RunUntilAsync(() => diagnostics.Text("heapSizeText").Text.StartsWith("Heap Size: ", StringComparison.Ordinal), "the memory figures");
        Assert.EndsWith(" MB", diagnostics.Text("heapUsedText").Text, StringComparison.Ordinal);
    }
}
