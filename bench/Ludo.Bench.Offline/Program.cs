using System.Diagnostics;
using System.Globalization;

using Ludo.Bench.Offline;
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Offline;
using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine;
using Ludo.Engine.Hosting;
using Ludo.Engine.Preferences;
using Ludo.Engine.Raylib.Window;
using Ludo.Rules;

// Plays an offline game against the computer, seat 0 tapping by itself. With --screenshot it runs in a
// window, saves it after --after seconds, exits and prints where the tokens out of their yards are drawn
// (the window check). With --bench it plays that many whole games headless and reports their speed.
string? screenshot = null;
double after = 15;
int players = 4;
int games = 0;
int width = 540;
int height = 960;
for (int i = 0; i < args.Length; i++)
{
    string value = i + 1 < args.Length ? args[i + 1] : "";
    switch (args[i])
    {
        case "--screenshot": screenshot = value; i++; break;
        case "--after": after = double.Parse(value, CultureInfo.InvariantCulture); i++; break;
        case "--players": players = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
        case "--bench": games = int.Parse(value, CultureInfo.InvariantCulture); i++; break;
        case "--size":
            string[] parts = value.Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            i++;
            break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}; use --screenshot PNG --after SECONDS --players 2-4 --bench GAMES --size WxH");
            return 2;
    }
}

if (games > 0)
{
    return OfflineBench.Run(games, players);
}

using RaylibWindowBackend window = RaylibWindowBackend.Open(new WindowOptions
{
    Title = "Ludo offline",
    Width = width,
    Height = height,
    ScreenshotPath = screenshot,
    ScreenshotAfter = TimeSpan.FromSeconds(after),
});
WindowHost host = new(window, new PreferenceStore());
OfflineBench.Prepare(host.Stage, players);
host.Stage.Scenes.Load(OfflineBoardScenes.WithComputer);
host.Run();
OfflineBench.PrintDrawnTokens(host.Stage);
return 0;

/// <summary>Sets up and measures offline games.</summary>
internal static class OfflineBench
{
    public static void Prepare(Stage stage, int players)
    {
        stage.Preferences.SetString("PlayerType", players.ToString(CultureInfo.InvariantCulture) + "playerToggle");
        stage.Preferences.SetString("pinColor", "RedPinToggle");
        stage.Preferences.SetString(Constants.PKeys.SINGLE_ORTEAM_UP, OfflineMode.SingleChoice);
        SceneDialogs.InstallRunWide(stage);
        OfflineBoardScenes.Register(stage.Scenes, new PlayerState());
        stage.Scenes.Register(BoardScene.LobbySceneName, static _ => { });
        stage.PersistentRoot.AddChild("Autoplay").AddBehaviour<SeatZeroAutoplay>();
    }

    /// <summary>Headless whole games on the manual clock: game seconds, moves and wall time per game.</summary>
    public static int Run(int games, int players)
    {
        long frames = 0;
        long tokensOut = 0;
        Stopwatch wall = Stopwatch.StartNew();
        for (int g = 0; g < games; g++)
        {
            HeadlessHost host = new(new HeadlessHostOptions { FrameStep = TimeSpan.FromSeconds(0.05) });
            Prepare(host.Stage, players);
            host.LoadScene(OfflineBoardScenes.WithComputer);
            while (Referee(host.Stage) is not { IsOver: true })
            {
                host.Step();
                frames++;
            }

            tokensOut += Referee(host.Stage)!.Game!.Seats.Sum(s => s.Positions.Count(p => p != Ludo.Rules.Board.Yard));
        }

        double seconds = wall.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{games} games of {players}: {seconds / games * 1000:F0} ms wall per game, {frames * 0.05 / games:F0} game seconds per game, {frames / seconds:F0} frames/s; tokens out at the end {tokensOut / (double)games:F1}"));
        return 0;
    }

    /// <summary>The offline referee of the board on the stage, or null.</summary>
    public static OfflineMatchLink? Referee(Stage stage) => BoardView.On(stage)?.Link as OfflineMatchLink;

    /// <summary>
    /// Prints, in design units, the body of every token alone on a plain track cell, and the centre of one
    /// plain track cell nobody stands on, for comparing against the screenshot.
    /// </summary>
    public static void PrintDrawnTokens(Stage stage)
    {
        if (BoardView.On(stage) is not { Link: OfflineMatchLink { Game: LudoGame game } } board)
        {
            return;
        }

        HashSet<int> taken = [];
        foreach (Seat seat in game.Seats)
        {
            foreach (int p in seat.Positions.Where(Ludo.Rules.Board.IsOnTrack))
            {
                taken.Add(Ludo.Rules.Board.AbsoluteCell(seat.Place, p));
            }
        }

        foreach (PinView pin in board.pinList.Where(p => p.currentPositon is >= 1 and <= Ludo.Rules.Board.LastTrackStep))
        {
            int cell = Ludo.Rules.Board.AbsoluteCell(board.SeatOf(pin)!.Seat, pin.currentPositon);
            bool alone = board.pinList.Count(other => other.currentPositon is >= 0 and <= Ludo.Rules.Board.LastTrackStep
                && Ludo.Rules.Board.AbsoluteCell(board.SeatOf(other)!.Seat, other.currentPositon) == cell) == 1;
            if (alone && !Ludo.Rules.Board.IsSafeCell(cell))
            {
                System.Numerics.Vector2 body = BoardScene.BoardOrigin + pin.Node.Position - new System.Numerics.Vector2(0, 25);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"token {pin.id} {pin.currentPositon} {body.X:F0} {body.Y:F0}"));
            }
        }

        int empty = Enumerable.Range(0, Ludo.Rules.Board.TrackCells).First(c => !taken.Contains(c) && !Ludo.Rules.Board.IsSafeCell(c));
        System.Numerics.Vector2 centre = BoardScene.BoardOrigin + board.CellPoint(empty);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"empty {centre.X:F0} {centre.Y:F0}"));
    }
}
