/*
 * Runs account commands against a real server over TCP: profile, password change, daily bonus, a
 * heap report kept for developers and the lobby count, then the few commands answered before
 * login. ServerHost supplies the server and its data, while TestClient sends commands and waits
 * for replies. The first test is one script whose steps depend on their order: the bonus claimed
 * midway is why the later sign-in sees none due.
 */
using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Tests.Sockets;

public class AccountCommandTests
{
    [Fact]
    public async Task Profile_password_bonus_and_diagnostics_answer_a_signed_in_player()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        (long id, string token) = await host.CreatePlayerAsync("devi", 12.5m);
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);
        KXEvent offer = await client.Expect(GameCommands.DailyBonusEvent);
        Assert.True(offer.Data.GetBool("dailyBonus"));
        // The day named by the offer is sent back as the claim's id.
        int today = offer.Data.GetInt("day");

        client.Send(GameCommands.GetProfileInfoRequest);
        KXEvent profile = await client.Expect(GameCommands.ProfileEvent);
        Assert.Equal("devi", profile.Data.GetUtfString("userName"));
        Assert.Equal(12.5, profile.Data.GetDouble("chips"));

        var change = new KXObject();
        change.PutUtfString(ProtocolKeys.OldPassword, "a");
        change.PutUtfString(ProtocolKeys.NewPassword, "b");
        client.Send(GameCommands.PasswordChangeRequest, change);
        // The refusal comes back under the request's own command, told apart by its status and
        // message.
        KXEvent refused = await client.Expect(GameCommands.PasswordChangeRequest);
        Assert.False(refused.Data.GetBool("status"));
        Assert.False(string.IsNullOrEmpty(refused.Data.GetUtfString("message")));

        var claim = new KXObject();
        claim.PutInt(ProtocolKeys.Id, today);
        client.Send(GameCommands.BonusClaimRequest, claim);
        Assert.True((await client.Expect(GameCommands.BonusClaimRequest)).Data.GetBool("status"));
        // A granted claim is followed by a profile the client did not ask for.
        await client.Expect(GameCommands.ProfileEvent);
        // Repeating the same claim must fail, otherwise one day's bonus could be collected twice.
        client.Send(GameCommands.BonusClaimRequest, claim);
        Assert.False((await client.Expect(GameCommands.BonusClaimRequest)).Data.GetBool("status"));
        // Only growth is checked, so the test does not depend on the size of the bonus.
        Assert.True(await host.WalletAsync(id) > 12.5m);

        var heap = new KXObject();
        heap.PutUtfString(ProtocolKeys.Subscription, "true");
        client.Send(GameCommands.HeapMemoryRequest, heap);
        // The refusal uses the same event as the report, so the missing heapSize matters as much
        // as the false status.
        KXObject notForPlayers = (await client.Expect(GameCommands.HeapStreamEvent)).Data;
        Assert.False(notForPlayers.GetBool("status"));
        Assert.Equal(DeveloperTools.Refusal, notForPlayers.GetUtfString("message"));
        Assert.False(notForPlayers.ContainsKey("heapSize"));
        long staff = (await host.Data.Operators.CreateAsync("dev.ops", "unused", "unused"))!.Value;
        // The flag takes effect on the open connection: the same request now succeeds without a
        // new login.
        Assert.True(await host.Data.Developers.SetAsync(id, staff, developer: true));
        client.Send(GameCommands.HeapMemoryRequest, heap);
        Assert.True((await client.Expect(GameCommands.HeapStreamEvent)).Data.GetLong("heapSize") > 0);
        var lobby = new KXObject();
        lobby.PutUtfString(ProtocolKeys.Subscription, "_lobby_update");
        client.Send(GameCommands.LobbyDetail, lobby);
        Assert.Equal("1", (await client.Expect(GameCommands.LobbyUpdate)).Data.GetUtfString("users"));

        // Signing in again later the same day: the bonus is no longer offered as due.
        await using TestClient later = await TestClient.ConnectAsync(host.TcpPort);
        await later.LoginAsync(token);
        Assert.False((await later.Expect(GameCommands.DailyBonusEvent)).Data.GetBool("dailyBonus"));
    }

    [Fact]
    public async Task Nothing_but_sign_in_and_pings_is_answered_before_login()
    {
        await using ServerHost host = await ServerHost.StartAsync();
        await using TestClient client = await TestClient.ConnectAsync(host.TcpPort);
        // The greeting has to be taken first, because Next below looks at whichever message comes
        // next.
        await client.Expect(SystemCommands.Connection);
        client.Send(GameCommands.GetProfileInfoRequest);
        client.Send(GameCommands.GameListRequest);
        client.Send(SystemCommands.Register);
        // Next, unlike Expect, does not wait for a named command. A reply to either request sent
        // earlier would arrive first and fail this check.
        Assert.Equal(SystemCommands.RegisterError, (await client.Next()).Command);
        client.Send(SystemCommands.PingPong);
        Assert.Equal(SystemCommands.PingPong, (await client.Next()).Command);
    }
}
