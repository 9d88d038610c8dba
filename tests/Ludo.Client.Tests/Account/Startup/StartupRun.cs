using Ludo.Client.Account.Startup;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Tests.Support;
using Ludo.Engine.Hosting;

namespace Ludo.Client.Tests.Account.Startup;

/// <summary>
/// A headless client started the way the desktop program starts it, against the given server settings,
/// with the pages it opens and its quit request recorded; frames are stepped no faster than real time,
/// so the splash's waits and the sockets keep their proportions, unless <c>pause</c> gives the sockets
/// more real time between frames.
/// </summary>
internal sealed class StartupRun : IDisposable
{
    private readonly HeadlessGame _game;

    public StartupRun(ServerSettings server, string appVersion = "1.0", Task? backendReady = null, string? outbox = null, TimeSpan? pause = null)
    {
        _game = new HeadlessGame("ludo-startup-client-", folder => new GameClientOptions
        {
            DataFolder = folder,
            Server = server,
            AppVersion = appVersion,
            BackendReady = backendReady,
            EmbeddedSmsOutbox = outbox,
            OpenUrl = Opened.Add,
            Quit = () => QuitAsked = true,
        }, pause);
    }

    public HeadlessHost Host => _game.Host;

    public GameClient Client => _game.Client;

    public List<string> Opened { get; } = [];

    public bool QuitAsked { get; private set; }

    public string Scene => _game.Scene;

    /// <summary>The version dialog of this run's stage while it is up.</summary>
    public AppSettingView? ShownGateDialog => AppSettingView.On(Host.Stage) is { IsShowing: true } view ? view : null;

    public Task RunUntilAsync(Func<bool> done, string what) => _game.RunUntilAsync(done, what);

    /// <summary>Opens an account for <paramref name="mobileNo"/> through the service's OTP sign-up and returns its token.</summary>
    public Task<string> RegisterAsync(InProcessBackend backend, string mobileNo) =>
        OtpSignUp.RegisterAsync(backend, Client.Web.Api, mobileNo, "Ravi Kumar", done => RunUntilAsync(done, "a web reply"));

    public void Dispose() => _game.Dispose();
}
