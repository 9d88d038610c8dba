using System.Collections.Concurrent;

using Ludo.Client.Account.Startup;
using Ludo.Client.Lobby;
using Ludo.Client.Rewards;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Lobby;
using Ludo.Engine;
using Ludo.Engine.Hosting;
using Ludo.Engine.Preferences;
using Ludo.Engine.Raylib.Window;
using Ludo.TestSupport;
using Ludo.TestSupport.Browser;

namespace Ludo.Client.Tests.Support;

/// <summary>
/// A game run in a real window of the test process, on a virtual display, against an <see cref="InProcessBackend"/>:
/// the screens drawn as the desktop program draws them, so a test can script them through a <see cref="ScriptDriver"/>
/// and save what the window shows. The window belongs to one thread of its own; the script runs there too, between
/// frames (every await comes back to that thread), so it never touches the stage beside a frame.
/// </summary>
internal sealed class WindowedGame
{
    private readonly FrameGate _gate = new();
    private readonly RaylibWindowBackend _window;

    private WindowedGame(RaylibWindowBackend window, WindowHost host, GameClient client)
    {
        _window = window;
        Client = client;
        Stage = host.Stage;
        Driver = new ScriptDriver(Stage, _gate.NextAsync);
    }

    public GameClient Client { get; }

    public Stage Stage { get; }

    public ScriptDriver Driver { get; }

    /// <summary>
    /// Opens the window on <paramref name="display"/>, starts a game run on <paramref name="backend"/> with the reward
    /// pop-ups quiet, connects it, opens the lobby and plays <paramref name="script"/>; the window closes when it ends.
    /// </summary>
    public static Task RunAsync(VirtualDisplay display, InProcessBackend backend, Func<WindowedGame, Task> script)
    {
        ArgumentNullException.ThrowIfNull(display);
        ArgumentNullException.ThrowIfNull(script);
        // Raylib reads the display from the C library's environment; .NET's own copy is put back when the run ends.
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        display.UseInThisProcess();
        var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() => Play(backend, script, before, finished)) { IsBackground = true, Name = "Game window" };
        thread.Start();
        return finished.Task;
    }

    /// <summary>Lets the entrance animations finish, then saves the window's next frame under the tests' screenshot folder as <paramref name="name"/>.</summary>
    public async Task<string> SaveAsync(string name)
    {
        await Driver.SettleAsync(1.5);
        string path = Path.Combine(Directory.CreateDirectory(HeadlessBrowser.ScreenshotFolder).FullName, name);
        bool saved = false;
        _window.RequestCapture(frame =>
        {
            using (frame)
            {
                ScreenCapture.SavePng(frame, path);
                saved = true;
            }
        });
        await Driver.UntilAsync(() => saved, "the screenshot " + name);
        return path;
    }

    // The task ends only once the window is closed and DISPLAY is as it was, so the next window test starts clean (the
    // display fixture of the next test class takes a DISPLAY it finds set as its own).
    private static void Play(InProcessBackend backend, Func<WindowedGame, Task> script, string? display, TaskCompletionSource finished)
    {
        string folder = Directory.CreateTempSubdirectory("ludo-window-client-").FullName;
        ICollection<Exception>? failures;
        try
        {
            failures = Run(backend, script, folder);
        }
        catch (Exception failure)
        {
            failures = [failure];
        }
        finally
        {
            TryDelete(folder);
        }

        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (failures is null)
        {
            finished.SetResult();
        }
        else
        {
            finished.SetException(failures);
        }
    }

    private static System.Collections.ObjectModel.ReadOnlyCollection<Exception>? Run(InProcessBackend backend, Func<WindowedGame, Task> script, string folder)
    {
        var frames = new FrameContext();
        SynchronizationContext.SetSynchronizationContext(frames);
        using var window = RaylibWindowBackend.Open(new WindowOptions { VSync = false });
        var host = new WindowHost(window, PreferenceStore.Open(folder));
        using var client = GameClient.Install(host.Stage, LobbyHarness.Options(backend, folder, _ => { }));
        RewardsFeature.Quiet(host.Stage, true);
        var game = new WindowedGame(window, host, client);
        Task run = game.OpenLobbyThenAsync(script);
        while (!run.IsCompleted)
        {
            frames.RunPending();
            game._gate.Pulse();
            host.RunFrame();
        }

        frames.RunPending();
        return run.Exception?.InnerExceptions;
    }

    private async Task OpenLobbyThenAsync(Func<WindowedGame, Task> script)
    {
        Client.Web.Api.getGameSetting();
        await Driver.UntilAsync(() => Client.Session.kxs?.isConnected() == true, "the game server link");
        Stage.Scenes.Load(LobbyScene.Name);
        await Driver.NextFrameAsync();
        await script(this);
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
            // A cache or preference file still being written; the temp folder is then left behind.
        }
    }

    /// <summary>Brings every continuation of the script back to the window's thread, where the frame loop runs it between frames.</summary>
    private sealed class FrameContext : SynchronizationContext
    {
        private readonly ConcurrentQueue<(SendOrPostCallback Work, object? State)> _pending = new();

        public override void Post(SendOrPostCallback d, object? state) => _pending.Enqueue((d, state));

        public void RunPending()
        {
            while (_pending.TryDequeue(out var next))
            {
                next.Work(next.State);
            }
        }
    }
}
