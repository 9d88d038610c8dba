/*
 * Plays private tables from the code to the board, with several lobby clients sharing one backend.
 * The first client starts the backend and the others are placed beside it; all must be signed in
 * with cash before a table is created. After an action on one client, the test runs the client
 * that should see the result until it shows there. The server clock pump starts only when the game
 * is about to begin, and ChatAsync then needs both players on the board.
 */
using Ludo.Client.Match.Board;
using Ludo.Client.Model;
using Ludo.Client.PrivateTables;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.UI;
using Ludo.Protocol.Chat;
using Ludo.Protocol.MatchRecords;

using static Ludo.Client.Tests.PrivateTables.PrivateTableSteps;

namespace Ludo.Client.Tests.PrivateTables;

/// <summary>Two players in one process on the real servers: one creates a paid private table, the other joins it by its code.</summary>
public sealed class PrivateTableFlowTests
{
    [Fact]
    public async Task Friends_create_and_join_by_code_see_the_members_change_reach_the_board_when_the_creator_starts_and_chat_there()
    {
        await using var asha = await LobbyHarness.StartAsync();
        // Ravi's client uses Asha's backend, so Asha's must outlive it. Variables declared with
        // await using are disposed in reverse order, which ensures this.
        await using var ravi = LobbyHarness.Beside(asha.Backend);
        await SignInWithCashAsync((asha, "9123400071", "Asha Rao"), (ravi, "9123400072", "Ravi Kumar"));

        string code = await CreateAsync(asha);
        Assert.True(asha.Host.Find(Room + "/Card/StartButton").ActiveSelf);
        // The slots show the other members and not the player, so they are all empty while the
        // creator is alone.
        Assert.All(Slots(asha), s => Assert.Null(s.UserName));

        Join(ravi, "ZZZZZZ");
        await ravi.RunUntilAsync(() => ravi.ShownMessage() is not null, "the refusal of a wrong code");
        Assert.Equal("This code is not valid. Please check it and try again.", ravi.ShownMessage());
        // A refused code must not be remembered as the current table's code.
        Assert.Empty(ravi.Host.Preferences.GetString(Constants.PKeys.CODE));
        // The refusal is hidden and given half a second before Ravi tries again.
        ravi.Host.Stage.Screens.Get<MessageView>()!.hide();
        ravi.Host.Advance(0.5);

        // The code is entered in lower case to show that case does not matter. The room must still
        // display it in its original form, which is checked below.
        Join(ravi, code.ToLowerInvariant());
        await ravi.RunUntilAsync(() => ravi.Host.Find(Room).ActiveSelf, "Ravi's waiting room");
        // Each client is waited for separately, because the news of a new member reaches them at
        // different times. Slot 0 holds the other player on both sides, so the two screens show
        // different names there.
        await asha.RunUntilAsync(() => Slots(asha)[0].fullNameText.Text == "Ravi Kumar", "Ravi in Asha's waiting room");
        await ravi.RunUntilAsync(() => Slots(ravi)[0].fullNameText.Text == "Asha Rao", "Asha in Ravi's waiting room");
        Assert.False(ravi.Host.Find(Room + "/Card/StartButton").ActiveSelf);
        Assert.Equal(code, ravi.Text(Room + "/Card/CodeText"));
        Assert.Equal(asha.Text(Room + "/Card/Me/EntryFeeText"), ravi.Text(Room + "/Card/Me/EntryFeeText"));
        Assert.Null(Slots(asha)[1].UserName);

        // Ravi leaves and comes back: Asha's slot empties, then fills again.
        ravi.Host.Click(Room + "/Card/BackButton");
        // The back button only opens a question; the player leaves the table once Yes is pressed.
        ravi.Host.Click(Room + "/ExitPanel/Card/YesButton");
        await asha.RunUntilAsync(() => Slots(asha)[0].UserName is null, "Ravi's slot cleared");
        // The pattern needs a view that exists and is not showing. A missing view gives null,
        // which does not match, so the wait lasts until the new lobby has been built.
        await ravi.RunUntilAsync(() => ravi.Host.Stage.Screens.Get<PrivateTableShareView>() is { IsShowing: false }, "Ravi's fresh lobby");
        Assert.Empty(ravi.Host.Preferences.GetString(Constants.PKeys.CODE));
        Join(ravi, code);
        await asha.RunUntilAsync(() => Slots(asha)[0].fullNameText.Text == "Ravi Kumar", "Ravi back in Asha's waiting room");

        // The server's countdown and turns run on its clock, which now follows real time.
        await using var pump = new ServerClockPump(asha.Backend.Clock, 4);
        asha.Host.Click(Room + "/Card/StartButton");
        await asha.RunUntilAsync(() => asha.Host.Stage.Scenes.Current == BoardScene.Name, "Asha's board");
        await ravi.RunUntilAsync(() => ravi.Host.Stage.Scenes.Current == BoardScene.Name, "Ravi's board");
        // Both clients must hold the same room name; reaching a board alone would not prove that
        // they sit at the same table.
        Assert.Equal(asha.Host.Preferences.GetString(Constants.PKeys.ROOM_NAME), ravi.Host.Preferences.GetString(Constants.PKeys.ROOM_NAME));

        await ChatAsync(asha, ravi);
    }

    [Fact]
    public async Task Three_friends_at_a_four_seat_table_each_see_all_three_seated_with_their_own_seat_at_the_bottom()
    {
        await using var asha = await LobbyHarness.StartAsync();
        await using var ravi = LobbyHarness.Beside(asha.Backend);
        await using var meena = LobbyHarness.Beside(asha.Backend);
        await SignInWithCashAsync((asha, "9123400073", "Asha Rao"), (ravi, "9123400074", "Ravi Kumar"), (meena, "9123400075", "Meena Iyer"));

        string code = await CreateAsync(asha);
        // The friends join one at a time, each awaited in Asha's room, so that the game does not
        // start before both are seated.
        Join(ravi, code);
        await asha.RunUntilAsync(() => Slots(asha)[0].UserName is not null, "Ravi in the waiting room");
        Join(meena, code);
        await asha.RunUntilAsync(() => Slots(asha).Count(s => s.UserName is not null) == 2, "Meena in the waiting room");

        await using var pump = new ServerClockPump(asha.Backend.Clock, 4);
        asha.Host.Click(Room + "/Card/StartButton");
        LobbyHarness[] friends = [asha, ravi, meena];
        string[] names = ["Asha Rao", "Ravi Kumar", "Meena Iyer"];
        foreach (LobbyHarness run in friends)
        {
            await run.RunUntilAsync(() => run.Host.Stage.Scenes.Current == BoardScene.Name, run.Player.User!.fullName + "'s board");
            BoardView board = BoardView.On(run.Host.Stage)!;
            // A local function, so the seats are read afresh at each poll. A seat counts once it
            // is active and has a user name, which leaves out the fourth, empty one.
            PlayerView[] Seated() => [.. board.playerViews.Where(s => s.Node.ActiveSelf && s.userName.Length > 0)];
            await run.RunUntilAsync(() => Seated().Length == 3, "three seats on " + run.Player.User!.fullName + "'s board");
            // Seat 0 is the bottom one and must belong to the player whose client this is, so the
            // same three people are arranged differently on each board.
            Assert.Equal(run.Player.User!.userName, board.playerViews[0].userName);
            // Both lists are sorted, so this checks who is seated and not where.
            Assert.Equal(names.Order(), Seated().Select(s => s.playerName.Text).Order());
            // Three distinct colours mean that no two players share one.
            Assert.Equal(3, Seated().Select(s => s.diceColor).Distinct().Count());
        }
    }

    /// <summary>A Hindi phrase and an emoji from Asha to Ravi, then Ravi's typed line to the table; each shows on the other's board.</summary>
    private static async Task ChatAsync(LobbyHarness asha, LobbyHarness ravi)
    {
        // Each seat view belongs to the board of the client it was found on: ravisSeat is Ravi as
        // Asha sees him, and ashasSeat is Asha as Ravi sees her. Mixing them up would look for
        // bubbles on the wrong screen.
        PlayerView ravisSeat = await OtherSeatAsync(asha);
        PlayerView ashasSeat = await OtherSeatAsync(ravi);
        // This is the number Asha signed in with, and it must not appear as a user name on another
        // player's board.
        Assert.All(BoardView.On(ravi.Host.Stage)!.playerViews, seat => Assert.NotEqual("9123400071", seat.userName));

        // The index must agree with the number at the end of PhraseHindi5, the button clicked
        // below.
        string phrase = ChatVocabulary.Phrases[5].Hindi;
        asha.Host.Click(ravisSeat.Node.Name + "/Gift");
        asha.Host.Click("ChatTabButton");
        asha.Host.Click("ChatPopUp/PhraseHindi5");
        await ravi.RunUntilAsync(() => ashasSeat.Node.Child("ChatBubble")!.ActiveSelf, "Asha's phrase on Ravi's board");
        Assert.Equal(phrase, ravi.Text(ashasSeat.Node.Name + "/ChatBubble/Text"));

        asha.Host.Advance(1);
        asha.Host.Click(ravisSeat.Node.Name + "/Gift");
        asha.Host.Click("EmojiTabButton");
        asha.Host.Click("EmojiPopUp/Emoji_smile");
        await ravi.RunUntilAsync(() => ravi.Host.Find("Chat/Emoji" + ashasSeat.Seat).ActiveSelf, "Asha's emoji flying to Ravi");

        // Opened from Ravi's own seat, the chat has no single receiver, so the typed line goes to
        // the table. Its mixed scripts check that Hindi letters arrive unchanged.
        ravi.Host.Click("Seat0/Gift");
        ravi.Host.Find<InputField>("ChatMessageInput").Text = "Kal phir khelenge, कल फिर";
        ravi.Host.Click("SendButton");
        await asha.RunUntilAsync(() => ravisSeat.Node.Child("ChatBubble")!.ActiveSelf, "Ravi's typed line on Asha's board");
        Assert.Equal("Kal phir khelenge, कल फिर", asha.Text(ravisSeat.Node.Name + "/ChatBubble/Text"));
    }

    /// <summary>
    /// Finds the first named seat that is not the client's own, once its gift button can be seen.
    /// Meant for two players: with more, it would return whichever comes first in the board's
    /// order.
    /// </summary>
    private static async Task<PlayerView> OtherSeatAsync(LobbyHarness run)
    {
        BoardView board = BoardView.On(run.Host.Stage)!;
        string me = run.Player.User!.userName!;
        PlayerView? Other() => board.playerViews.FirstOrDefault(s => s.userName.Length > 0 && s.userName != me && s.gift.ActiveInHierarchy);
        // The player's own gift button is awaited as well, because the chat test clicks it on seat
        // 0 later.
        await run.RunUntilAsync(() => Other() is not null && board.playerViews[0].gift.ActiveInHierarchy, "the other player's seat with its gift button");
        return Other()!;
    }
}
