using System.Diagnostics;
using System.Globalization;

using Ludo.Client.Scripted;
using Ludo.Client.Tests.Match.Board;
using Ludo.Client.Tests.Support;
using Ludo.Data;
using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.Desktop.Backend;
using Ludo.GameServer;
using Ludo.GameServer.Tables;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.PrivateTables;

/// <summary>
/// Two desktop programs in windows on one machine (one data folder, so the second uses the first one's servers):
/// the first creates a paid private table, the second joins it by the reported code, on the board each types a
/// line in English and Hindi to the table, and both play on to the result. The first is saved in the waiting
/// room with its friend seated, and each on the board with the other's line in the other's bubble; afterwards the
/// ledger holds exactly the match: the loser paid the entry, the winner got the prize, nothing stays held.
/// </summary>
[Collection(nameof(DesktopWindows))]
public sealed class PrivateTableWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private const string AshaSays = "All the best! शुभकामनाएँ";
    private const string RaviSays = "धन्यवाद, you too!";
    private const int DepositRupees = 60;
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
        using Process asha = StartDesktop(data, ports, "9123400081", "--create-private-table", "--say", AshaSays,
            "--screenshot-waiting-room", roomShot, "--screenshot-on-chat", ashaShot, "--autoplay", "--screenshot-on-result", ashaResult);
        var ashaReports = new Reports(asha);
        Process? ravi = null;
        try
        {
            string code = await ashaReports.NextAsync(ScriptReport.Code);
            ravi = StartDesktop(data, ports, "9123400082", "--join-private-table", code, "--say", RaviSays, "--screenshot-on-chat", raviShot,
                "--autoplay", "--screenshot-on-result", raviResult);
            var raviReports = new Reports(ravi);

            Assert.Equal("Player 0082", await ashaReports.NextAsync(ScriptReport.Friend));
            Assert.Equal(roomShot, (await ashaReports.NextAsync(ScriptReport.Screenshot)).Split(' ')[0]);
            Assert.Equal(await ashaReports.NextAsync(ScriptReport.Room), await raviReports.NextAsync(ScriptReport.Room));
            Assert.Equal(RaviSays, await ashaReports.NextAsync(ScriptReport.Chat));
            Assert.Equal(AshaSays, await raviReports.NextAsync(ScriptReport.Chat));
            Assert.Equal(ashaShot, (await ashaReports.NextAsync(ScriptReport.Screenshot)).Split(' ')[0]);
            Assert.Equal(raviShot, (await raviReports.NextAsync(ScriptReport.Screenshot)).Split(' ')[0]);
            results = [await ashaReports.NextAsync(ScriptReport.Result), await raviReports.NextAsync(ScriptReport.Result)];
            Assert.Equal(["lost", "won"], results.Order());
            foreach (var (program, reports) in new[] { (ravi, raviReports), (asha, ashaReports) })
            {
                using CancellationTokenSource exit = new(TimeSpan.FromSeconds(60));
                await program.WaitForExitAsync(exit.Token);
                Assert.True(program.ExitCode == 0, reports.Output);
            }
        }
        finally
        {
            foreach (Process? program in new[] { ravi, asha })
            {
                if (program is { HasExited: false })
                {
                    program.Kill(entireProcessTree: true);
                }
            }

            ravi?.Dispose();
        }

        PngPixels room = PngPixels.Read(roomShot);
        Assert.Equal((540, 960), (room.Width, room.Height));
        // The friend's name under the first place of the waiting room.
        Assert.True(Ink(room, 140, 1220, 260, 80) > 0.03, "no name under the friend's place");
        foreach (string shot in new[] { ashaShot, raviShot })
        {
            // The other's line in the bubble below the other's seat, top right.
            PngPixels board = PngPixels.Read(shot);
            Assert.True(Brightness(board, 680, 470, 260, 80) > 600, "no light bubble below the friend's seat in " + shot);
            Assert.True(Ink(board, 680, 470, 260, 80) > 0.03, "the bubble holds no text in " + shot);
        }

        await AssertMatchPaidAsync(data, winner: results[0] == "won" ? "9123400081" : "9123400082", loser: results[0] == "won" ? "9123400082" : "9123400081");
    }

    /// <summary>The first fee's two-seat prize went to the winner and the entry came from the loser; the ledger balances.</summary>
    private static async Task AssertMatchPaidAsync(string data, string winner, string loser)
    {
        await using var ledger = await LudoData.OpenAsync(new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = data }, TimeProvider.System);
        decimal fee = new GameServerOptions().EntryFees[0];
        decimal prize = TableCatalogue.PrizeFor(fee, 2, new GameServerOptions().HouseSharePercent);
        async Task<decimal> TotalOf(string mobile) =>
            Money.ToRupees((await ledger.Ledger.WalletAsync((await ledger.Players.FindByMobileAsync(mobile))!.Id)).Total);
        Assert.Equal((DepositRupees - fee + prize, DepositRupees - fee), (await TotalOf(winner), await TotalOf(loser)));
        Assert.True((await ledger.Ledger.TotalsAsync()).IsSound);
        Assert.Equal("Settled", (await ledger.Database.ReadAsync(c => Dapper.SqlMapper.QueryAsync<string>(c, "SELECT state FROM room_escrows"))).Single());
    }

    // The window is half the design size, so a design point is twice its pixel.
    private static List<(byte R, byte G, byte B)> Pixels(PngPixels picture, int x, int y, int width, int height) =>
        [.. from py in Enumerable.Range(y / 2, height / 2) from px in Enumerable.Range(x / 2, width / 2) select picture[px, py]];

    private static int Sum((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    private static int Brightness(PngPixels picture, int x, int y, int width, int height)
    {
        var pixels = Pixels(picture, x, y, width, height).Select(Sum).Order().ToList();
        return pixels[pixels.Count / 2];
    }

    // Share of pixels that stand well apart from the region's median colour: letters on a plain ground.
    private static double Ink(PngPixels picture, int x, int y, int width, int height)
    {
        var pixels = Pixels(picture, x, y, width, height);
        int median = Brightness(picture, x, y, width, height);
        return pixels.Count(p => Math.Abs(Sum(p) - median) > 120) / (double)pixels.Count;
    }

    private Process StartDesktop(string data, BackendPorts ports, string mobile, params string[] script)
    {
        ProcessStartInfo start = new("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll"), "--data", data,
            "--web-port", Port(ports.Web), "--tcp-port", Port(ports.Tcp), "--udp-port", Port(ports.Udp),
            "--sign-in", mobile, "--deposit", "60",
        }.Concat(script))
        {
            start.ArgumentList.Add(argument);
        }

        display.Configure(start);
        return Process.Start(start) ?? throw new InvalidOperationException("The desktop program did not start.");
    }

    private static string Port(int port) => port.ToString(CultureInfo.InvariantCulture);

    /// <summary>The desktop program's report lines, taken one keyword at a time.</summary>
    private sealed class Reports
    {
        private readonly System.Threading.Channels.Channel<string> _lines = System.Threading.Channels.Channel.CreateUnbounded<string>();
        private readonly System.Text.StringBuilder _output = new();

        public Reports(Process process)
        {
            process.OutputDataReceived += (_, e) => Take(e.Data);
            process.ErrorDataReceived += (_, e) => Keep(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output
        {
            get
            {
                lock (_output)
                {
                    return _output.ToString();
                }
            }
        }

        /// <summary>The details of the next report with <paramref name="keyword"/>; a failure report ends the test.</summary>
        public async Task<string> NextAsync(string keyword)
        {
            using CancellationTokenSource patience = new(Patience);
            while (true)
            {
                string line;
                try
                {
                    line = await _lines.Reader.ReadAsync(patience.Token);
                }
                catch (Exception e) when (e is OperationCanceledException or System.Threading.Channels.ChannelClosedException)
                {
                    throw new TimeoutException($"No {keyword} report. Output: {Output}", e);
                }

                Assert.False(line.StartsWith(ScriptReport.Failed, StringComparison.Ordinal), line + " Output: " + Output);
                if (line.StartsWith(keyword + " ", StringComparison.Ordinal))
                {
                    return line[(keyword.Length + 1)..];
                }
            }
        }

        private void Take(string? line)
        {
            if (line is null)
            {
                _lines.Writer.TryComplete();
                return;
            }

            Keep(line);
            if (line.StartsWith(ScriptReport.Prefix, StringComparison.Ordinal))
            {
                _lines.Writer.TryWrite(line[ScriptReport.Prefix.Length..]);
            }
        }

        private void Keep(string? line)
        {
            lock (_output)
            {
                _output.AppendLine(line);
            }
        }
    }
}
