using Ludo.Client.Match.Board;
using Ludo.Client.PrivateTables;

namespace Ludo.Client.Scripted;

/// <summary>A private table run from the lobby's screens: created at the first fee, waited on in its waiting room, started.</summary>
public static class ScriptedPrivateTable
{
    /// <summary>Opens the friends' screen, creates a table at the first (cheapest paid) fee and returns its code once the waiting room shows.</summary>
    public static async Task<string> CreateAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.UntilAsync(() => PrivateTableView.On(driver.Stage) is not null, "the lobby's private tables");
        await driver.ClickAsync("FriendsButton");
        PrivateTableView screen = PrivateTableView.On(driver.Stage)!;
        await driver.UntilAsync(() => screen.Selection.gameID != 0, "the private tables' fees");
        await driver.SettleAsync(0.5);
        await driver.ClickAsync("CreateTableButton");
        PrivateTableShareView room = PrivateTableShareView.On(driver.Stage)!;
        await driver.UntilAsync(() => room.IsShowing && room.codeText.Text.Length > 0, "the waiting room");
        return room.codeText.Text;
    }

    /// <summary>Joins the table of <paramref name="code"/> from the friends' screen and returns once the creator started it and the board shows.</summary>
    public static async Task JoinAsync(ScriptDriver driver, string code, TimeSpan patience)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.UntilAsync(() => PrivateTableView.On(driver.Stage) is not null, "the lobby's private tables");
        await driver.ClickAsync("FriendsButton");
        await driver.SettleAsync(0.5);
        await driver.ClickAsync("JoinTabButton");
        await driver.TypeIntoAsync("CodeInput", code);
        await driver.ClickAsync("JoinTableButton");
        PrivateTableShareView room = PrivateTableShareView.On(driver.Stage)!;
        await driver.UntilAsync(() => room.IsShowing || driver.Stage.Scenes.Current == BoardScene.Name, "the waiting room");
        await driver.UntilAsync(() => driver.Stage.Scenes.Current == BoardScene.Name, "the start of the table", patience);
    }

    /// <summary>Once the board offers chat, types <paramref name="text"/> to the whole table from the player's own seat.</summary>
    public static async Task SayAsync(ScriptDriver driver, string text, TimeSpan patience)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.UntilAsync(() => BoardView.On(driver.Stage)?.playerViews[0].gift.ActiveInHierarchy == true, "the chat on the board", patience);
        await driver.ClickAsync("Seat0/Gift");
        await driver.TypeIntoAsync("ChatMessageInput", text);
        await driver.ClickAsync("SendButton");
    }

    /// <summary>Waits until a friend has a place in the waiting room; returns the friend's name.</summary>
    public static async Task<string> WaitForFriendAsync(ScriptDriver driver, TimeSpan patience)
    {
        ArgumentNullException.ThrowIfNull(driver);
        PrivateTableShareView room = PrivateTableShareView.On(driver.Stage)!;
        await driver.UntilAsync(() => room.slots.Any(s => s.UserName is not null), "a friend at the table", patience);
        return room.slots.First(s => s.UserName is not null).fullNameText.Text;
    }

    /// <summary>Presses Start and returns once the board shows.</summary>
    public static async Task StartAsync(ScriptDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.ClickAsync("PrivateTableSharePanel/Card/StartButton");
        await driver.UntilAsync(() => driver.Stage.Scenes.Current == BoardScene.Name, "the board");
    }

    /// <summary>Waits until another player's chat bubble shows on the board; returns its text.</summary>
    public static async Task<string> WaitForChatAsync(ScriptDriver driver, TimeSpan patience)
    {
        ArgumentNullException.ThrowIfNull(driver);
        Chat.SeatChat? Other() => driver.Stage.Find("Board/Chat")?.GetBehaviour<Chat.ChatLines>()?.Seats.FirstOrDefault(s => s.Seat.Seat != 0 && s.Bubble.ActiveSelf);
        await driver.UntilAsync(() => Other() is not null, "another player's chat line on the board", patience);
        return Other()!.Text.Text;
    }
}
