/*
 * Signs in, loads the board in a real window and compares the report button's bounds with those of
 * its neighbours, so that a layout change that puts the button over one of them fails here by
 * name.
 */
using Ludo.Client.Match.Board;
using Ludo.Client.Scripted;
using Ludo.Client.Services.Reports;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Engine.Nodes;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Services.Reports;

/// <summary>The board's report button in a real window, among the seats and the header.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class BoardToolsWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// Node names as the board scene has them; a renamed node makes the lookup below return null
    /// and the test fail.
    /// </summary>
    private static readonly string[] s_neighbours = ["Seat0", "Seat1", "Seat2", "Seat3", "BackButton", "RoomName", "Signal", "InfoButton", "Prize", "Entry", "ClockPanel"];

    [Fact]
    public async Task The_report_button_lies_clear_of_every_seat_the_header_buttons_and_the_amounts()
    {
        await using var backend = await LobbyHarness.BackendAsync();
        await WindowedGame.RunAsync(display, backend, async game =>
        {
            await ScriptedAccount.SignInAsync(game.Driver, game.Client.Player, "9876530301");
            game.Stage.Scenes.Load(BoardScene.Name);
            // The button appears after a delay, and the extra 0.2 seconds carry the wait past it.
            await game.Driver.SettleAsync(BoardTools.ShowAfterSeconds + 0.2);
            Node report = game.Stage.Find("ReportButton")!;
            Assert.True(report.ActiveInHierarchy);
            await game.SaveAsync("board-report-button.png");
            foreach (string other in s_neighbours)
            {
                Node node = game.Stage.Find(other)!;
                // World bounds put nodes with different parents into one coordinate space.
                Assert.True(report.WorldBounds.Intersect(node.WorldBounds).Width == 0, $"the report button lies over {other}");
            }
        });
    }
}
