using Ludo.Client.Lobby;
using Ludo.Client.Match.Board;
using Ludo.Client.Model;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Scripted;

/// <summary>The table a scripted client joined and the room the server put it in.</summary>
public sealed record JoinedTable(Game Table, string Room);

/// <summary>Joins a table from the lobby through its Classic list and Play button.</summary>
public static class ScriptedTable
{
    /// <summary>
    /// Opens the Classic tables, checks the first one is a two-seat CASH table and plays it; returns once
    /// the board shows. <paramref name="chosen"/> hears of the table before the join is sent.
    /// </summary>
    public static async Task<JoinedTable> JoinFirstCashTableAsync(ScriptDriver driver, Action<Game>? chosen = null)
    {
        ArgumentNullException.ThrowIfNull(driver);
        await driver.UntilAsync(() => LobbyView.On(driver.Stage) is not null, "the lobby");
        var selection = LobbyView.On(driver.Stage)!.selectColorAndPlayerPanel;
        await driver.ClickAsync("ClassicButton");
        await driver.UntilAsync(() => selection.filtergame.Count > 0, "the Classic tables");
        await driver.SettleAsync(0.5);
        Game table = selection.filtergame[selection.increaseDecreaseNumber];
        if (table.GameType != GameType.CASH || table.MaxPlayer != 2)
        {
            throw new InvalidOperationException($"The first Classic table is {table.GameType} for {table.MaxPlayer}, not CASH for 2.");
        }

        chosen?.Invoke(table);
        await driver.ClickAsync("PlayButton");
        await driver.UntilAsync(() => driver.Stage.Scenes.Current == BoardScene.Name, "the board");
        return new JoinedTable(table, driver.Stage.Preferences.GetString(Constants.PKeys.ROOM_NAME));
    }

    /// <summary>The report details of a table: its id, entry fee and prize.</summary>
    public static string Describe(Game table)
    {
        ArgumentNullException.ThrowIfNull(table);
        return FormattableString.Invariant($"{table.Id} {table.MinAmount} {table.WinAmount}");
    }
}
