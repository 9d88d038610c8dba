/*
 * Holds the shared steps that bring clients from a fresh connection to a private table by clicking
 * the same buttons a player would. SignInWithCashAsync comes first, since the table is created at
 * a paid fee; CreateAsync then returns the code that Join types in on another client. The steps
 * also assert what they pass on the way, so a broken screen fails here before the calling test's
 * own checks.
 */
using Ludo.Client.Model;
using Ludo.Client.PrivateTables;
using Ludo.Client.Tests.Lobby;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Tests.PrivateTables;

/// <summary>The steps of the private-table tests: players with cash, a table created and joined through the screens.</summary>
internal static class PrivateTableSteps
{
    public const string Room = "PrivateTableSharePanel";

    /// <summary>Connects, signs in and deposits ₹60 for each run.</summary>
    public static async Task SignInWithCashAsync(params (LobbyHarness Run, string Number, string Name)[] players)
    {
        // Players are prepared one after another, and each deposit must show in the lobby before
        // the next begins, so the cash is there when a table is created or joined.
        foreach (var (run, number, name) in players)
        {
            await run.ConnectAsync();
            run.OpenLobby();
            await run.SignInAsync(number, name);
            await run.DepositAsync(60);
            await run.RunUntilAsync(() => run.Text("ChipsText") == "₹60", name + "'s deposit");
        }
    }

    /// <summary>
    /// Throws when the waiting room's view is not on the stage, so wait for the room first.
    /// </summary>
    public static IReadOnlyList<PrivateTablePlayerShareView> Slots(LobbyHarness run) =>
        run.Host.Stage.Screens.Get<PrivateTableShareView>()!.slots;

    /// <summary>Opens the friends' screen on the Create tab, creates at the first (cheapest paid) fee and returns the code shown.</summary>
    public static async Task<string> CreateAsync(LobbyHarness run)
    {
        run.Host.Click("FriendsButton");
        PrivateTableView screen = run.Host.Stage.Screens.Get<PrivateTableView>()!;
        // The game id stays zero until the fees have arrived and one is selected; creating earlier
        // would have no fee to use.
        await run.RunUntilAsync(() => screen.Selection.gameID != 0, "the private tables' fees");
        Assert.All(screen.Selection.filtergame, g => Assert.Equal(4, g.MaxPlayer));
        Assert.Equal(GameType.CASH, screen.Selection.filtergame[0].GameType);
        run.Host.Advance(0.5);
        run.Host.Click("CreateTableButton");
        await run.RunUntilAsync(() => run.Host.Find(Room).ActiveSelf, "the creator's waiting room");
        Assert.False(screen.IsShowing);
        string code = run.Text(Room + "/Card/CodeText");
        // The code shown and the code stored must agree, because the friend types the first and a
        // reconnect relies on the second.
        Assert.Equal(code, run.Host.Preferences.GetString(Constants.PKeys.CODE));
        Assert.Equal(6, code.Length);
        return code;
    }

    public static void Join(LobbyHarness run, string code)
    {
        // Opens the friends' screen only when it is not showing already. The method returns right
        // after the last click, so the caller has to wait for the waiting room or an error.
        if (run.Host.Stage.Screens.Get<PrivateTableView>() is not { IsShowing: true })
        {
            run.Host.Click("FriendsButton");
            run.Host.Advance(0.5);
        }

        run.Host.Click("JoinTabButton");
        run.Host.Find<InputField>("CodeInput").Text = code;
        run.Host.Click("JoinTableButton");
    }
}
