/*
 * Runs the brief "Cash added" notice in a real window and saves a picture at each stage. The
 * notice is handed to the push service directly, first over the bare lobby and then with the
 * wallet open, where it has to queue until the wallet closes.
 */
using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Scripted;
using Ludo.Client.Services.Push;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Services.Push;

/// <summary>A deposit's "Cash added" notice in a real window: over the lobby at once, and after the wallet the player has open.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class NoticeWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [Fact]
    public async Task The_cash_added_notice_shows_over_the_lobby_and_waits_while_the_wallet_is_open()
    {
        await using var backend = await LobbyHarness.BackendAsync();
        await WindowedGame.RunAsync(display, backend, async game =>
        {
            await ScriptedAccount.SignInAsync(game.Driver, game.Client.Player, "9876530101");
            NotificationShortView notice = NotificationShortView.On(game.Stage)!;
            game.Client.Push.Received(PushMessages.CashAdded());
            // No frame passes between the two calls, so the notice has to show within Received
            // itself.
            Assert.True(notice.IsShowing);
            await game.SaveAsync("notice-over-lobby.png");
            // The first notice has to be gone before the second arrives, or the later checks could
            // not tell them apart.
            await game.Driver.UntilAsync(() => !notice.IsShowing, "the notice to go");

            WalletView wallet = WalletView.show(WalletContext.Of(LobbyView.On(game.Stage)!))!;
            await game.Driver.SettleAsync(1);
            game.Client.Push.Received(PushMessages.CashAdded());
            await game.SaveAsync("notice-waits-behind-wallet.png");
            Assert.Equal((false, 1), (notice.IsShowing, notice.Waiting));

            wallet.close();
            // The queue is looked at again on the next frame, not inside close.
            await game.Driver.NextFrameAsync();
            Assert.Equal((true, 0), (notice.IsShowing, notice.Waiting));
            await game.SaveAsync("notice-after-wallet.png");
        });
    }
}
