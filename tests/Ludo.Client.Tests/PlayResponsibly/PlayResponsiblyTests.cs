/*
 * Drives the player's own limits through a signed-in lobby client and its backend. The first class
 * types limits into the screen and reads the service's answers; the other two write a limit
 * straight into the backend's data and reopen the lobby so that the client shows its effect. Each
 * test gets its own client from InitializeAsync and must sign in before it touches a limit.
 * Waiting is done with RunUntilAsync, and play time passes through Host.Advance.
 */
using System.Diagnostics.CodeAnalysis;

using Ludo.Client.PlayResponsibly;
using Ludo.Client.Settings;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Data;
using Ludo.Data.Compliance;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.PlayResponsibly;

/// <summary>The "Play responsibly" screen against the real servers: a limit lowered applies at once, one raised waits a day.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class PlayResponsiblyTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    public async Task InitializeAsync() => _client = await LobbyHarness.StartInLobbyAsync();

    public async Task DisposeAsync() => await _client.DisposeAsync();

    /// <summary>
    /// Enters a value in the field named after the limit, presses its button and returns the
    /// message shown, or an empty text if there is none. For "weeklyDeposit" the nodes are
    /// weeklyDepositInput and weeklyDepositSetButton.
    /// </summary>
    private async Task<string> SetAsync(PlayResponsiblyView view, string limit, string value)
    {
        MessageView.On(_client.Host.Stage)?.hide();
        // The previous answer must be gone first, or the wait after the click would end on it and
        // return the old text. A message view that does not exist yet counts as gone.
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
        // Two things must have happened: the limits have arrived, and the settings sheet that led
        // here is closed or absent.
        await _client.RunUntilAsync(() => view.Limits is not null && SettingsSheet.On(_client.Host.Stage)?.Node.ActiveSelf != true, "the limits");
        Assert.Equal("You have set no limits.", view.Summary.Text);

        Assert.Equal("Your limit applies now.", await SetAsync(view, "weeklyDeposit", "500"));
        Assert.Equal("Weekly deposit ₹500", view.Summary.Text);
        // 1000 is looser than the 500 in force, so it only waits. The summary therefore still
        // shows ₹500, with one looser limit counted as pending.
        Assert.Equal("A looser limit applies after 24 hours.", await SetAsync(view, "weeklyDeposit", "1000"));
        Assert.Equal("Weekly deposit ₹500 · 1 looser limit(s) waiting a day", view.Summary.Text);
        // A break of 2 hours is below the 24-hour minimum, so the answer states the allowed range.
        // Only its beginning is compared.
        Assert.StartsWith("A break lasts from 24 hours", await SetAsync(view, "coolOff", "2"), StringComparison.Ordinal);
    }
}

/// <summary>The session reminder the player chose speaks after that many minutes of play, and again as long after.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class SessionReminderTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    public async Task InitializeAsync() => _client = await LobbyHarness.StartInLobbyAsync();

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public async Task A_reminder_of_two_minutes_speaks_at_two_and_four_minutes_and_not_before()
    {
        await _client.SignInAsync("9876560002");
        LudoData data = _client.Backend.Services.GetRequiredService<LudoData>();
        // The limit is written into the backend's data without using the screen, so the client
        // does not know of it until the lobby is opened again below.
        await data.Limits.SetAsync(_client.Player.User!.id, PlayerLimit.SessionReminder, 2);
        _client.OpenLobby();
        SessionReminder reminder = _client.Host.Stage.PersistentRoot.Find(SessionReminder.NodeName)!.GetBehaviour<SessionReminder>()!;
        await _client.RunUntilAsync(() => reminder.Minutes == 2, "the reminder's limit");
        // Clears whatever message is showing, so that the checks below see only what the reminder
        // says.
        MessageView.On(_client.Host.Stage)?.hide();
        _client.Host.Advance(1);

        // With the second above, about 61 seconds have been played, which is short of the 120 that
        // two minutes need.
        _client.Host.Advance(60);
        Assert.NotEqual(SessionReminder.Text(2), _client.ShownMessage());
        // Now about 122 seconds have passed, just beyond the first reminder.
        _client.Host.Advance(61);
        Assert.Equal(SessionReminder.Text(2), _client.ShownMessage());
        // The first reminder is hidden so that the next check needs a newly shown message. Another
        // 121 seconds bring the total to about 243, beyond the 240 of the second one.
        MessageView.On(_client.Host.Stage)?.hide();
        _client.Host.Advance(121);
        Assert.Equal(SessionReminder.Text(4), _client.ShownMessage());
    }
}

/// <summary>The lobby says so while paid tables are closed to the player by their own break.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class PaidPlayNoticeTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    public async Task InitializeAsync() => _client = await LobbyHarness.StartInLobbyAsync();

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public async Task A_running_break_shows_on_the_lobby_with_its_end()
    {
        await _client.SignInAsync("9876560003");
        // The note must be hidden before the break is set; otherwise its later appearance would
        // prove nothing.
        Assert.False(_client.Host.Find(PlayResponsiblyFeature.NoticeName).ActiveSelf);
        LudoData data = _client.Backend.Services.GetRequiredService<LudoData>();
        // The end is reckoned from the backend's clock, not the machine's, because the two may
        // differ. It is stored in Unix milliseconds.
        long until = _client.Backend.Clock.GetUtcNow().AddHours(48).ToUnixTimeMilliseconds();
        await data.Limits.SetAsync(_client.Player.User!.id, PlayerLimit.CoolOffUntil, until);

        // The lobby is opened again because the break was written behind the client's back.
        _client.OpenLobby();
        await _client.RunUntilAsync(() => _client.Host.Find(PlayResponsiblyFeature.NoticeName).ActiveSelf, "the lobby's note");
        // Only the fixed beginning is compared, which leaves the format of the end time open.
        Assert.StartsWith("You are taking a break from paid play until ", _client.Text(PlayResponsiblyFeature.NoticeName + "/Text"), StringComparison.Ordinal);
    }
}
