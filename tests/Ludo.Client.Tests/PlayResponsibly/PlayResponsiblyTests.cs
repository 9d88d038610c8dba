using System.Diagnostics.CodeAnalysis;

using Ludo.Client.PlayResponsibly;
using Ludo.Client.Settings;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;

namespace Ludo.Client.Tests.PlayResponsibly;

/// <summary>The "Play responsibly" screen against the real servers: a limit lowered applies at once, one raised waits a day.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class PlayResponsiblyTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    public async Task InitializeAsync() => _client = await LobbyHarness.StartInLobbyAsync();

    public async Task DisposeAsync() => await _client.DisposeAsync();

    private async Task<string> SetAsync(PlayResponsiblyView view, string limit, string value)
    {
        MessageView.On(_client.Host.Stage)?.hide();
        await _client.RunUntilAsync(() => MessageView.On(_client.Host.Stage)?.IsShowing != true, "the last answer to go");
        await _client.Driver.TypeIntoAsync(limit + "Input", value);
        _client.Host.Click(limit + "SetButton");
        await _client.RunUntilAsync(() => MessageView.On(_client.Host.Stage)?.IsShowing == true, "the service's answer");
        return _client.ShownMessage() ?? "";
    }

    [Fact]
    public async Task The_screen_sets_a_weekly_deposit_limit_at_once_and_says_a_raise_waits_a_day()
    {
        await _client.SignInAsync("9876560001");
        _client.Host.Click("SettingsTab");
        _client.Host.Click("PlayResponsiblyButton");
        PlayResponsiblyView view = PlayResponsiblyView.On(_client.Host.Stage)!;
        await _client.RunUntilAsync(() => view.Limits is not null && SettingsSheet.On(_client.Host.Stage)?.Node.ActiveSelf != true, "the limits");
        Assert.Equal("You have set no limits.", view.Summary.Text);

        Assert.Equal("Your limit applies now.", await SetAsync(view, "weeklyDeposit", "500"));
        Assert.Equal("Weekly deposit ₹500", view.Summary.Text);
        Assert.Equal("A looser limit applies after 24 hours.", await SetAsync(view, "weeklyDeposit", "1000"));
        Assert.Equal("Weekly deposit ₹500 · 1 looser limit(s) waiting a day", view.Summary.Text);
        Assert.StartsWith("A break lasts from 24 hours", await SetAsync(view, "coolOff", "2"), StringComparison.Ordinal);
    }
}
