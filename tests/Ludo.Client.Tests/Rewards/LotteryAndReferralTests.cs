/*
 * Takes a signed-in player through the lottery claim, the daily wheel and the referral screens.
 * The lottery test prepares its history straight in the servers' database, moves the backend's
 * clock on a day and reopens the lobby, so that the prize is offered as it would be to a real
 * winner. RewardsFeature.Quiet governs whether the lobby brings up its rewards unasked: the tests
 * that expect them switch it off before opening the lobby. Replies arrive while the harness runs,
 * so results are polled before they are asserted.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

using Ludo.Client.Platform;
using Ludo.Client.Rewards;
using Ludo.Client.Rewards.DailyBonus;
using Ludo.Client.Rewards.Draws;
using Ludo.Client.Rewards.Referral;
using Ludo.Client.Rewards.Spinner;
using Ludo.Client.Rewards.Tickets;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Data;
using Ludo.Data.Escrow;
using Ludo.Engine;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.Rewards;

/// <summary>The lottery's prize claim and the referral screens on the lobby, headless, against the real servers.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class LotteryAndReferralTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    /// <summary>
    /// Read through the host each time, so it stays right after a lobby is reopened.
    /// </summary>
    private Stage Stage => _client.Host.Stage;

    public async Task InitializeAsync() => _client = await LobbyHarness.StartInLobbyAsync();

    public async Task DisposeAsync() => await _client.DisposeAsync();

    [Fact]
    public async Task Yesterdays_winner_is_offered_the_claim_before_the_wheel_and_the_prize_reaches_the_wallet_once()
    {
        await _client.SignInAsync("9876550001", "Mr Winner");
        long me = _client.Player.User!.id;
        LudoData data = _client.Backend.Services.GetRequiredService<LudoData>();
        // The deposit equals the stake lost below, which leaves the wallet empty; the 50 seen at
        // the end is therefore the prize alone.
        var order = await data.Payments.CreateAsync(me, 10_000);
        // The payment has to be reported as paid before the hold, since the stake is taken from
        // this money.
        await data.Payments.ReportAsync(order.OrderId, paid: true, "txn-1");
        // Yesterday's bet: a match the player lost, its stake held and then settled to the house. A hold left open
        // would belong to no running game server, and the server's take-over refunds such a room.
        await data.Escrow.HoldAsync("room-1", [new RoomStake(me, 10_000)]);
        // The empty list names nobody to pay, so the whole stake is lost and the room is closed.
        await data.Escrow.SettleAsync("room-1", []);
        _client.Backend.Clock.Advance(TimeSpan.FromDays(1));
        // Marks the daily bonus as already shown in this session, so that its ladder does not get
        // in ahead of the lottery claim.
        _client.Session.dailyBonusShown = true;
        RewardsFeature.Quiet(Stage, false);

        _client.OpenLobby();
        await _client.RunUntilAsync(() => LotteryClaimView.On(Stage)?.IsShowing == true, "the lottery prize's claim");
        Assert.Equal("₹ 50", LotteryClaimView.On(Stage)!.prizeText.Text);
        _client.Host.Click("LotteryClaimButton");
        await _client.RunUntilAsync(() => LotteryClaimView.On(Stage)!.IsShowing == false, "the claim to close");
        // The dialog's closing does not prove the payment, so the wallet is waited for separately.
        await _client.RunUntilAsync(() => _client.Player.Wallet?.totalAmount == 50m, "the prize in the wallet");

        // No wheel may have been created so far: the claim takes its turn first.
        Assert.Null(DailySpinnerView.On(Stage));
        var lines = await data.Ledger.StatementAsync(me);
        // The ledger is the proof that the prize was paid once; the wallet's total alone would not
        // show how it came about.
        Assert.Single(lines, line => line.TransactionKind == "lottery-prize");

        // The new day's sign-in after the clock's jump offers the day's bonus too; it is not what this test looks at.
        RewardsFeature.Quiet(Stage, true);
        DailyBonusView.On(Stage)?.Node.SetActive(false);
        _client.Host.Click(LotterySliderInfo.NodeName);
        // A missing name or label gives null here, which fails the comparison instead of throwing.
        Assert.Equal("Mr Winner", LotteryView.On(Stage)!.winnersContainer.Find("FullName")?.GetBehaviour<Engine.UI.Label>()?.Text);
        _client.Host.Click("LotteryCheckDrawButton");
        await _client.RunUntilAsync(() => DrawCheckView.On(Stage)?.IsShowing == true, "the draw's check");
        // The verdict comes from the draw's own check screen, so the test also covers the player's
        // way of verifying a finished draw.
        Assert.Equal(DrawCheckView.Verified, _client.Text("DrawCheckVerdict"));
    }

    [Fact]
    public async Task The_lottery_and_wheel_replies_of_a_lobby_that_went_meanwhile_are_dropped_without_a_failure()
    {
        await _client.SignInAsync("9876550021");
        RewardsFeature.Quiet(Stage, false);
        // The first lobby asks for the lottery and is replaced before its reply comes, as on a quick return from a match.
        _client.OpenLobby();
        // Nothing runs between the two openings, so the first lobby's requests are still
        // unanswered when it is replaced.
        _client.OpenLobby();
        await _client.RunUntilAsync(() => LotterySliderInfo.On(Stage)?.lotteryInfo is not null, "the new lobby's lottery");
        await _client.RunUntilAsync(() => DailySpinnerView.On(Stage)?.IsShowing == true, "the new lobby's wheel");
        // One more second after the new lobby has settled gives late replies for the old one time
        // to arrive.
        _client.Host.Advance(1);

        // A failure in work queued for the main thread is written to the log, so the log is where
        // a badly handled reply would show.
        Assert.DoesNotContain(Stage.Log.Recent, line => line.Text.Contains("Main-thread work failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_code_is_copied_and_shared_through_the_clipboard_and_the_statement_starts_empty()
    {
        await _client.SignInAsync("9876550002");
        // The referral code is simply the user's id in plain digits, formatted independently of
        // the machine's culture.
        string code = _client.Player.User!.id.ToString(CultureInfo.InvariantCulture);

        _client.Host.Click("ReferTab");
        Assert.Equal(code, _client.Text("ReferCodeText"));
        _client.Host.Click("ReferCopyButton");
        // Copying puts the bare code on the clipboard, while sharing below replaces it with a
        // whole message that ends in the code.
        Assert.Equal((code, RewardTexts.Copied), (_client.Host.Clipboard.GetText(), _client.Text("ReferCopiedText")));
        _client.Host.Click("ReferShareButton");
        Assert.EndsWith("Use my REFER CODE (" + code + ")", _client.Host.Clipboard.GetText(), StringComparison.Ordinal);
        Assert.Equal(ClipboardShareSheet.Copied, ToastView.On(Stage)!.txt.Text);

        _client.Host.Click("ReferEarningsButton");
        // The texts below are filled from the reply, so they are read only once it is there.
        await _client.RunUntilAsync(() => ReferralEarnView.On(Stage)?.referralRes is not null, "the referral statement");
        Assert.Equal(("Friends joined: 0", "₹0"), (_client.Text("ReferralUsersText"), _client.Text("ReferralEarningsText")));
        Assert.True(_client.Host.Find("ReferralEmptyText").ActiveSelf);
    }
}
