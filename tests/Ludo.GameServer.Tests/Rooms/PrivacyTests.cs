/*
 * Plays a whole two-player cash match, on a public or a private table, and searches everything
 * each player was sent for the other's details. The fixture's links record the messages, and the
 * match includes a countdown, a chat, a dropped link and a return, so those paths are searched
 * too. Chips then collects balances from the JSON at any depth.
 */
using System.Text.Json.Nodes;
using Ludo.GameServer.Rooms;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;
using GameSubType = Ludo.Rules.GameSubType;

namespace Ludo.GameServer.Tests.Rooms;

public class PrivacyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task No_player_ever_receives_another_players_mobile_number_or_balance(bool isPrivate)
    {
        var f = new RoomFixture(RoomFixture.DefaultOptions(), GameSubType.CLASSIC, GameType.CASH, 2, privateCode: isPrivate ? "K7P2QX" : null);
        if (isPrivate)
        {
            await f.JoinPrivate(1, deposit: 123.45m, creating: true);
            await f.JoinPrivate(2, deposit: 678.9m);
            await f.Do(new RoomCommand.PrivateStart(1, f.Links[1]));
        }
        else
        {
            Assert.True(await f.Join(1, 123.45m));
            Assert.True(await f.Join(2, 678.9m));
        }
        await f.AdvanceToDeadline();
        await f.Do(new RoomCommand.Chat(1, RoomFixture.MobileOf(1), 0, "Hello"));
        await f.Do(new RoomCommand.Dropped(2, f.Links[2]));
        await f.Do(new RoomCommand.Attach(2, f.Links[2]));
        await f.PlayToEnd();

        foreach ((long id, RecordingLink link) in f.Links)
        {
            // With accounts 1 and 2, 3 - id gives the other one: 3 - 1 = 2 and 3 - 2 = 1.
            long other = 3 - id;
            Assert.NotEmpty(link.Messages);
            foreach ((string command, KXObject param) in link.Messages)
            {
                string text = param.ToString();
                Assert.DoesNotContain(RoomFixture.MobileOf(other), text, StringComparison.Ordinal);
                if (command != GameCommands.ProfileEvent)
                {
                    // Outside the profile event even the receiver's own chips must read 0, so
                    // nobody's balance has to be told apart here.
                    Assert.All(Chips(param.toJson()), chips => Assert.Equal(0d, chips));
                }
            }
            // Each still finds its own seat by its own user name.
            Assert.Contains(link.Of(GameCommands.UpdatePlayerEvent), s => s.ToString().Contains(RoomFixture.MobileOf(id), StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Walks objects and arrays recursively. A property named chips is read as a number and not
    /// searched further, while nulls and other plain values yield nothing.
    /// </summary>
    private static IEnumerable<double> Chips(JsonNode? node) => node switch
    {
        JsonObject o => o.SelectMany(p => p.Key == "chips" ? [p.Value!.GetValue<double>()] : Chips(p.Value)),
        JsonArray a => a.SelectMany(Chips),
        _ => [],
    };
}
