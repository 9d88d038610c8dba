/*
 * Takes a problem report from the board's button through the form and the server into the
 * database. It signs in first because the stored report is matched to the player's id, and reads
 * the result back through the backend's own data services.
 */
using Ludo.Client.Match.Board;
using Ludo.Client.Services.Reports;
using Ludo.Client.Tests.Lobby;
using Ludo.Data;

using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Client.Tests.Services.Reports;

/// <summary>A problem report from the board's button reaches the service with the player's words and the recent log.</summary>
public sealed class BugReportViewTests
{
    [Fact]
    public async Task The_board_report_button_sends_the_message_with_the_log_and_thanks_the_player()
    {
        await using var client = await LobbyHarness.StartInLobbyAsync();
        await client.SignInAsync("9876510051");
        // Logged before the report is sent, so that it can be found in the stored log.
        client.Host.Stage.Log.Info("a line the report carries");

        client.Host.LoadScene(BoardScene.Name);
        client.Host.Step(2);
        // The button stays hidden at first; the advance below passes the delay by 0.1 seconds.
        Assert.False(client.Host.Find("ReportButton").ActiveSelf);
        client.Host.Advance(BoardTools.ShowAfterSeconds + 0.1);
        client.Host.Click("ReportButton");
        Assert.True(BugReportView.On(client.Host.Stage)!.IsShowing);
        client.Host.TypeInto("BugReportInput", "The dice froze after a six");
        client.Host.Click("BugReportSendButton");

        await client.RunUntilAsync(() => client.ShownMessage() is { Length: > 0 }, "the answer to the report");
        Assert.Equal(ReportTexts.Thanks, client.ShownMessage());
        LudoData data = client.Backend.Services.GetRequiredService<LudoData>();
        // Assert.Single both checks that one report was stored and returns it.
        var report = Assert.Single(await data.Reports.LatestAsync());
        Assert.Equal(client.Player.User!.id, report.PlayerId);
        Assert.Equal("The dice froze after a six", report.Message);
        // The log is read by fetching the report again by its id, not from the list entry.
        Assert.Contains("a line the report carries", (await data.Reports.FindAsync(report.Id))!.Log, StringComparison.Ordinal);
        Assert.Null(DiceNoMasterView.On(client.Host.Stage));
    }
}
