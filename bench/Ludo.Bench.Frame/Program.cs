using Ludo.Bench.Frame;
using Ludo.Engine.Raylib.Window;

// Draws the same content both ways in one window, unpaced (no vsync, no frame cap), in alternating
// rounds so that a busy machine slows both alike, then prints mean and 99th-percentile frame times and
// the engine's ratio to bare Raylib.
var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 2000;
const int rounds = 5;
const int warmup = 120;
using var window = RaylibWindowBackend.Open(new WindowOptions { Title = "Frame benchmark", TargetFps = 0, VSync = false });
var bare = new BareRun(window);
var engine = new EngineRun(window);
bare.Measure(warmup, []);
engine.Measure(warmup, []);

List<double> bareTimes = [];
List<double> engineTimes = [];
for (var round = 0; round < rounds; round++)
{
    bare.Measure(frames / rounds, bareTimes);
    engine.Measure(frames / rounds, engineTimes);
}

var bareStats = FrameStats.Of("raylib", bareTimes);
var engineStats = FrameStats.Of("engine", engineTimes);
Console.WriteLine($"{BenchContent.SpriteCount} sprites + {BenchContent.LabelCount} labels, {bareTimes.Count} frames each in {rounds} alternating rounds, {window.WindowSize.X}x{window.WindowSize.Y} window");
Console.WriteLine(bareStats);
Console.WriteLine(engineStats);
var pixels = window.WindowSize.X * window.WindowSize.Y;
Console.WriteLine($"per frame: raylib {bare.Counts.Describe(pixels)}; engine {window.DrawCounts.Describe(pixels)}");
var ratio = engineStats.Mean / bareStats.Mean;
Console.WriteLine($"ratio    mean {ratio:F2}   p99 {engineStats.P99 / bareStats.P99:F2}   (target <= 1.5: {(ratio <= 1.5 ? "met" : "missed")})");
