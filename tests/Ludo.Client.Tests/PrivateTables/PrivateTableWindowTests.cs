using System.Diagnostics;

using Ludo.Client.Scripted;
using Ludo.Client.Tests.Match.Board;
using Ludo.Client.Tests.Support;
using Ludo.Desktop.Backend;
using Ludo.GameServer;
using Ludo.GameServer.Tables;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.PrivateTables;

/// <summary>
/// Two desktop programs in windows on one machine, each on its own data folder and so its own device (a paid table
/// never seats two accounts of one device), the second playing on the servers the first started: the first
/// creates a paid private table, the second joins it by the reported code, on the board each types a
/// line in English and Hindi to the table, and both play on to the result. The first is saved in the waiting
/// room with its friend seated, and each on the board with the other's line in the other's bubble; afterwards the
/// ledger holds exactly the match: the loser paid the entry, the winner got the prize, nothing stays held.
/// </summary>
[Collection(nameof(DesktopWindows))]
public sealed class PrivateTableWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string AshaSays = "All the best! शुभकामनाएँ";
    private const string RaviSays = "धन्यवाद, you too!";
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);
    private readonly string _folder = Directory.CreateTempSubdirectory("private-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Two_windows_meet_at_a_private_table_by_code_and_each_shows_the_others_line_on_the_board()
    {
        string roomShot = Path.Combine(_folder, "waiting-room.png");
        string ashaShot = Path.Combine(_folder, "asha-chat.png");
        string raviShot = Path.Combine(_folder, "ravi-chat.png");
        string ashaResult = Path.Combine(_folder, "asha-result.png");
        string raviResult = Path.Combine(_folder, "ravi-result.png");
        string data = Path.Combine(_folder, "data");
        var ports = new BackendPorts(FreePort.Tcp(), FreePort.Tcp(), FreePort.Udp());
        string[] results = [];
        using Process asha = DesktopProgram.Start(display, data, ports, "9123400081", "--create-private-table", "--say", AshaSays,
            "--screenshot-waiting-room", roomShot, "--screenshot-on-chat", ashaShot, "--autoplay", "--screenshot-on-result", ashaResult);
        var ashaReports = new DesktopReports(asha, Patience);
        Process? ravi = null;
        try
        {
            string code = await ashaReports.NextAsync(ScriptReport.Code);
            ravi = DesktopProgram.StartOnServersOf(display, Path.Combine(_folder, "ravi"), data, ports, "9123400082", "--join-private-table", code, "--say", RaviSays, "--screenshot-on-chat", raviShot,
                "--autoplay", "--screenshot-on-result", raviResult);
            var raviReports = new DesktopReports(ravi, Patience);

            Assert.Equal("Player 0082", await ashaReports.NextAsync(ScriptReport.Friend));
            Assert.Equal(roomShot, (await ashaReports.NextAsync(ScriptReport.Screenshot)).Split(' ')[0]);
            Assert.Equal(await ashaReports.NextAsync(ScriptReport.Room), await raviReports.NextAsync(ScriptReport.Room));
            Assert.Equal(RaviSays, await ashaReports.NextAsync(ScriptReport.Chat));
            Assert.Equal(AshaSays, await raviReports.NextAsync(ScriptReport.Chat));
            Assert.Equal(ashaShot, (await ashaReports.NextAsync(ScriptReport.Screenshot)).Split(' ')[0]);
            Assert.Equal(raviShot, (await raviReports.NextAsync(ScriptReport.Screenshot)).Split(' ')[0]);
            results = [await ashaReports.NextAsync(ScriptReport.Result), await raviReports.NextAsync(ScriptReport.Result)];
            Assert.Equal(["lost", "won"], results.Order());
            await DesktopProgram.ExitCleanlyAsync((ravi, raviReports), (asha, ashaReports));
        }
        finally
        {
            DesktopProgram.KillLeft(ravi, asha);
            ravi?.Dispose();
        }

        PngPixels room = PngPixels.Read(roomShot);
        Assert.Equal((540, 960), (room.Width, room.Height));
        // The friend's name under the first place of the waiting room.
        Assert.True(WindowPixels.Ink(room, 140, 1220, 260, 80) > 0.03, "no name under the friend's place");
        foreach (string shot in new[] { ashaShot, raviShot })
        {
            // The other's line in the bubble below the other's seat, top right.
            PngPixels board = PngPixels.Read(shot);
            Assert.True(WindowPixels.Brightness(board, 680, 470, 260, 80) > 600, "no light bubble below the friend's seat in " + shot);
            Assert.True(WindowPixels.Ink(board, 680, 470, 260, 80) > 0.03, "the bubble holds no text in " + shot);
        }

        // The first fee's two-seat prize went to the winner and the entry came from the loser.
        decimal fee = new GameServerOptions().EntryFees[0];
        await DesktopProgram.AssertPaidAsync(data, winner: results[0] == "won" ? "9123400081" : "9123400082", loser: results[0] == "won" ? "9123400082" : "9123400081",
            fee, TableCatalogue.PrizeFor(fee, 2, new GameServerOptions().HouseSharePercent), ["Settled"]);
    }
}
