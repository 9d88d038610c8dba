using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Selection;
using Ludo.Client.Match.Board;
using Ludo.Client.Model;
using Ludo.Client.Platform;
using Ludo.Client.Ui.Dialogs;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Scripted;

/// <summary>The table a scripted client joined and the room the server put it in.</summary>
public sealed record JoinedTable(Game Table, string Room);

/// <summary>Joins a table from the lobby through a kind's list and its Play button.</summary>
public static class ScriptedTable
{
    /// <summary>
    /// Opens the Classic tables, checks the first one is a two-seat CASH table and plays it; returns once
    /// the board shows. <paramref name="chosen"/> hears of the table before the join is sent.
    /// </summary>
    public static Task<JoinedTable> JoinFirstCashTableAsync(ScriptDriver driver, Action<Game>? chosen = null) =>
        JoinFirstTableAsync(driver, "ClassicButton", table =>
        {
            if (table.GameType != GameType.CASH || table.MaxPlayer != 2)
            {
                throw new InvalidOperationException($"The first Classic table is {table.GameType} for {table.MaxPlayer}, not CASH for 2.");
            }

            chosen?.Invoke(table);
        });

    /// <summary>Opens the tables of the lobby's <paramref name="kindButton"/> and plays the first one; returns once the board shows.</summary>
    public static async Task<JoinedTable> JoinFirstTableAsync(ScriptDriver driver, string kindButton, Action<Game>? chosen = null)
    {
        var selection = await OpenTablesAsync(driver, kindButton);
        Game table = selection.filtergame[selection.increaseDecreaseNumber];
        chosen?.Invoke(table);
        await driver.ClickAsync("PlayButton");
        await driver.UntilAsync(() => driver.Stage.Scenes.Current == BoardScene.Name, "the board");
        return new JoinedTable(table, driver.Stage.Preferences.GetString(Constants.PKeys.ROOM_NAME));
    }

    /// <summary>Opens the table selection of the lobby's <paramref name="kindButton"/> and waits until its fees show.</summary>
    public static async Task<SelectionColor> OpenTablesAsync(ScriptDriver driver, string kindButton)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.UntilAsync(() => LobbyView.On(driver.Stage) is not null, "the lobby");
        var selection = LobbyView.On(driver.Stage)!.selectColorAndPlayerPanel;
        await driver.ClickAsync(kindButton);
        // The location-gated kinds ask for the location permission first; the player allows it.
        await driver.UntilAsync(() => selection.filtergame.Count > 0 || ConfirmView.On(driver.Stage) is { IsShowing: true }, "the tables of " + kindButton);
        if (selection.filtergame.Count == 0 && ConfirmView.On(driver.Stage)?.titleText.Text == ConfirmPermissionPrompt.Title)
        {
            await driver.ClickAsync("PositiveButton");
        }

        await driver.UntilAsync(() => selection.filtergame.Count > 0, "the tables of " + kindButton);
        await driver.SettleAsync(0.5);
        return selection;
    }

    /// <summary>The report details of a table: its id, entry fee and prize.</summary>
    public static string Describe(Game table)
    {
        ArgumentNullException.ThrowIfNull(table);
        return FormattableString.Invariant($"{table.Id} {table.MinAmount} {table.WinAmount}");
    }
}
