using System.Diagnostics;
using System.Globalization;

using Ludo.Client.Account.Startup;
using Ludo.Client.Match.Board;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Match.Board;
using Ludo.Client.Tests.Support;
using Ludo.Desktop.Backend;
using Ludo.Engine.UI;
using Ludo.Protocol.Chat;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.PrivateTables;

/// <summary>
/// The desktop program in a window creates a private table on its own servers; a headless player in this
/// process joins it by the reported code and, on the board, says a Hindi phrase. The window is saved in
/// the waiting room with the friend seated and on the board with the phrase in the friend's bubble.
/// </summary>
public sealed class PrivateTableWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>, IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(4);
    private readonly string _folder = Directory.CreateTempSubdirectory("private-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task The_window_shows_the_waiting_room_with_the_friend_and_the_friends_hindi_phrase_on_the_board()
    {
        string roomShot = Path.Combine(_folder, "waiting-room.png");
        string chatShot = Path.Combine(_folder, "chat.png");
        string data = Path.Combine(_folder, "desktop");
        var ports = new BackendPorts(FreePort.Tcp(), FreePort.Tcp(), FreePort.Udp());
        using Process desktop = StartDesktop(data, ports, roomShot, chatShot);
        var reports = new Reports(desktop);
        try
        {
            await reports.NextAsync(ScriptReport.Ready);
            string code = await reports.NextAsync(ScriptReport.Code);

            BackendAccess access = EmbeddedBackend.PrepareAccess(data, ports);
            using var ravi = new HeadlessGame("private-window-friend-", folder => new GameClientOptions
            {
                DataFolder = folder,
                AppVersion = "1.5",
                Server = new ServerSettings
                {
                    apiBaseUrl = access.ApiBaseUrl,
                    host = "127.0.0.1",
                    tcpPort = ports.Tcp,
                    udpPort = 0,
                    isGZip = access.Layers.GZip,
                    isEncrypt = access.Layers.Encrypt,
                    encryptKey = access.Layers.EncryptKey,
                    secretKey = access.SignatureSecret,
                },
                EmbeddedSmsOutbox = access.SmsOutbox,
            }, TimeSpan.FromMilliseconds(5));
            var driver = new ScriptDriver(ravi.Host.Stage, async () =>
            {
                ravi.Host.Step();
                await Task.Delay(5);
            });
            ravi.Client.Web.Api.getGameSetting();
            await ravi.RunUntilAsync(() => ravi.Client.Session.kxs?.isConnected() == true, "the friend's link");
            ravi.Host.LoadScene(Ludo.Client.Lobby.LobbyScene.Name);
            await ScriptedAccount.SignInAsync(driver, ravi.Client.Player, "9123400082", "Ravi Kumar");
            await ScriptedAccount.DepositAsync(driver, ravi.Client.Web, 60);

            await driver.ClickAsync("FriendsButton");
            await driver.SettleAsync(0.5);
            await driver.ClickAsync("JoinTabButton");
            ravi.Host.Find<InputField>("CodeInput").Text = code;
            await driver.ClickAsync("JoinTableButton");
            Assert.Equal("Ravi Kumar", await reports.NextAsync(ScriptReport.Friend));
            Assert.Equal(roomShot, (await reports.NextAsync(ScriptReport.Screenshot)).Split(' ')[0]);

            await driver.UntilAsync(() => ravi.Scene == BoardScene.Name, "the friend's board", Patience);
            await driver.UntilAsync(() => BoardView.On(ravi.Host.Stage)!.playerViews[0].gift.ActiveInHierarchy, "the friend's gift button", Patience);
            await driver.ClickAsync("Seat0/Gift");
            await driver.ClickAsync("ChatTabButton");
            await driver.ClickAsync("ChatPopUp/PhraseHindi1");

            Assert.Equal(ChatVocabulary.Phrases[1].Hindi, await reports.NextAsync(ScriptReport.Chat));
            Assert.Equal(chatShot, (await reports.NextAsync(ScriptReport.Screenshot)).Split(' ')[0]);
            using CancellationTokenSource exit = new(TimeSpan.FromSeconds(60));
            await desktop.WaitForExitAsync(exit.Token);
            Assert.True(desktop.ExitCode == 0, reports.Output);
        }
        finally
        {
            if (!desktop.HasExited)
            {
                desktop.Kill(entireProcessTree: true);
            }
        }

        PngPixels room = PngPixels.Read(roomShot);
        PngPixels board = PngPixels.Read(chatShot);
        Assert.Equal((540, 960), (room.Width, room.Height));
        Assert.Equal((540, 960), (board.Width, board.Height));
        // The friend's name under the first place of the waiting room, and the phrase in the bubble below the friend's seat (top right).
        Assert.True(Ink(room, 140, 1220, 260, 80) > 0.03, "no name under the friend's place");
        Assert.True(Brightness(board, 680, 470, 260, 80) > 600, "no light bubble below the friend's seat");
        Assert.True(Ink(board, 680, 470, 260, 80) > 0.03, "the bubble holds no text");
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

    private Process StartDesktop(string data, BackendPorts ports, string roomShot, string chatShot)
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
            "--sign-in", "9123400081", "--deposit", "60", "--create-private-table",
            "--screenshot-waiting-room", roomShot, "--screenshot-on-chat", chatShot,
        })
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
