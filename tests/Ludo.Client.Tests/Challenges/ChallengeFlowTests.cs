/*
 * Takes three headless clients on one backend through the life of a challenge: Asha posts, Ravi
 * accepts, and Meena only watches. Asha's first challenge is withdrawn and refunded; the second
 * brings her and Ravi to the same board. Changes made by one client reach the others through the
 * servers, so the test waits with RunUntilAsync for each of them before it goes on. Helpers open
 * the screen, post an amount and find the row of a given challenge.
 */
using Ludo.Client.Challenges;
using Ludo.Client.King;
using Ludo.Client.Match.Board;
using Ludo.Client.Model;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords.ListRooms;

using static Ludo.Client.Tests.PrivateTables.PrivateTableSteps;

namespace Ludo.Client.Tests.Challenges;

/// <summary>Two players in one process on the real servers: one posts challenges, the other sees them and accepts one.</summary>
public sealed class ChallengeFlowTests
{
    private const string Panel = BetChoicePanel.NodeName;
    private const string Create = Panel + "/Card/CreateView";
    private const string Balance = Panel + "/Card/BalanceTextFigure/BalanceText";

    private static BetChoicePanel Screen(LobbyHarness run) => run.Host.Stage.Screens.Get<BetChoicePanel>()!;

    private static Task OpenAsync(LobbyHarness run) => ScriptedChallenge.OpenAsync(run.Driver);

    private static void Post(LobbyHarness run, string amount)
    {
        // A posted challenge closes the create view, so it is reopened for the next one. When the
        // view is still showing, the button is left alone and the amount is simply overwritten.
        if (!run.Host.Find(Create).ActiveSelf)
        {
            run.Host.Click(Panel + "/Card/NewBattleButton");
        }

        run.Host.Find<InputField>(Create + "/AmountInputFrame/AmountInput").Text = amount;
        run.Host.Click(Create + "/CreateBattleButton");
    }

    /// <summary>The row showing the challenge of <paramref name="id"/>, once it shows in <paramref name="panel"/>.</summary>
    private static async Task<BetChoiceRow> RowAsync(LobbyHarness run, int id, string panel)
    {
        // A row holds several layouts, "Me", "Other" and "Running", and only the active one
        // counts. Asking for a layout therefore also checks whose challenge the row thinks it is.
        // The search runs afresh on every poll, since rows come and go with the list.
        BetChoiceRow? Row() => run.Host.Find(Panel + "/Card/BetChoiceList").FindBehaviours<BetChoiceRow>()
            .FirstOrDefault(r => r.Node.ActiveInHierarchy && r.Challenge?.Game?.Id == id && r.Node.Child(panel)!.ActiveSelf);
        await run.RunUntilAsync(() => Row() is not null, "the row of challenge " + id);
        return Row()!;
    }

    [Fact]
    public async Task A_posted_challenge_shows_in_the_other_players_list_is_withdrawn_and_a_second_one_accepted_takes_both_to_one_board()
    {
        // Asha's harness owns the backend the other two use. It is declared first because await
        // using disposes in reverse order, which ends the guests before the servers.
        await using var asha = await LobbyHarness.StartAsync();
        await using var ravi = LobbyHarness.Beside(asha.Backend);
        await using var meena = LobbyHarness.Beside(asha.Backend);
        await SignInWithCashAsync((asha, "9123400091", "Asha Rao"), (ravi, "9123400092", "Ravi Kumar"), (meena, "9123400097", "Meena Iyer"));
        await OpenAsync(asha);
        Assert.Equal("₹ 60", asha.Text(Balance));

        // The screen's own checks: nothing is sent below ₹10, and above the balance it offers to add the rest.
        Post(asha, "");
        Assert.Equal("Please enter minimum ₹10!", asha.ShownMessage());
        asha.Host.Stage.Screens.Get<MessageView>()!.hide();
        // Host time moves only when told to, so the closing message gets half a second before the
        // next amount is posted.
        asha.Host.Advance(0.5);
        Post(asha, "150");
        ConfirmView confirm = asha.Host.Stage.Screens.Get<ConfirmView>()!;
        Assert.True(confirm.IsShowing);
        // 150 asked less the 60 in the balance leaves 90 to add.
        Assert.Equal("Please add ₹90 more amount for play?", confirm.messageText.Text);
        Assert.Equal("Add Cash", UiKit(confirm));
        confirm.close();
        asha.Host.Advance(0.5);
        // Neither refused amount may have left a challenge behind; the count of one awaited below
        // relies on this.
        Assert.Empty(Screen(asha).betChoices);

        // The preset button only fills in the amount; Post then replaces the 50 with 40.
        asha.Host.Click(Create + "/50");
        Assert.Equal("50", asha.Host.Find<InputField>(Create + "/AmountInputFrame/AmountInput").Text);
        Post(asha, "40");
        await asha.RunUntilAsync(() => Screen(asha).betChoices.Count == 1, "Asha's challenge in her list");
        BetChoice first = Screen(asha).betChoices[0];
        // Two stakes of 40 make 80, and the winner gets 90 % of that, 72.
        Assert.Equal((40f, 72f), (first.Game!.MaxAmount, first.Game.WinAmount));
        Assert.False(asha.Host.Find(Create).ActiveSelf);
        BetChoiceRow own = await RowAsync(asha, first.Game.Id, "Me");
        Assert.Equal("₹40", own.Node.FindPath("Me/EntryFees")!.Require<Label>().Text);
        Assert.Equal("Ludo Classic", own.Node.FindPath("Me/Type/Text")!.Require<Label>().Text);
        // 60 less the stake of 40. The new balance can arrive later than the list entry, so it is
        // awaited on its own.
        await asha.RunUntilAsync(() => asha.Text(Balance) == "₹ 20", "the stake held from Asha's balance");

        await OpenAsync(ravi);
        BetChoiceRow theirs = await RowAsync(ravi, first.Game.Id, "Other");
        Assert.Equal("Asha Rao", theirs.Node.FindPath("Other/PlayerName")!.Require<Label>().Text);
        Assert.Equal("₹72", theirs.Node.FindPath("Other/PrizeAmount")!.Require<Label>().Text);

        // Withdrawn by its creator: it leaves both lists and the stake is back.
        asha.Host.Click(own.Node.Path + "/Me/Delete");
        await ravi.RunUntilAsync(() => Screen(ravi).betChoices.Count == 0, "the withdrawal in Ravi's list");
        await asha.RunUntilAsync(() => Screen(asha).betChoices.Count == 0, "the withdrawal in Asha's list");
        await asha.RunUntilAsync(() => asha.Text(Balance) == "₹ 60", "the stake back in Asha's balance");

        Post(asha, "25");
        // Ravi's list was seen empty above, so a single entry can only be the new challenge.
        await ravi.RunUntilAsync(() => Screen(ravi).betChoices.Count == 1, "Asha's second challenge in Ravi's list");
        BetChoice second = Screen(ravi).betChoices[0];
        // The earlier row belonged to the withdrawn challenge, so the row to click has to be
        // looked up again under the new id.
        theirs = await RowAsync(ravi, second.Game!.Id, "Other");

        await OpenAsync(meena);
        // Meena has to see the challenge open before Ravi accepts it; otherwise the later checks
        // would not show it moving from one tab to the other.
        await RowAsync(meena, second.Game.Id, "Other");

        await using var pump = new ServerClockPump(asha.Backend.Clock, 4);
        ravi.Host.Click(theirs.Node.Path + "/Other/Play");
        await ravi.RunUntilAsync(() => ravi.Host.Stage.Scenes.Current == BoardScene.Name, "Ravi's board");
        await asha.RunUntilAsync(() => asha.Host.Stage.Scenes.Current == BoardScene.Name, "Asha's board");
        // Equal room names show that both clients sit at one table and not merely on the same
        // scene.
        Assert.Equal(asha.Host.Preferences.GetString(Constants.PKeys.ROOM_NAME), ravi.Host.Preferences.GetString(Constants.PKeys.ROOM_NAME));
        Assert.Equal(1, asha.Host.Preferences.GetInt(Constants.PKeys.MULTI_PLAYER));

        // A watcher sees it leave "Upcoming" and play under "Running", where its row reaches no table.
        await meena.RunUntilAsync(() => Screen(meena).betChoices.Count == 1 && Screen(meena).betChoices[0].Opponent is not null, "the match in Meena's running list");
        // The full list still holds the match while the filtered one is empty, because the filter
        // follows the selected tab.
        Assert.Empty(Screen(meena).getFilteredBetChoice());
        meena.Host.Click(Panel + "/Card/RunningTab");
        BetChoiceRow running = await RowAsync(meena, -1, "Running");
        Assert.Equal(("Asha Rao", "Ravi Kumar"), (running.Node.FindPath("Running/P1/Name")!.Require<Label>().Text, running.Node.FindPath("Running/P2/Name")!.Require<Label>().Text));
        Assert.Equal("₹25", running.Node.FindPath("Running/EntryFees")!.Require<Label>().Text);

        // The room-code tables open in place of the challenges.
        meena.Host.Click(Panel + "/Card/KingTablesButton");
        await meena.RunUntilAsync(() => meena.Host.Stage.Screens.Get<KingTablesView>() is { IsShowing: true }, "the King tables");
        Assert.False(Screen(meena).IsShowing);
    }

    /// <summary>
    /// The type name is written out in full because inside this class the bare name UiKit means
    /// this method.
    /// </summary>
    private static string UiKit(ConfirmView confirm) => Ludo.Client.Ui.Kit.UiKit.Caption(confirm.PositiveButton).Text;
}
