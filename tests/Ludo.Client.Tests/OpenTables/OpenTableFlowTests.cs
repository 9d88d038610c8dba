using Ludo.Client.Match.Board;
using Ludo.Client.Model;
using Ludo.Client.OpenTables;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Lobby;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

using static Ludo.Client.Tests.PrivateTables.PrivateTableSteps;

namespace Ludo.Client.Tests.OpenTables;

/// <summary>Two players in one process on the real servers: one waits at a paid table, the other finds it among the open tables and joins it.</summary>
public sealed class OpenTableFlowTests
{
    [Fact]
    public async Task A_table_someone_waits_at_is_listed_and_its_Play_button_seats_the_player_at_the_same_table()
    {
        await using var asha = await LobbyHarness.StartAsync();
        await using var ravi = LobbyHarness.Beside(asha.Backend);
        await SignInWithCashAsync((asha, "9123400093", "Asha Rao"), (ravi, "9123400094", "Ravi Kumar"));

        // The button shows only on developer builds.
        Assert.False(ravi.Host.Find("OpenTableButton").ActiveSelf);
        ravi.Session.master = true;
        ravi.OpenLobby();
        await ravi.RunUntilAsync(() => ravi.Host.Find("OpenTableButton").ActiveSelf, "the open-tables button");
        await ScriptedChallenge.OpenTablesAsync(ravi.Driver);
        OpenTablePanel panel = ravi.Host.Stage.Screens.Get<OpenTablePanel>()!;
        await ravi.RunUntilAsync(() => panel.IsShowing && ravi.Host.Find("OpenTableEmptyText").ActiveSelf, "the empty list");
        Assert.Equal("₹ 60", ravi.Text("OpenTableBalanceText"));

        // Asha waits at the first Classic table (the server's clock stands still, so no bot takes the other seat).
        JoinedTable joined = await ScriptedTable.JoinFirstCashTableAsync(asha.Driver);
        await ravi.RunUntilAsync(() => panel.openRoomDatas.Count == 1, "Asha's table in Ravi's list");
        Node row = ravi.Host.Find("OpenTableList").FindBehaviours<Label>().First(l => l.Node.Name == "EntryFees").Node.Parent!.Parent!;
        Assert.Equal("Classic", row.FindPath("Other/GameType")!.Require<Label>().Text);
        Assert.Equal("₹" + joined.Table.MinAmount, row.FindPath("Other/EntryFees")!.Require<Label>().Text);
        Assert.Equal("₹" + (joined.Table.WinAmount - joined.Table.MinAmount), row.FindPath("Other/Profit")!.Require<Label>().Text);

        ravi.Host.Click(row.Path + "/Other/Play");
        await ravi.RunUntilAsync(() => ravi.Host.Stage.Scenes.Current == BoardScene.Name, "Ravi's board");
        Assert.Equal(joined.Room, ravi.Host.Preferences.GetString(Constants.PKeys.ROOM_NAME));
    }
}
