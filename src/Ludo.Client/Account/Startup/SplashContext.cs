using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;

namespace Ludo.Client.Account.Startup;

/// <summary>What the splash screen talks to, handed to it by the program that registers the scene.</summary>
public sealed class SplashContext
{
    public Func<ServerManager?> Session { get; init; } = static () => null;

    public Func<ApiManager?> Api { get; init; } = static () => null;

    /// <summary>The run's player state, where the settings land.</summary>
    public PlayerState Player { get; init; } = new();

    /// <summary>Runs an action after a number of game seconds on an object that outlives the splash scene.</summary>
    public required Action<Action, double> Delay { get; init; }

    /// <summary>
    /// Completes when the servers this run starts itself are serving; the settings are fetched after it,
    /// and the longest wait for the lobby counts from then. Null when there is nothing to wait for.
    /// </summary>
    public Task? BackendReady { get; init; }

    /// <summary>The running app's version text, shown under the logo.</summary>
    public string AppVersion { get; init; } = "1.0";
}
