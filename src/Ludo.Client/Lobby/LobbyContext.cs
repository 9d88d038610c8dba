using Ludo.Client.Account.SignIn;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Model;
using Ludo.Client.Settings;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Lobby;

/// <summary>What the lobby scene needs from the program that hosts it.</summary>
public sealed class LobbyContext
{
    /// <summary>The running app's version text (a decimal number such as "1.5").</summary>
    public string AppVersion { get; init; } = "1.0";

    /// <summary>The run's player state: who is signed in, the balances, the settings.</summary>
    public PlayerState Player { get; init; } = new();

    /// <summary>The buttons and reactions the run's features put on the lobby.</summary>
    public required LobbyRegistry Features { get; init; }

    /// <summary>The rows the run's features put on the settings sheet.</summary>
    public SettingsRegistry Settings { get; init; } = new();

    /// <summary>The sign-in screens' services (session, account calls, outbox reader, browser).</summary>
    public SignInContext SignIn { get; init; } = new();

    /// <summary>The run's sharing (invitation with a screenshot, the store page); null where the lobby runs without it.</summary>
    public Services.Sharing.ShareManager? Share { get; init; }

    /// <summary>The run's push service, told again which topics to send once notifications are switched.</summary>
    public Services.Push.FcmService? Push { get; init; }

    public ILobbyLocationGate LocationGate { get; init; } = new OpenLocationGate();

    /// <summary>
    /// Builds the offline pass-and-play set-up panel under the lobby's root and returns the action that
    /// shows it; without it the pass-and-play button says the feature is coming.
    /// </summary>
    public Func<Node, Action>? OfflineSetup { get; init; }

    /// <summary>
    /// Runs the version and maintenance check when the lobby starts with the link up and the settings
    /// loaded; without it no check runs at start (the play buttons still check maintenance).
    /// </summary>
    public Action? StartGate { get; init; }

    /// <summary>
    /// Shows the maintenance notice that blocks the online play buttons; without it the lobby's message
    /// panel shows the text under the title "Under Maintenance".
    /// </summary>
    public Action<string>? ShowMaintenance { get; init; }

    /// <summary>Ends the program (the exit dialog's positive answer).</summary>
    public Action Quit { get; init; } = static () => { };

    /// <summary>Ends the program and starts it again, reading the stored server addresses anew.</summary>
    public Action Restart { get; init; } = static () => { };
}
