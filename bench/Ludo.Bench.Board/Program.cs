/*
 * Parses the options and the replay, opens the window and loads the board scene through a
 * WindowHost. Without a positive --bench count the host simply runs until it ends. Otherwise the
 * code steps frames itself until the script has played out, sets the dice rolling, and times
 * BareRun and MeasureBoard in turn. Both draw through the same window, so their figures share one
 * size and one GPU state. The two lists of times become FrameStats, whose means and 99th
 * percentiles are compared with fixed targets.
 */
using System.Diagnostics;
using System.Globalization;

using Ludo.Bench.Frame;
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Replay;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Pictures;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.Preferences;
using Ludo.Engine.Raylib.Window;
using Ludo.Engine.Rendering;

// Plays a scripted match on the board in a real window. With --screenshot it saves the window after
// --after seconds and exits (the window check); with --bench it measures the board's frame time mid-match
// against the bare Raylib scene of the frame benchmark, in alternating rounds in the same window.
string replayPath = Path.Combine(AppContext.BaseDirectory, "mid-match.replay");
string? screenshot = null;
double after = 3;
int benchFrames = 0;
int width = 540;
int height = 960;
for (int i = 0; i < args.Length; i++)
{
    // The value is read ahead, and options that take one advance i a second time, so the value is
    // not parsed as an option itself. An option in last place gets an empty string.
    string value = i + 1 < args.Length ? args[i + 1] : "";
    switch (args[i])
    {
        case "--replay": replayPath = value; i++; break;
        case "--screenshot": screenshot = value; i++; break;
        case "--after": after = double.Parse(value, CultureInfo.InvariantCulture); i++; break;
        case "--bench": benchFrames = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
        case "--size":
            // For example, "540x960" gives width 540 and height 960.
            string[] parts = value.Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            i++;
            break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; use --replay FILE --screenshot PNG --after SECONDS --bench FRAMES --size WxH");
            return 2;
    }
}

MatchReplay replay;
// The replay is read before the window opens, so a missing or malformed one ends with exit code 2
// and no window.
try
{
    replay = MatchReplay.Parse(File.ReadAllText(replayPath));
}
catch (Exception error) when (error is IOException or FormatException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"cannot read the replay {replayPath}: {error.Message}");
    return 2;
}

// A bench run lifts the frame cap and vsync, since pacing would hide the real cost of a frame, and
// it takes precedence over --screenshot.
bool bench = benchFrames > 0;
using RaylibWindowBackend window = RaylibWindowBackend.Open(new WindowOptions
{
    Title = "Ludo board",
    Width = width,
    Height = height,
    TargetFps = bench ? 0 : 60,
    VSync = !bench,
    ScreenshotPath = bench ? null : screenshot,
    ScreenshotAfter = TimeSpan.FromSeconds(after),
});
WindowHost host = new(window, new PreferenceStore());
SceneDialogs.InstallRunWide(host.Stage);
InstallWebPictures(host.Stage);
// Registering comes before loading: it ties the replay to the scene and hands back the link that
// later tells when the script has finished.
ReplayLink link = BoardReplayScene.Register(host.Stage, replay);
BoardReplayScene.Load(host.Stage);
if (!bench)
{
    host.Run();
    return 0;
}

// Let the script play out, then keep every dice rolling so the frame measured is a busy one.
Stopwatch settle = Stopwatch.StartNew();
// Runs for at least two seconds even if the script ends sooner: one done after 0.5 s still waits
// until 2 s, one done after 5 s stops then. A false from RunFrame ends the wait early.
while ((!link.Finished || settle.Elapsed < TimeSpan.FromSeconds(2)) && host.RunFrame())
{
}

BoardView board = BoardView.On(host.Stage) ?? throw new InvalidOperationException("the board did not start");
foreach (PlayerView seat in board.playerViews)
{
    seat.Node.SetActive(true);
    seat.ShowDice(true);
    seat.StartRolling();
}

BareRun bare = new(window);
const int rounds = 5;
// Warm-up frames go into throwaway lists, so first-use costs such as filling caches stay out of
// the figures.
bare.Measure(120, []);
MeasureBoard(host, 120, []);
List<double> bareTimes = [];
List<double> boardTimes = [];
for (int round = 0; round < rounds; round++)
{
    // Alternating short rounds spreads any slowdown of the machine over both sides. The division
    // drops the remainder: 1003 frames give 200 a round, 1000 in all.
    bare.Measure(benchFrames / rounds, bareTimes);
    MeasureBoard(host, benchFrames / rounds, boardTimes);
}

FrameStats bareStats = FrameStats.Of("raylib", bareTimes);
FrameStats boardStats = FrameStats.Of("board", boardTimes);
int tokens = board.pinList.Count(pin => pin.Node.ActiveInHierarchy);
Console.WriteLine($"board mid-match: {tokens} tokens, 4 seats, dice rolling; {boardTimes.Count} frames each in {rounds} alternating rounds, {window.WindowSize.X}x{window.WindowSize.Y} window");
Console.WriteLine(bareStats);
Console.WriteLine(boardStats);
double pixels = window.WindowSize.X * window.WindowSize.Y;
Console.WriteLine($"per frame: raylib {bare.Counts.Describe(pixels)}; board {window.DrawCounts.Describe(pixels)}");
double ratio = boardStats.Mean / bareStats.Mean;
// All three targets must hold. A board mean of 6 ms against 5 ms for raylib gives a ratio of 1.2,
// which passes if p99 is also within 16.7 ms. The verdict is only printed; the exit code is 0
// either way.
bool met = boardStats.Mean <= 10 && boardStats.P99 <= 16.7 && ratio <= 1.5;
Console.WriteLine($"ratio    mean {ratio:F2}   p99 {boardStats.P99 / bareStats.P99:F2}   (targets mean <= 10 ms, p99 <= 16.7 ms, ratio <= 1.5: {(met ? "met" : "missed")})");
return 0;

// Players whose picture is a web address show it, as in the game: downloaded, kept for a day in a folder of this run.
static void InstallWebPictures(Stage stage)
{
    // The keeper outlives scene loads because the web scheduler and the pictures are attached to
    // it.
    Node keeper = stage.PersistentRoot.AddChild("Pictures");
    keeper.SurvivesSceneLoads = true;
    // The directory gets a unique name, so a run starts with no pictures cached by an earlier one.
    string folder = Directory.CreateTempSubdirectory("ludo-board-pictures-").FullName;
    EnginePreferences preferences = new(stage.Preferences);
    WebRequests requests = new(
        new WebRequestSettings { BaseUrl = "http://127.0.0.1/", AppVersion = "1.0", SignatureSecret = "", DataFolder = folder },
        new EngineWebScheduler(keeper, stage.MainThread), preferences, new EngineWebLog(stage.Log), null, TimeProvider.System);
    WebPictures.Install(keeper, decoder => new PictureCache<Sprite>(requests, preferences, TimeProvider.System, decoder, folder));
}

static void MeasureBoard(WindowHost host, int frames, List<double> times)
{
    for (int n = 0; n < frames; n++)
    {
        long start = Stopwatch.GetTimestamp();
        host.RunFrame();
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
}
