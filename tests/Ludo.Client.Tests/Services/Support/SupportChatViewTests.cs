/*
 * Drives the support chat between a signed-in player and a staff operator on the real backend. A
 * sent line is not drawn locally: its bubble appears when the server pushes it back, and the
 * staff's reply takes the same road once the delivery sweep runs. Closing the view empties it, and
 * opening it again fetches the conversation.
 */
using Ludo.Client.Services.Support;
using Ludo.Client.Tests.Lobby;
using Ludo.Data;
using Ludo.GameServer.Sessions;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.Services.Support;

/// <summary>The support chat against the real servers: the player's lines come back as pushes, the staff's answers arrive live.</summary>
public sealed class SupportChatViewTests
{
    /// <summary>
    /// Padding stops at 15 characters. Below that the expected lengths here equal 34 minus the
    /// message's own, so a shorter line ends up longer: 14 gives 20 and 2 gives 32.
    /// </summary>
    [Theory]
    [InlineData("12345678901234", 20)]
    [InlineData("123456789012345", 15)]
    [InlineData("hi", 32)]
    public void A_short_line_is_padded_to_a_minimum_width(string message, int length) => Assert.Equal(length, ChatBox.Padded(message).Length);

    [Fact]
    public async Task A_line_shows_once_the_server_echoes_it_an_answer_arrives_on_the_left_and_reopening_shows_the_conversation_once()
    {
        await using var client = await LobbyHarness.StartInLobbyAsync();
        await client.SignInAsync("9876510031");
        LudoData data = client.Backend.Services.GetRequiredService<LudoData>();

        client.Host.Click("SupportTab");
        SupportChatView view = SupportChatView.On(client.Host.Stage)!;
        await client.RunUntilAsync(() => view.IsShowing, "the support chat");
        client.Host.TypeInto("SupportChatInput", "   ");
        client.Host.Click("SupportChatSendButton");
        // A line of blanks is not sent, and the input keeps its text, whereas a sent line clears
        // it.
        Assert.Equal("   ", view.messageIF.Text);
        client.Host.TypeInto("SupportChatInput", "My ₹100 deposit is missing");
        client.Host.Click("SupportChatSendButton");
        Assert.Equal("", view.messageIF.Text);
        // No bubble yet, as the echo has not come back.
        Assert.Empty(view.Bubbles);
        await client.RunUntilAsync(() => view.Bubbles.Count == 1, "the echo of the line");
        Assert.True(view.Bubbles[0].Own);
        Assert.Equal(ChatBox.OwnColour, view.Bubbles[0].LeftBox.Tint);

        // A reply is stored under an operator's id, so an operator has to exist first.
        long operatorId = (await data.Operators.CreateAsync("asha.ops", "unused", "unused"))!.Value;
        await data.Support.ReplyAsync(client.Player.User!.id, operatorId, "Found it, it is in your wallet.");
        // The servers run on the test's clock: the delivery's look is taken here rather than by its timer.
        await client.Backend.Services.GetRequiredService<LiveDelivery>().SweepAsync(CancellationToken.None);
        await client.RunUntilAsync(() => view.Bubbles.Count == 2, "the staff's answer");
        Assert.False(view.Bubbles[1].Own);
        Assert.StartsWith("Found it", view.Bubbles[1].MessageText.Text, StringComparison.Ordinal);

        view.close();
        Assert.Empty(view.chatModels);
        client.Host.Click("SupportTab");
        await client.RunUntilAsync(() => view.Bubbles.Count == 2, "the conversation fetched again");
        // Extra frames give a line delivered twice the time to appear before the exact list is
        // compared.
        client.Host.Step(5);
        Assert.Equal(["My ₹100 deposit is missing", "Found it, it is in your wallet."], view.chatModels.Select(line => line.message));
    }
}
