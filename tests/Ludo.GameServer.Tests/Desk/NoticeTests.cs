/*
 * Runs one notice scenario from start to finish against a started host, three players with
 * different device topics and an operator's browser. The operator posts a promotion on the back
 * office page; the test then reads each player's socket to see who gets it, and signs the offline
 * player in twice to show that the second sign-in brings nothing. A last part skips the page and
 * sends a wallet notice to one player through the data layer. Order matters, because each check
 * that nothing arrives relies on the notices before it having been read already.
 */
using Ludo.Data.Notices;
using Ludo.GameServer.Sessions;
using Ludo.GameServer.Tests.Sockets;
using Ludo.Protocol.Messages;
using Ludo.TestSupport.Browser;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Desk;

/// <summary>An operator's broadcast reaches each player on the topic once: live while online, at the next sign-in otherwise.</summary>
public sealed class NoticeTests(HeadlessBrowser browser) : IClassFixture<HeadlessBrowser>
{
    /// <summary>Pings and reads up to the answer; fails on a notification in between.</summary>
    private static async Task NoNoticeBeforePongAsync(TestClient client)
    {
        // The ping bounds the wait: a check for silence needs no timeout, since reading stops at
        // the answer. Events other than a notification are read and dropped on the way.
        client.Send(SystemCommands.PingPong);
        for (KXEvent next = await client.Next(); next.Command != SystemCommands.PingPong; next = await client.Next())
        {
            Assert.NotEqual(GameCommands.NotificationEvent, next.Command);
        }
    }

    [Fact]
    public async Task A_broadcast_reaches_the_online_player_live_and_the_offline_one_at_the_next_sign_in_once_each()
    {
        await using ServerHost host = await ServerHost.StartAsync(new() { ["GameServer:Desk:DeliveryCheckMilliseconds"] = "100" });
        (long online, string onlineToken) = await host.CreatePlayerAsync("9000000011", 0m);
        (long offline, string offlineToken) = await host.CreatePlayerAsync("9000000012", 0m);
        (long quiet, string quietToken) = await host.CreatePlayerAsync("9000000013", 0m);
        // Only the first two devices list the promotion topic, which is why the page later reports
        // 2 players although three exist.
        await host.Data.Notices.RegisterDeviceAsync(online, "device-a", [NoticeTopics.JoinGame, NoticeTopics.Promotion, "Desktop1.0"]);
        await host.Data.Notices.RegisterDeviceAsync(offline, "device-b", [NoticeTopics.Promotion]);
        await host.Data.Notices.RegisterDeviceAsync(quiet, "device-c", []);
        await using var first = await TestClient.ConnectAsync(host.TcpPort);
        await first.LoginAsync(onlineToken);

        var staff = new OperatorInBrowser(host, browser);
        await staff.SignInAsync();
        staff.Open("ops/notices");
        staff.Fill("/ops/notices", new Dictionary<string, string>
        {
            ["topic"] = NoticeTopics.Promotion, ["title"] = "Diwali bonus", ["body"] = "Play today for a 10% bonus.", ["click"] = "https://example.in/diwali",
        });
        Assert.Equal("Sent to 2 player(s).", staff.Text("#sent"));
        staff.Screenshot("ops-notice-broadcast");

        KXEvent live = await first.Expect(GameCommands.NotificationEvent);
        Assert.Equal("Diwali bonus", live.Data.GetKXObject("notification").GetUtfString("title"));
        Assert.Equal("https://example.in/diwali", live.Data.GetKXObject("data").GetUtfString("click"));
        // The live copy has been read by now, so a sweep run by hand would bring a second copy
        // before the pong if the notice still counted as undelivered.
        await host.Services.GetRequiredService<LiveDelivery>().SweepAsync(CancellationToken.None);
        await NoNoticeBeforePongAsync(first);

        // The block closes this connection before the same player signs in again below, so the
        // later silence is that of a new sign-in.
        await using (var second = await TestClient.ConnectAsync(host.TcpPort))
        {
            await second.LoginAsync(offlineToken);
            Assert.Equal("Play today for a 10% bonus.", (await second.Expect(GameCommands.NotificationEvent)).Data.GetKXObject("notification").GetUtfString("body"));
        }
        await using var again = await TestClient.ConnectAsync(host.TcpPort);
        await again.LoginAsync(offlineToken);
        await NoNoticeBeforePongAsync(again);
        await using var third = await TestClient.ConnectAsync(host.TcpPort);
        await third.LoginAsync(quietToken);
        await NoNoticeBeforePongAsync(third);

        var cashAdded = new NoticeMessage(NoticeTopics.Wallet, "Cash added", "₹100.00 has been added to your wallet.", new Dictionary<string, string>());
        // The third argument identifies the occasion: the first send returns a value, and
        // repeating the same player and key returns null and must deliver nothing. The player's
        // device did not list the wallet topic, yet a notice addressed to the player is expected
        // to arrive.
        Assert.NotNull(await host.Data.Notices.SendAsync(online, cashAdded, "deposit:1"));
        Assert.Null(await host.Data.Notices.SendAsync(online, cashAdded, "deposit:1"));
        Assert.Equal("wallet", (await first.Expect(GameCommands.NotificationEvent)).Data.GetUtfString("topic"));
        await NoNoticeBeforePongAsync(first);
    }
}
