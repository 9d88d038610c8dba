using Ludo.Client.Account.Startup;
using Ludo.Client.Match.Autoplay;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Platform;
using Ludo.Client.Services.Links;
using Ludo.Client.Services.Localisation;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Showcase;
using Ludo.Desktop.Backend;
using Ludo.Desktop.Logging;
using Ludo.Engine.Hosting;
using Ludo.Engine.Preferences;
using Ludo.Engine.Raylib.Window;

namespace Ludo.Desktop;

/// <summary>
/// The composition root: the player's folder and its preference store, the servers (started inside the
/// program unless a remote one is named), the window, the host and the game, which opens on the splash.
/// </summary>
public static class DesktopApp
{
    public const string AppVersion = "1.0";

    /// <summary>
    /// Runs the program. Everything up to the closed window runs on the calling thread without awaiting,
    /// since the window belongs to the thread that opened it; only stopping the servers is awaited.
    /// </summary>
    public static async Task<int> RunAsync(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.ReplayPath is not null)
        {
            return ReplayRun.Run(options);
        }

        Directory.CreateDirectory(options.DataFolder);
        BackendAccess? remote = null;
        if (options.ServerUrl is { } url && !options.Showcase)
        {
            (remote, var error) = RemoteServer.FromEnvironment(url, Environment.GetEnvironmentVariable);
            if (remote is null)
            {
                Console.Error.WriteLine(error);
                return 2;
            }
        }

        PlayerFolder player;
        try
        {
            player = PlayerFolder.Claim(options.DataFolder);
        }
        catch (IOException error)
        {
            Console.Error.WriteLine(error.Message);
            return 1;
        }

        using var held = player;
        var preferences = PreferenceStore.Open(player.Path);
        if (preferences.LoadProblem is { } problem)
        {
            Console.Error.WriteLine($"Preferences could not be read and start empty: {problem}");
        }

        if (remote is null && !options.Showcase && StoredServer(preferences) is { } chosen)
        {
            // The developer screen's web address stands for --server; without the server's secrets the built-in servers serve.
            (remote, var error) = RemoteServer.FromEnvironment(chosen, Environment.GetEnvironmentVariable);
            if (remote is null)
            {
                Console.Error.WriteLine($"The server chosen on the developer screen ({chosen}) is not used: {error}");
            }
        }

        var access = options.Showcase ? null : remote ?? EmbeddedBackend.PrepareAccess(options.DataFolder, options.Ports);
        // The servers start while the window opens and draws its art; the splash fetches the settings once they serve.
        var embedded = remote is null && !options.Showcase
            ? Task.Run(() => EmbeddedBackend.StartAsync(options.DataFolder, options.Ports, options.Scripted ? null : EmbeddedBackend.AddWelcomeOffer))
            : null;
        var scriptExit = 0;
        var restart = false;
        using (var window = OpenWindow(options))
        {
            if (window is null)
            {
                await StopAsync(embedded).ConfigureAwait(false);
                return 1;
            }

            var host = OpenHost(window, preferences);
            // Every line goes to the rotating file in the player's folder; the console shows only the problems.
            using var logFile = ClientLogFile.Attach(host.Stage.Log, player.Path, TimeProvider.System, Console.Error);
            if (access is null)
            {
                // The toolkit showcase needs no servers.
                host.Stage.Scenes.Register(ToolkitShowcaseScene.Name, ToolkitShowcaseScene.Build);
                host.Stage.Scenes.Load(ToolkitShowcaseScene.Name);
                host.Run();
                return 0;
            }

            var quit = false;
            using var autoplay = options.Autoplay ? Autoplay.Install(host.Stage) : null;
            using (var game = GameClient.Install(host.Stage, new GameClientOptions
            {
                DataFolder = player.Path,
                Server = WithStoredHost(SettingsFor(access), preferences) with { master = options.Developer },
                AppVersion = AppVersion,
                EmbeddedSmsOutbox = options.OutboxPath ?? access.SmsOutbox,
                BackendReady = embedded,
                Location = options.Location,
                OpenUrl = address => SystemBrowser.Open(address),
                Quit = () => quit = true,
                ScreenCapture = new WindowScreenCapture(window),
                Restart = () => quit = restart = true,
            }))
            {
                if (embedded is not null)
                {
                    ReportFailure(host, embedded, () => quit = true);
                }

                if (options.OpenLink is { } link && !DeepLinks.Receive(link, host.Stage.Preferences))
                {
                    Console.Error.WriteLine("Not an invitation link of this game: " + link);
                }

                if (options.Language is { } language)
                {
                    LanguageController.On(host.Stage)?.setLanguage(language);
                }

                game.Start();
                var script = DesktopScript.Start(options, host.Stage, window, game, () => quit = true);
                using var arrival = options.ExitOnLobby ? new LobbyArrival(host.Stage, game.Session, TimeProvider.System, () => quit = true) : null;
                host.Run(() =>
                {
                    script?.Pulse();
                    arrival?.Pulse();
                    return !quit;
                });
                scriptExit = script?.ExitCode ?? arrival?.ExitCode ?? 0;
            }
        }

        var stopped = await StopAsync(embedded).ConfigureAwait(false);
        if (restart)
        {
            StartAgain();
        }

        return scriptExit != 0 ? scriptExit : stopped;
    }

    /// <summary>The web address stored by the developer screen, or null when none is stored.</summary>
    private static string? StoredServer(PreferenceStore preferences)
    {
        var stored = preferences.GetString(Constants.PKeys.apiBaseUrl).Trim();
        return stored.Length > 0 ? (stored.EndsWith('/') ? stored : stored + "/") : null;
    }

    /// <summary>
    /// The game server host stored by the developer screen, when one is, replaces the one the service's settings name
    /// (the session's local addresses are used instead of those the settings bring).
    /// </summary>
    private static ServerSettings WithStoredHost(ServerSettings settings, PreferenceStore preferences)
    {
        var host = preferences.GetString(Constants.PKeys.host).Trim();
        return host.Length == 0 ? settings : settings with { isLocal = true, apiBaseUrlLocal = settings.apiBaseUrl, hostLocal = host };
    }

    /// <summary>Starts this program again with the arguments it was started with, once this run has ended.</summary>
    private static void StartAgain()
    {
        var arguments = Environment.GetCommandLineArgs();
        var program = Environment.ProcessPath ?? arguments[0];
        // Run through the dotnet host, the first argument is the program's own assembly and goes along.
        var hosted = Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        var start = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in hosted ? arguments : arguments[1..])
        {
            start.ArgumentList.Add(argument);
        }

        using var started = System.Diagnostics.Process.Start(start);
    }

    /// <summary>The realtime session's settings for a backend: its address, request secret and layers.</summary>
    public static ServerSettings SettingsFor(BackendAccess access)
    {
        ArgumentNullException.ThrowIfNull(access);
        var uri = new Uri(access.ApiBaseUrl);
        return new ServerSettings
        {
            apiBaseUrl = access.ApiBaseUrl,
            host = uri.Host,
            isGZip = access.Layers.GZip,
            isEncrypt = access.Layers.Encrypt,
            encryptKey = access.Layers.EncryptKey,
            secretKey = access.SignatureSecret,
            sslEnable = access.GameTls,
            tcpPinnedPublicKey = access.GameTlsPin,
        };
    }

    /// <summary>When the servers cannot start, the player is told why and the program ends on their answer.</summary>
    private static void ReportFailure(WindowHost host, Task<EmbeddedBackend> embedded, Action quit)
    {
        embedded.ContinueWith(
            failed =>
            {
                var reason = failed.Exception?.GetBaseException().Message ?? "unknown";
                Console.Error.WriteLine($"The game's servers could not start: {reason}");
                host.Stage.MainThread.Post(() =>
                {
                    var dialog = ConfirmView.show(host.Stage, reason, "Servers not started", quit, quit);
                    dialog?.negativeEnable(false);
                });
            },
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted,
            TaskScheduler.Default);
    }

    private static async Task<int> StopAsync(Task<EmbeddedBackend>? embedded)
    {
        if (embedded is null)
        {
            return 0;
        }

        try
        {
            await using var backend = await embedded.ConfigureAwait(false);
        }
        catch (Exception failure) when (failure is BackendUnavailableException or IOException or InvalidOperationException)
        {
            // Already reported to the player and on the error stream when it happened.
            return 1;
        }

        return 0;
    }

    /// <summary>The host of the game on the window.</summary>
    internal static WindowHost OpenHost(RaylibWindowBackend window, PreferenceStore preferences) => new(window, preferences);

    /// <summary>The window, or null (with the reason on the error stream) when this machine cannot show one.</summary>
    internal static RaylibWindowBackend? OpenWindow(DesktopOptions options)
    {
        try
        {
            return RaylibWindowBackend.Open(new WindowOptions
            {
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotAfter = options.ScreenshotAfter,
            });
        }
        catch (InvalidOperationException error)
        {
            Console.Error.WriteLine($"Ludo could not open its window: {error.Message}");
            return null;
        }
    }
}
