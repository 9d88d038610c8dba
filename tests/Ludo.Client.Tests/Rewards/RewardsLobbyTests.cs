/*
 * Plays the daily bonus ladder and the wheel through a signed-in lobby client whose clock the test
 * moves. Each test gets its own harness from InitializeAsync, signs in through LadderAsync and
 * starts from the open ladder. Clicks go through named controls, and RunUntilAsync then runs the
 * client until the servers' replies and the animations have shown their effect.
 */
using System.Diagnostics.CodeAnalysis;

using Ludo.Client.Rewards.DailyBonus;
using Ludo.Client.Rewards.Draws;
using Ludo.Client.Rewards.Spinner;
using Ludo.Client.Tests.Lobby;
using Ludo.Engine;

namespace Ludo.Client.Tests.Rewards;

/// <summary>The daily bonus and the wheel on the lobby, headless on the virtual clock, against the real servers.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class RewardsLobbyTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    /// <summary>
    /// Read through the harness on each use, because _client is null until InitializeAsync has
    /// finished.
    /// </summary>
    private Stage Stage => _client.Host.Stage;

    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartInLobbyAsync();
        // Quiet is switched off before any sign-in, since LadderAsync waits for the ladder to open
        // by itself.
        Client.Rewards.RewardsFeature.Quiet(Stage, false);
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    private async Task<DailyBonusView> LadderAsync(string mobileNo)
    {
        await _client.SignInAsync(mobileNo);
        await _client.RunUntilAsync(() => DailyBonusView.On(Stage)?.IsShowing == true, "the daily bonus ladder");
        return DailyBonusView.On(Stage)!;
    }

    [Fact]
    public async Task The_ladder_shows_todays_step_and_claiming_it_raises_the_lobby_balance_with_flying_coins()
    {
        DailyBonusView ladder = await LadderAsync("9876530001");
        int today = _client.Session.lastDailyBonus!.GetInt("day");

        Assert.Equal(["+1", "+2", "+3", "+4", "+5", "+6", "+10"], ladder.chipsTexts.Select(text => text.Text));
        Assert.Equal(
            Enumerable.Range(1, DailyBonusView.Days).Select(day => day == today ? Colour.White : DailyBonusView.OtherDay),
            ladder.panels.Select(panel => panel.Tint));
        Assert.Equal(today, ladder.todayId);
        // Days count from 1, so day 3 reads chip index 2, and the range drops the plus sign: "+3"
        // becomes 3.
        decimal prize = decimal.Parse(ladder.chipsTexts[today - 1].Text[1..], System.Globalization.CultureInfo.InvariantCulture);

        _client.Host.Click("DailyBonusClaimButton");
        // The coins must be seen before their absence is awaited below; otherwise that last wait
        // could pass before the flight had begun.
        await _client.RunUntilAsync(() => _client.Host.Stage.SceneRoot.Find(CoinFlight.CoinName + "10") is not null, "the coins");
        // The total can equal the prize alone only because this mobile number is a new account
        // with nothing else in its wallet.
        await _client.RunUntilAsync(() => _client.Player.Wallet?.totalAmount == prize, "the balance after the claim");
        await _client.RunUntilAsync(() => _client.Text("ChipsText") == "₹" + prize, "the lobby's balance");
        await _client.RunUntilAsync(() => !ladder.IsShowing && _client.Host.Stage.SceneRoot.Find(CoinFlight.CoinName + "10") is null, "the coins' arrival");

        Assert.False(ladder.claimButton.Interactable);
    }

    [Fact]
    public async Task The_wheel_turns_onto_the_servers_segment_and_its_claim_proves_the_commitment()
    {
        DailyBonusView ladder = await LadderAsync("9876530002");
        // The wheel comes up only once the ladder is out of the way.
        ladder.hide();
        await _client.RunUntilAsync(() => DailySpinnerView.On(Stage)?.IsShowing == true, "the wheel after the ladder");
        DailySpinnerView spinner = DailySpinnerView.On(Stage)!;
        // The winning index is already known before the spin, so the turn only has to end on it.
        int win = spinner.winningIndex;

        _client.Host.Click("SpinnerSpinButton");
        // Stopping at half the spin time gives a rotation sample while the wheel is still moving.
        _client.Host.Advance(DailySpinnerView.SpinSeconds / 2);
        float midway = spinner.wheel.Rotation;
        await _client.RunUntilAsync(() => spinner.claim is not null, "the claim's reply");

        // The wheel turns towards negative angles, so midway it must have left 0 by at least one
        // degree and still be at least one degree short of its end.
        Assert.InRange(midway, DailySpinnerView.FinalAngle(win) + 1, -1);
        Assert.Equal(DailySpinnerView.FinalAngle(win), spinner.wheel.Rotation);
        // The remainder removes whole turns and keeps the negative sign in C#, so index 3 rests at
        // -108, not 252.
        Assert.Equal(-108f, DailySpinnerView.FinalAngle(3) % 360);
        Assert.Equal(win, spinner.claim!.win);
        Assert.False(spinner.spinButton.Interactable);
        spinner.checkDraw();
        Assert.Equal(DrawCheckView.Verified, DrawCheckView.On(Stage)!.verdict.Text);
    }
}
