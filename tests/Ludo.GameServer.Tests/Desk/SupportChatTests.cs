/*
 * Follows one support conversation in both directions between a player's socket and the operator's
 * browser. The player's line is cleaned and echoed, appears in the inbox and is answered there;
 * the answer must arrive live once and then stand in the fetched history. The player then
 * disconnects, a second answer is written, and a new connection finds it by fetching. The waiting
 * mark on the operator's page is checked along the way, and the audit page at the end.
 */
using System.Text.Json;
using Ludo.GameServer.Sessions;
using Ludo.GameServer.Tests.Sockets;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Support;
using Ludo.TestSupport.Browser;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests.Desk;

/// <summary>A player writes to support over the realtime link and an operator answers from the back office in a real browser.</summary>
public sealed class SupportChatTests(HeadlessBrowser browser) : IClassFixture<HeadlessBrowser>
{
    private static KXObject Line(string text)
    {
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.SupportMessage, text);
        return param;
    }

    /// <summary>
    /// The list is one field of the event's JSON, so it is cut out as a node, turned back into text
    /// and read with the match options.
    /// </summary>
    private static ChatModel[] Conversation(KXEvent fetched) =>
        JsonSerializer.Deserialize<ChatModel[]>(fetched.Data.toJson()[ChatModel.ListKey]!.ToJsonString(), MatchJson.Options)!;

    [Fact]
    public async Task An_answer_reaches_the_live_link_once_and_an_offline_player_reads_it_with_the_next_fetch()
    {
        await using ServerHost host = await ServerHost.StartAsync(new() { ["GameServer:Desk:DeliveryCheckMilliseconds"] = "100" });
        (long playerId, string token) = await host.CreatePlayerAsync("9000000001", 0m);
        var client = await TestClient.ConnectAsync(host.TcpPort);
        await client.LoginAsync(token);

        // A blank line must get no echo. That is proved by the next step, where the first echo to
        // arrive belongs to the second line.
        client.Send(GameCommands.SupportChatPushRequest, Line("   "));
        // Covers the cleaning in one text: outer spaces are trimmed, the right-to-left override
        // U+202E is removed and the line break becomes a space.
        client.Send(GameCommands.SupportChatPushRequest, Line(" My deposit\u202E of ₹100\nis missing "));
        ChatModel echo = MatchJson.Read<ChatModel>((await client.Expect(GameCommands.SupportChatPushRequest)).Data.ToString());
        Assert.Equal("My deposit of ₹100 is missing", echo.message);
        Assert.Equal(playerId, echo.fromUser.id);
        Assert.False(echo.support);

        var staff = new OperatorInBrowser(host, browser);
        await staff.SignInAsync();
        staff.Open("ops/support");
        staff.Screenshot("ops-support-inbox");
        Assert.Contains("Waiting for an answer", staff.Text($"#conversation-{playerId}"), StringComparison.Ordinal);
        staff.Click($"#conversation-{playerId} a");
        staff.Fill($"/ops/support/{playerId}/answer", new Dictionary<string, string> { ["message"] = "We have found it; it is in your wallet now." });
        staff.Screenshot("ops-support-conversation");

        // The player's own lines come back under this same command, so the support flag picks out
        // the operator's answer.
        ChatModel answer = MatchJson.Read<ChatModel>((await client.Expect(GameCommands.SupportChatPushRequest, p => p.GetBool("support"))).Data.ToString());
        Assert.Equal("We have found it; it is in your wallet now.", answer.message);
        Assert.Equal(ChatUser.SupportDesk, answer.fromUser.id);
        Assert.Equal(playerId, answer.toUser.id);
        // After a sweep by hand, the very next event has to be the fetch reply; a repeated answer
        // would come before it and fail the command check.
        await host.Services.GetRequiredService<LiveDelivery>().SweepAsync(CancellationToken.None);
        client.Send(GameCommands.SupportChatFetchRequest);
        KXEvent next = await client.Next();
        Assert.Equal(GameCommands.SupportChatFetchRequest, next.Command);
        Assert.Equal([echo.message, answer.message], Conversation(next).Select(line => line.message));
        staff.Open($"ops/support/{playerId}");
        Assert.DoesNotContain("waiting", staff.Text("#lines"), StringComparison.Ordinal);
        // The link must be closed before the next answer is written, or that answer could be
        // delivered live and would not show as waiting.
        await client.DisposeAsync();

        staff.Fill($"/ops/support/{playerId}/answer", new Dictionary<string, string> { ["message"] = "Anything else?" });
        Assert.Contains("waiting", staff.Text("#lines"), StringComparison.Ordinal);
        await using var again = await TestClient.ConnectAsync(host.TcpPort);
        await again.LoginAsync(token);
        again.Send(GameCommands.SupportChatFetchRequest);
        ChatModel[] lines = Conversation(await again.Expect(GameCommands.SupportChatFetchRequest));
        // History runs oldest to newest, so the answer written while the player was away is the
        // last element.
        Assert.Equal("Anything else?", lines[^1].message);
        Assert.True(lines[^1].support);
        staff.Open("ops/audit");
        Assert.Contains("support-answer", staff.Text("body"), StringComparison.Ordinal);
    }
}
