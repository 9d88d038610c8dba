using Ludo.Client.Account.Startup;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Tests.Support;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Hosting;

namespace Ludo.Client.Tests.Account.Startup;

/// <summary>
/// A headless client started the way the desktop program starts it (<see cref="GameClient"/>), with a
/// fresh data folder, against the given server settings; frames are stepped no faster than real
/// time, so the splash's waits and the sockets keep their proportions.
/// </summary>
internal sealed class StartupRun : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-startup-client-").FullName;

    public StartupRun(ServerSettings server, string appVersion = "1.0", Task? backendReady = null, string? outbox = null)
    {
        Application.user = null;
        Application.wallet = null;
        Application.gameSettingData = null;
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = _folder });
        Client = GameClient.Install(Host.Stage, new GameClientOptions
        {
            DataFolder = _folder,
            Server = server,
            AppVersion = appVersion,
            BackendReady = backendReady,
            EmbeddedSmsOutbox = outbox,
            OpenUrl = Opened.Add,
            Quit = () => QuitAsked = true,
        });
    }

    public HeadlessHost Host { get; }

    public GameClient Client { get; }

    public List<string> Opened { get; } = [];

    public bool QuitAsked { get; private set; }

    public string Scene => Host.Stage.Scenes.Current ?? "";

    /// <summary>The version dialog of this run's stage while it is up.</summary>
    public AppSettingView? ShownGateDialog => AppSettingView.On(Host.Stage) is { IsShowing: true } view ? view : null;

    public async Task RunUntilAsync(Func<bool> done, string what)
    {
        long started = TimeProvider.System.GetTimestamp();
        while (!done())
        {
            if (TimeProvider.System.GetElapsedTime(started) > Patience)
            {
                throw new TimeoutException($"Waited in vain for {what} (scene {Scene}). Log: "
                    + string.Join(" | ", Host.Stage.Log.Recent.TakeLast(12).Select(e => e.Text)));
            }

            Host.Step();
            await Task.Delay(Host.FrameStep);
        }
    }

    /// <summary>Opens an account for <paramref name="mobileNo"/> through the service's OTP sign-up and returns its token.</summary>
    public Task<string> RegisterAsync(InProcessBackend backend, string mobileNo) =>
        OtpSignUp.RegisterAsync(backend, Client.Web.Api, mobileNo, "Ravi Kumar", done => RunUntilAsync(done, "a web reply"));

    public void Dispose()
    {
        Host.Stage.Scenes.Register("Empty", _ => { });
        Host.LoadScene("Empty");
        Host.Step();
        ConfirmView.instance?.close();
        Client.Dispose();
        Application.user = null;
        Application.wallet = null;
        Application.gameSettingData = null;
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
            // A cache file still being written; the temp folder is then left behind.
        }
    }
}
