using System.Globalization;

using Ludo.Client.Platform;
using Ludo.Desktop.Backend;
using Ludo.WebService.Payments;

namespace Ludo.Desktop;

/// <summary>The command line of the desktop client.</summary>
public sealed record DesktopOptions
{
    public const string ShowcaseScene = "showcase";

    public const string Usage = """
        Usage: Ludo.Desktop [--data DIR] [--server URL] [--scene showcase] [--location LAT,LON|off|none]
                            [--web-port N] [--tcp-port N] [--udp-port N]
                            [--screenshot FILE [--screenshot-after SECONDS]] [--replay FILE] [--autoplay]
                            [--sign-in MOBILE [--outbox FILE] [--deposit RUPEES]] [--join-first-cash-table [--join-on-input]]
                            [--screenshot-on-result FILE] [--screenshot-add-cash FILE] [--screenshot-wallet FILE]
                            [--screenshot-withdrawal FILE] [--screenshot-history FILE]
                            [--screenshot-king-tables FILE] [--screenshot-king-room FILE]
                            [--language English|Hindi] [--screenshot-lobby FILE] [--screenshot-selection FILE]
                            [--screenshot-settings FILE] [--exit-on-lobby]
          --data DIR                the player's data folder (preferences, caches, embedded servers' database);
                                    default: the user data folder + "Ludo"
          --server URL              play on the Ludo server at URL instead of starting one inside the program;
                                    its request secret is read from LUDO_SIGNATURE_SECRET, its message layers
                                    from LUDO_LAYERS ("none", "gzip" or "gzip,aes") and LUDO_LAYER_KEY
          --scene showcase          open the toolkit showcase instead of the game
          --location LAT,LON        the position this computer reports (default 19.0760,72.8777, Mumbai);
                                    "off" for location services switched off, "none" for no fix
          --web-port, --tcp-port, --udp-port
                                    loopback ports of the embedded servers (default 7980, 7933, 7944)
          --screenshot FILE         save a PNG of the window to FILE after a while, then exit
          --screenshot-after SECS   how long to run before the screenshot (default 3)
          --replay FILE             play a scripted match file on the board instead of the game; no servers
                                    are started and the player's preferences are left untouched
          --autoplay                play the local player's turns by itself: tap the dice when it is this
                                    player's turn, then the first token it may move
          --sign-in MOBILE          sign in with this 10-digit mobile number through the sign-in screens; the
                                    OTP is read from the SMS outbox (registers a new number under "Player NNNN")
          --outbox FILE             the server's SMS outbox to read the OTP from (default: the embedded one's)
          --deposit RUPEES          after signing in, add this much cash (₹10 to ₹100000) through the payment page
          --join-first-cash-table   once signed in, play the first Classic table (it must be a 2-seat CASH one)
          --join-on-input           join only once a line "JOIN" arrives on standard input (for a harness that
                                    sequences several clients)
          --screenshot-on-result FILE
                                    when the match's result panel shows, save a PNG of the window, then exit
          --screenshot-add-cash FILE
                                    once signed in, open the add-cash screen from the lobby's "+", pick
                                    ₹100, save a PNG of the window, pay with the stand-in UPI app and wait
                                    for the new balance, then exit (or go on to the wallet screenshots)
          --screenshot-wallet FILE  once signed in, open the wallet and save a PNG of the window, then exit
          --screenshot-rewards DIR  once signed in, save the daily bonus ladder (bonus-ladder.png), claim it, spin
                                    the daily wheel and save it mid-spin (spinner-mid-spin.png), then open the
                                    lottery screen (lottery.png), then exit
          --screenshot-withdrawal FILE
                                    once signed in, open the withdrawal screen from the wallet with a preview of
                                    the whole withdrawable cash and save a PNG of the window, then exit
          --screenshot-history FILE once signed in, open the match history and save a PNG of the window; then
                                    watch the newest match replayed at speed, saving FILE-replay.png once its
                                    first token moved and FILE-result.png at its checked result, then exit
          --screenshot-king-tables FILE
                                    once signed in, open the King tables and save a PNG of the window once the
                                    list arrived, then exit (or go on to the room code)
          --screenshot-king-room FILE
                                    once signed in, open the King tables, then the room-code screen of the first
                                    listed table the player plays at, and save a PNG of the window, then exit
          --create-private-table    once signed in, create a private table at the first fee, report its code,
                                    wait for a friend to join and start the match
          --join-private-table CODE once signed in, join the private table of CODE and wait for its start
          --say TEXT                with a private table: once on the board, type TEXT to the whole table
          --screenshot-waiting-room FILE
                                    with --create-private-table: save a PNG of the window once a friend joined
          --open LINK               an invitation link (ludo://invite?code=CODE&agent=AGENT): its referral and agent codes
                                    fill the sign-up screens
          --developer               a developer build: the dice picker at practice tables (the server honours it
                                    only for accounts the operator marked as developers)
          --screenshot-support-chat FILE
                                    once signed in, open the support chat, send a line, save a PNG of the window, then exit
          --screenshot-developer FILE
                                    once signed in, open the developer screen from the settings, save a PNG of the window, then exit
          --screenshot-on-chat FILE
                                    with a private table: once another player's chat line shows on the board,
                                    save a PNG of the window, then exit (or play on to --screenshot-on-result)
          --screenshot-states FILE  when the sign-in registers a new number, open the state list, scroll it to its end,
                                    save a PNG of the window and choose the last state
          --screenshot-timer-clock FILE
                                    once signed in, play the first Timer table and save a PNG of the window when its
                                    clock has run ten seconds (then play on to --screenshot-on-result, or exit)
          --post-challenge RUPEES   once signed in, post a challenge at RUPEES on the challenge screen, report
                                    it and wait for another player to accept it
          --accept-challenge        once signed in, accept the first challenge another player posts
          --screenshot-challenges FILE
                                    with a challenge: save a PNG of the challenge screen with it listed
          --screenshot-open-tables FILE
                                    with a challenge: first save a PNG of the open-table screen
          --language NAME           show the game in this language (English or Hindi) from the start; the
                                    choice is remembered as the language picker remembers it
          --screenshot-lobby FILE   once signed in, save a PNG of the lobby (then go on with the script)
          --screenshot-selection FILE
                                    once signed in, open the Classic table selection with its fees, save a
                                    PNG of the window and close it (then go on with the script)
          --screenshot-settings FILE
                                    once signed in, open the settings sheet from its tab, save a PNG of the
                                    window and close it (then go on with the script)
          --exit-on-lobby           once the lobby's first frame is drawn, report it and exit (a start-up measurement
                                    of the player signed in on the data folder; exits 1 when none is)
        Scripted runs report their steps on standard output as "SCRIPT KEYWORD DETAILS" lines.
        """;

    private static readonly HashSet<string> s_valued =
        ["--data", "--screenshot", "--screenshot-after", "--server", "--scene", "--location", "--web-port", "--tcp-port", "--udp-port", "--replay",
         "--sign-in", "--outbox", "--deposit", "--screenshot-on-result", "--screenshot-add-cash", "--screenshot-wallet", "--screenshot-withdrawal",
         "--screenshot-history", "--screenshot-rewards", "--screenshot-waiting-room", "--screenshot-on-chat", "--join-private-table", "--say",
         "--screenshot-support-chat", "--screenshot-developer", "--screenshot-king-tables", "--screenshot-king-room",
         "--screenshot-states", "--screenshot-timer-clock",
         "--post-challenge", "--screenshot-challenges", "--screenshot-open-tables", "--language",
         "--screenshot-lobby", "--screenshot-selection", "--screenshot-settings"];

    private static readonly HashSet<string> s_flags = ["--developer", "--autoplay", "--join-first-cash-table", "--join-on-input", "--create-private-table", "--accept-challenge", "--exit-on-lobby"];

    /// <summary>Where the player's preferences and caches live.</summary>
    public required string DataFolder { get; init; }

    public string? ScreenshotPath { get; init; }

    public TimeSpan ScreenshotAfter { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>The remote server's base address ending in "/"; null runs the embedded servers.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>Open the toolkit showcase instead of the game.</summary>
    public bool Showcase { get; init; }

    public LocationSetting Location { get; init; } = new();

    public BackendPorts Ports { get; init; } = BackendPorts.Default;

    public bool ShowHelp { get; init; }

    /// <summary>A scripted match file to play on the board instead of the game; null plays the game.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The local player's turns are played by the program itself.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The mobile number the program signs in with through its screens; null leaves signing in to the player.</summary>
    public string? SignInMobile { get; init; }

    /// <summary>The SMS outbox the sign-in screen reads the OTP from; null uses the embedded servers' outbox.</summary>
    public string? OutboxPath { get; init; }

    /// <summary>Rupees added through the payment page after a scripted sign-in; 0 adds nothing.</summary>
    public int DepositRupees { get; init; }

    /// <summary>After signing in, the program plays the first Classic table.</summary>
    public bool JoinFirstCashTable { get; init; }

    /// <summary>The scripted join waits for a line "JOIN" on standard input.</summary>
    public bool JoinOnInput { get; init; }

    /// <summary>Where the window is saved when the result panel shows, after which the program exits; null keeps playing.</summary>
    public string? ResultScreenshotPath { get; init; }

    /// <summary>Where the window is saved with the add-cash screen showing ₹100, which is then paid; null adds no cash.</summary>
    public string? AddCashScreenshotPath { get; init; }

    /// <summary>Where the window is saved with the wallet open, after signing in; null opens no wallet.</summary>
    public string? WalletScreenshotPath { get; init; }

    /// <summary>Where the window is saved with the withdrawal preview open, after signing in; null opens no withdrawal screen.</summary>
    public string? WithdrawalScreenshotPath { get; init; }
    /// <summary>Where the window is saved with the match history open (and, beside it, its newest match replayed); null opens no history.</summary>
    public string? HistoryScreenshotPath { get; init; }
    /// <summary>Where the window is saved with the King tables listed, after signing in; null opens no King tables.</summary>
    public string? KingTablesScreenshotPath { get; init; }

    /// <summary>Where the window is saved with a King table's room-code screen open, after signing in; null opens none.</summary>
    public string? KingRoomScreenshotPath { get; init; }

    /// <summary>After signing in, the program creates a private table, waits for a friend and starts it.</summary>
    public bool CreatePrivateTable { get; init; }

    /// <summary>After signing in, the program joins the private table of this code and waits for its start; null joins none.</summary>
    public string? JoinPrivateCode { get; init; }

    /// <summary>Where the reward screens are saved once signed in (the ladder, the wheel mid-spin, the lottery), after which the program exits.</summary>
    public string? RewardsScreenshotFolder { get; init; }

    /// <summary>What the program types to the table once a private table's board shows; null says nothing.</summary>
    public string? Say { get; init; }

    /// <summary>Where the window is saved once a friend joined the private table; null saves nothing.</summary>
    public string? WaitingRoomScreenshotPath { get; init; }

    /// <summary>Where the window is saved once another player's chat line shows on the private table's board, after which the program exits.</summary>
    public string? ChatScreenshotPath { get; init; }

    /// <summary>Where the window is saved with the registration's state list scrolled to its end; null saves nothing.</summary>
    public string? StatesScreenshotPath { get; init; }

    /// <summary>Where the window is saved once the first Timer table's clock ran ten seconds; null plays no Timer table.</summary>
    public string? TimerClockScreenshotPath { get; init; }

    /// <summary>Where the window is saved with the support chat open and a line sent, after signing in; null opens no chat.</summary>
    public string? SupportChatScreenshotPath { get; init; }

    /// <summary>Where the window is saved with the developer screen open, after signing in; null opens no developer screen.</summary>
    public string? DeveloperScreenshotPath { get; init; }

    /// <summary>The invitation link the program was opened with; null without one.</summary>
    public string? OpenLink { get; init; }

    /// <summary>A developer build: the board offers the dice picker at practice tables.</summary>
    public bool Developer { get; init; }

    /// <summary>The stake of the challenge the program posts after signing in; null posts none.</summary>
    public string? PostChallenge { get; init; }

    /// <summary>After signing in, the program accepts the first challenge another player posts.</summary>
    public bool AcceptChallenge { get; init; }

    /// <summary>Where the window is saved with the challenge screen listing the challenge; null saves nothing.</summary>
    public string? ChallengesScreenshotPath { get; init; }

    /// <summary>Where the window is saved with the open-table screen, before the challenge; null saves nothing.</summary>
    public string? OpenTablesScreenshotPath { get; init; }

    /// <summary>The language the game shows from the start; null keeps the one remembered.</summary>
    public string? Language { get; init; }

    /// <summary>Where the window is saved with the lobby showing, after signing in; null saves nothing.</summary>
    public string? LobbyScreenshotPath { get; init; }

    /// <summary>Where the window is saved with the Classic table selection open, after signing in; null opens none.</summary>
    public string? SelectionScreenshotPath { get; init; }

    /// <summary>Where the window is saved with the settings sheet open, after signing in; null opens none.</summary>
    public string? SettingsScreenshotPath { get; init; }

    /// <summary>The program ends once the lobby's first frame is drawn, reporting it (a start-up measurement).</summary>
    public bool ExitOnLobby { get; init; }

    /// <summary>True when the program drives its own screens (sign-in, table or result screenshot).</summary>
    public bool Scripted => SignInMobile is not null || JoinFirstCashTable || ResultScreenshotPath is not null || CreatePrivateTable || JoinPrivateCode is not null;

    /// <summary>The program posts or accepts a challenge.</summary>
    public bool PlaysChallenge => PostChallenge is not null || AcceptChallenge;

    /// <summary>The default data folder: the operating system's per-user data folder plus "Ludo".</summary>
    public static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, "Ludo");
    }

    /// <summary>Reads the arguments; a wrong one gives an error text instead of options.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args, string? defaultDataFolder = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        var values = new Dictionary<string, string>();
        var help = false;
        var flags = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                help = true;
                continue;
            }
            if (s_flags.Contains(name))
            {
                flags.Add(name);
                continue;
            }
            if (!s_valued.Contains(name))
            {
                return (null, $"Unknown option '{name}'.");
            }
            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                return (null, $"{name} needs a value.");
            }
            values[name] = args[++i];
        }

        var after = TimeSpan.FromSeconds(3);
        if (values.TryGetValue("--screenshot-after", out var afterText))
        {
            if (!double.TryParse(afterText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > 3600)
            {
                return (null, $"--screenshot-after needs a number of seconds from 0 to 3600, not '{afterText}'.");
            }
            after = TimeSpan.FromSeconds(seconds);
        }

        string? server = null;
        if (values.TryGetValue("--server", out var serverText))
        {
            if (!Uri.TryCreate(serverText, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || !string.IsNullOrEmpty(uri.Query))
            {
                return (null, $"--server needs an http or https address, not '{serverText}'.");
            }
            server = uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
        }

        var showcase = false;
        if (values.TryGetValue("--scene", out var scene))
        {
            if (!scene.Equals(ShowcaseScene, StringComparison.OrdinalIgnoreCase))
            {
                return (null, $"--scene knows only '{ShowcaseScene}', not '{scene}'.");
            }
            showcase = true;
        }

        if (showcase && values.ContainsKey("--replay"))
        {
            return (null, "--replay and --scene each choose what the window shows; give only one.");
        }

        var location = new LocationSetting();
        if (values.TryGetValue("--location", out var locationText))
        {
            if (LocationSetting.Parse(locationText) is not { } parsed)
            {
                return (null, $"--location needs LAT,LON (degrees), 'off' or 'none', not '{locationText}'.");
            }
            location = parsed;
        }

        var ports = BackendPorts.Default;
        foreach (var (option, apply) in new (string, Func<BackendPorts, int, BackendPorts>)[]
        {
            ("--web-port", static (p, n) => p with { Web = n }),
            ("--tcp-port", static (p, n) => p with { Tcp = n }),
            ("--udp-port", static (p, n) => p with { Udp = n }),
        })
        {
            if (!values.TryGetValue(option, out var portText))
            {
                continue;
            }
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            {
                return (null, $"{option} needs a port from 1 to 65535, not '{portText}'.");
            }
            ports = apply(ports, port);
        }

        var (script, scriptError) = ParseScript(values, flags);
        if (script is null)
        {
            return (null, scriptError);
        }

        if (script.Scripted && (showcase || values.ContainsKey("--replay")))
        {
            return (null, "--sign-in, --join-first-cash-table and --screenshot-on-result play the game; they go with neither --scene nor --replay.");
        }

        var exitOnLobby = flags.Contains("--exit-on-lobby");
        if (exitOnLobby && (script.Scripted || showcase || values.ContainsKey("--replay")))
        {
            return (null, "--exit-on-lobby measures the start of the player already signed in; it goes with no scripted run, --scene or --replay.");
        }

        return (script with
        {
            DataFolder = Path.GetFullPath(values.GetValueOrDefault("--data") ?? defaultDataFolder ?? DefaultDataFolder()),
            ScreenshotPath = values.TryGetValue("--screenshot", out var shot) ? Path.GetFullPath(shot) : null,
            ScreenshotAfter = after,
            ServerUrl = server,
            Showcase = showcase,
            Location = location,
            Ports = ports,
            ShowHelp = help,
            ReplayPath = values.TryGetValue("--replay", out var replay) ? Path.GetFullPath(replay) : null,
            Autoplay = flags.Contains("--autoplay"),
            Developer = flags.Contains("--developer"),
            ExitOnLobby = exitOnLobby,
            OpenLink = values.GetValueOrDefault("--open"),
        }, null);
    }

    /// <summary>The scripted-run options, checked; the data folder is filled in by the caller.</summary>
    private static (DesktopOptions? Options, string? Error) ParseScript(Dictionary<string, string> values, HashSet<string> flags)
    {
        string? mobile = values.GetValueOrDefault("--sign-in");
        if (mobile is not null && (mobile.Length != 10 || !mobile.All(char.IsAsciiDigit) || mobile[0] == '0'))
        {
            return (null, $"--sign-in needs a 10-digit mobile number, not '{mobile}'.");
        }

        var deposit = 0;
        if (values.TryGetValue("--deposit", out var depositText))
        {
            if (mobile is null)
            {
                return (null, "--deposit goes with --sign-in.");
            }

            // The service's own limits on one deposit, so an amount it would refuse is refused here with its reason.
            var limits = new PaymentOptions();
            if (!int.TryParse(depositText, NumberStyles.None, CultureInfo.InvariantCulture, out deposit) || deposit < limits.MinDeposit || deposit > limits.MaxDeposit)
            {
                return (null, string.Create(CultureInfo.InvariantCulture, $"--deposit needs whole rupees from ₹{limits.MinDeposit:0} to ₹{limits.MaxDeposit:0}, not '{depositText}'."));
            }
        }

        if (flags.Contains("--join-on-input") && !flags.Contains("--join-first-cash-table"))
        {
            return (null, "--join-on-input goes with --join-first-cash-table.");
        }

        string? language = values.GetValueOrDefault("--language");
        if (language is not null && !Client.Services.Localisation.LanguageController.Languages.Contains(language))
        {
            return (null, $"--language needs one of {string.Join(", ", Client.Services.Localisation.LanguageController.Languages)}, not '{language}'.");
        }

        if (values.ContainsKey("--screenshot-timer-clock") && (flags.Contains("--join-first-cash-table") || flags.Contains("--create-private-table") || values.ContainsKey("--join-private-table")))
        {
            return (null, "--screenshot-timer-clock plays a Timer table; it goes with no other table option.");
        }

        foreach (var option in new[] { "--outbox", "--screenshot-states", "--screenshot-timer-clock", "--screenshot-add-cash", "--screenshot-wallet", "--screenshot-withdrawal", "--screenshot-history", "--screenshot-support-chat", "--screenshot-developer", "--screenshot-rewards",
                 "--screenshot-king-tables", "--screenshot-king-room", "--screenshot-lobby", "--screenshot-selection", "--screenshot-settings" })
        {
            if (values.ContainsKey(option) && mobile is null)
            {
                return (null, option + " goes with --sign-in.");
            }
        }

        bool createPrivate = flags.Contains("--create-private-table");
        if (createPrivate && (mobile is null || flags.Contains("--join-first-cash-table")))
        {
            return (null, "--create-private-table goes with --sign-in and not with --join-first-cash-table.");
        }

        string? joinCode = values.GetValueOrDefault("--join-private-table");
        if (joinCode is not null && (mobile is null || createPrivate || flags.Contains("--join-first-cash-table")))
        {
            return (null, "--join-private-table goes with --sign-in and with neither --create-private-table nor --join-first-cash-table.");
        }

        if (!createPrivate && values.ContainsKey("--screenshot-waiting-room"))
        {
            return (null, "--screenshot-waiting-room goes with --create-private-table.");
        }

        if (!createPrivate && joinCode is null && (values.ContainsKey("--screenshot-on-chat") || values.ContainsKey("--say")))
        {
            return (null, "--screenshot-on-chat and --say go with --create-private-table or --join-private-table.");
        }

        string? post = values.GetValueOrDefault("--post-challenge");
        bool accept = flags.Contains("--accept-challenge");
        if ((post is not null || accept) && (mobile is null || (post is not null && accept) || createPrivate || joinCode is not null || flags.Contains("--join-first-cash-table")))
        {
            return (null, "--post-challenge or --accept-challenge goes with --sign-in and with no other table.");
        }

        if (post is not null && (!decimal.TryParse(post, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var stake) || stake <= 0))
        {
            return (null, $"--post-challenge needs an amount in rupees, not '{post}'.");
        }

        if (post is null && !accept && (values.ContainsKey("--screenshot-challenges") || values.ContainsKey("--screenshot-open-tables")))
        {
            return (null, "--screenshot-challenges and --screenshot-open-tables go with --post-challenge or --accept-challenge.");
        }

        return (new DesktopOptions
        {
            DataFolder = "",
            PostChallenge = post,
            AcceptChallenge = accept,
            ChallengesScreenshotPath = values.TryGetValue("--screenshot-challenges", out var challenges) ? Path.GetFullPath(challenges) : null,
            OpenTablesScreenshotPath = values.TryGetValue("--screenshot-open-tables", out var openTables) ? Path.GetFullPath(openTables) : null,
            SignInMobile = mobile,
            OutboxPath = values.TryGetValue("--outbox", out var outbox) ? Path.GetFullPath(outbox) : null,
            DepositRupees = deposit,
            JoinFirstCashTable = flags.Contains("--join-first-cash-table"),
            JoinOnInput = flags.Contains("--join-on-input"),
            ResultScreenshotPath = values.TryGetValue("--screenshot-on-result", out var shot) ? Path.GetFullPath(shot) : null,
            AddCashScreenshotPath = values.TryGetValue("--screenshot-add-cash", out var addCash) ? Path.GetFullPath(addCash) : null,
            WalletScreenshotPath = values.TryGetValue("--screenshot-wallet", out var wallet) ? Path.GetFullPath(wallet) : null,
            WithdrawalScreenshotPath = values.TryGetValue("--screenshot-withdrawal", out var withdrawal) ? Path.GetFullPath(withdrawal) : null,
            HistoryScreenshotPath = values.TryGetValue("--screenshot-history", out var history) ? Path.GetFullPath(history) : null,
            RewardsScreenshotFolder = values.TryGetValue("--screenshot-rewards", out var rewards) ? Path.GetFullPath(rewards) : null,
            KingTablesScreenshotPath = values.TryGetValue("--screenshot-king-tables", out var kingTables) ? Path.GetFullPath(kingTables) : null,
            KingRoomScreenshotPath = values.TryGetValue("--screenshot-king-room", out var kingRoom) ? Path.GetFullPath(kingRoom) : null,
            CreatePrivateTable = createPrivate,
            JoinPrivateCode = joinCode,
            Say = values.GetValueOrDefault("--say"),
            WaitingRoomScreenshotPath = values.TryGetValue("--screenshot-waiting-room", out var room) ? Path.GetFullPath(room) : null,
            ChatScreenshotPath = values.TryGetValue("--screenshot-on-chat", out var chat) ? Path.GetFullPath(chat) : null,
            StatesScreenshotPath = values.TryGetValue("--screenshot-states", out var states) ? Path.GetFullPath(states) : null,
            TimerClockScreenshotPath = values.TryGetValue("--screenshot-timer-clock", out var clock) ? Path.GetFullPath(clock) : null,
            SupportChatScreenshotPath = values.TryGetValue("--screenshot-support-chat", out var support) ? Path.GetFullPath(support) : null,
            DeveloperScreenshotPath = values.TryGetValue("--screenshot-developer", out var developer) ? Path.GetFullPath(developer) : null,
            Language = language,
            LobbyScreenshotPath = values.TryGetValue("--screenshot-lobby", out var lobby) ? Path.GetFullPath(lobby) : null,
            SelectionScreenshotPath = values.TryGetValue("--screenshot-selection", out var selection) ? Path.GetFullPath(selection) : null,
            SettingsScreenshotPath = values.TryGetValue("--screenshot-settings", out var settings) ? Path.GetFullPath(settings) : null,
        }, null);
    }
}
