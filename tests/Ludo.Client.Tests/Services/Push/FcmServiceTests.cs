/*
 * Follows push notices from their arrival to what the player sees and can do. Some are stored and
 * swept out by the real backend, others are handed straight to Push.Received. A notice ends up
 * either in the brief NotificationShortView, which leaves by itself and queues while something
 * covers the lobby, or in the NotificationView dialog, whose positive button acts on the notice's
 * data.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Services.Push;
using Ludo.Client.Tests.Lobby;
using Ludo.Data;
using Ludo.Data.Notices;
using Ludo.GameServer.Sessions;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.Services.Push;

/// <summary>The push service against the real servers: the device registers its topics, a notification shows and acts.</summary>
public sealed class FcmServiceTests
{
    [Fact]
    public async Task After_sign_in_the_device_joins_its_topics_and_a_notice_opens_the_wallet_from_its_dialog_while_a_deposit_passes_by()
    {
        await using var client = await LobbyHarness.StartInLobbyAsync();
        await client.SignInAsync("9876510071");
        LudoData data = client.Backend.Services.GetRequiredService<LudoData>();
        long player = client.Player.User!.id;
        // The lobby's post of the token and the push service's post of its topics have both been answered.
        await client.RunUntilAsync(() => client.Host.Stage.Log.Recent.Count(line => line.Text.Contains("api/v1/fcm", StringComparison.Ordinal)) >= 2, "the device's registration");
        // Both sides are sorted the same way because the order of topics carries no meaning here.
        Assert.Equal(client.Client.Push.JoinedTopics.Order(StringComparer.Ordinal), await data.Notices.TopicsAsync(player));

        var wallet = new Dictionary<string, string> { ["open"] = "wallet" };
        // This notice and the promotion below carry the same data, so it is the topic that sends
        // the deposit to the brief view and the promotion to the dialog.
        await data.Notices.SendAsync(player, new NoticeMessage(NoticeTopics.Wallet, "Cash added", "₹100.00 has been added to your wallet.", wallet));
        LiveDelivery delivery = client.Backend.Services.GetRequiredService<LiveDelivery>();
        // The sweep is run by hand so that the stored notice goes out now, without waiting for the
        // delivery's timer.
        await delivery.SweepAsync(CancellationToken.None);
        await client.RunUntilAsync(() => NotificationShortView.On(client.Host.Stage)!.IsShowing, "the deposit's notice");
        // Without this check a deposit that also opened the dialog would go unnoticed, and the
        // later wait for the promotion could be met by the wrong notice.
        Assert.False(NotificationView.On(client.Host.Stage)!.IsShowing);

        await data.Notices.SendAsync(player, new NoticeMessage(NoticeTopics.Promotion, "Diwali bonus", "10% more on deposits today.", wallet));
        await delivery.SweepAsync(CancellationToken.None);
        NotificationView dialog = NotificationView.On(client.Host.Stage)!;
        await client.RunUntilAsync(() => dialog.IsShowing, "the notification");
        Assert.Equal("Diwali bonus\n10% more on deposits today.", dialog.messageText.Text);
        client.Host.Advance(0.5);
        client.Host.Click("NotificationPositiveButton");

        Assert.False(dialog.IsShowing);
        Assert.True(WalletView.On(client.Host.Stage)?.IsShowing);
    }

    [Fact]
    public async Task A_notice_with_nothing_to_act_on_waits_while_the_sign_in_panel_covers_the_lobby_then_shows_briefly_and_goes()
    {
        await using var client = await LobbyHarness.StartInLobbyAsync();
        var message = PushMessages.Notice("Maintenance", "Tonight at 2 am.");
        Assert.True(LogInView.On(client.Host.Stage)!.IsShowing);

        client.Client.Push.Received(message);
        NotificationShortView brief = NotificationShortView.On(client.Host.Stage)!;
        // The same five seconds end a notice that is on show further down, so this proves that
        // time spent waiting does not use up the showing time.
        client.Host.Advance(5);
        Assert.Equal((false, 1), (brief.IsShowing, brief.Waiting));
        LogInView.On(client.Host.Stage)!.hide();
        // One frame after the panel hides is enough for the queue to move: Waiting drops from 1 to
        // 0 as the notice shows.
        client.Host.Step();
        Assert.Equal(("Maintenance\nTonight at 2 am.", true, 0), (brief.messageText.Text, brief.IsShowing, brief.Waiting));
        client.Host.Advance(5);

        Assert.False(brief.IsShowing);
        Assert.False(NotificationView.On(client.Host.Stage)!.IsShowing);
    }

    [Fact]
    public async Task A_notice_that_comes_during_a_match_waits_for_the_lobby()
    {
        await using var client = await LobbyHarness.StartInLobbyAsync();
        await client.SignInAsync("9876510091");
        // Loading the board takes the player out of the lobby while keeping the session signed in.
        client.Host.LoadScene(Ludo.Client.Match.Board.BoardScene.Name);
        client.Client.Push.Received(PushMessages.CashAdded());
        // The view is looked up on the board and the same reference is used after the lobby
        // reopens, so it has to outlive the scene change.
        NotificationShortView brief = NotificationShortView.On(client.Host.Stage)!;
        client.Host.Advance(5);
        Assert.Equal((false, 1), (brief.IsShowing, brief.Waiting));
        client.OpenLobby();
        await client.RunUntilAsync(() => brief.IsShowing, "the notice over the lobby");
        Assert.Equal("Cash added\n₹100.00 has been added to your wallet.", brief.messageText.Text);
    }

    [Fact]
    public async Task A_table_invitation_opens_the_table_selection_from_its_dialog()
    {
        await using var client = await LobbyHarness.StartInLobbyAsync();
        await client.SignInAsync("9876510081");
        var data = new Protocol.Messages.KXObject();
        data.PutUtfString("players", "2");
        data.PutUtfString("id", "1");
        // No topic is given; the data alone makes this a notice to act on, unlike the maintenance
        // notice, which has neither and shows briefly.
        var message = PushMessages.Notice("Join a table", "Two players are waiting.", data: data);

        client.Client.Push.Received(message);
        client.Host.Advance(0.5);
        client.Host.Click("NotificationPositiveButton");

        // The click copies both values from the data as strings, before the selection itself has
        // appeared.
        Assert.Equal(("2", "1"), (client.Client.Push.players, client.Client.Push.gameId));
        // The node has to be active together with its parents, as a selection under a hidden panel
        // would not be visible to the player.
        await client.RunUntilAsync(
            () => client.Host.Stage.SceneRoot.FindBehaviours<Ludo.Client.Lobby.Selection.SelectionColor>().Any(selection => selection.Node.ActiveInHierarchy),
            "the table selection");
    }
}
