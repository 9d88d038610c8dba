/*
 * Drives the reward-video button in a signed-in lobby, with time supplied by the backend's clock.
 * A click starts a pause whose beginning is stored in the preferences, and the remaining time is
 * shown as text until it runs out. The test advances that clock by hand and steps frames until the
 * text follows, so the three minutes pass without real waiting.
 */
using Ludo.Client.Ads;
using Ludo.Client.Model;
using Ludo.Client.Tests.Lobby;

namespace Ludo.Client.Tests.Ads;

/// <summary>The lobby's reward-video button and its three-minute pause, on the servers' clock.</summary>
public sealed class RewardVideoButtonTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    /// <summary>
    /// xunit makes a new instance for each case, so every row of the theory starts its own servers
    /// and client too.
    /// </summary>
    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartInLobbyAsync();
        await _client.SignInAsync("9876543210");
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    private RewardVideoButton Button => _client.Host.Find("RewardVideoButton").Require<RewardVideoButton>();

    /// <summary>
    /// Milliseconds in: 3,725,000 is 3,725 s, or 1 h, 2 min and 5 s, shown as "1:2:05". Only the
    /// seconds are padded.
    /// </summary>
    [Theory]
    [InlineData(179_000, "0:2:59")]
    [InlineData(125_000, "0:2:05")]
    [InlineData(3_725_000, "1:2:05")]
    public void The_wait_reads_hours_minutes_and_padded_seconds(long left, string shown) =>
        Assert.Equal(shown, RewardVideoButton.Format(left));

    [Fact]
    public async Task Without_a_stored_time_the_button_is_usable_and_after_a_video_it_waits_three_minutes()
    {
        Assert.Equal("", _client.Text("RewardVideoTime"));
        Assert.True(Button.getCoinButton.Interactable);

        _client.Host.Click("RewardVideoButton");
        await _client.RunUntilAsync(() => _client.Text("RewardVideoTime") == "0:3:00", "the pause");
        _client.Backend.Clock.Advance(TimeSpan.FromSeconds(1));
        await _client.RunUntilAsync(() => _client.Text("RewardVideoTime") == "0:2:59", "the pause counting down");
        // The click during the pause must leave this stored time alone; rewriting it would start
        // the three minutes over.
        string stored = _client.Host.Preferences.GetString(Constants.PKeys.LAST_TIME_ONLOBBY);
        _client.Host.Click("RewardVideoButton");

        Assert.Equal(stored, _client.Host.Preferences.GetString(Constants.PKeys.LAST_TIME_ONLOBBY));
        Assert.False(Button.getCoinButton.Interactable);
        // With 2:59 left, three minutes more carries the clock past the end.
        _client.Backend.Clock.Advance(TimeSpan.FromMinutes(3));
        await _client.RunUntilAsync(() => _client.Text("RewardVideoTime") == "", "the end of the pause");
        // No ad network reports a video ready, so the button stays unusable.
        Assert.False(Button.getCoinButton.Interactable);
    }
}
