using Ludo.Client.Lobby;
using Ludo.Client.Net.Realtime;
using Ludo.Engine;

namespace Ludo.Client.Services.Developer;

/// <summary>What the developer screen uses of the run: the preference store, the session's built-in addresses and the restart.</summary>
public sealed class DeveloperContext
{
    public required Stage Stage { get; init; }

    public required Func<ServerManager?> Session { get; init; }

    /// <summary>Starts the program again, so it reads the saved addresses.</summary>
    public required Action Restart { get; init; }

    /// <summary>The context of the lobby <paramref name="lobby"/> runs in.</summary>
    public static DeveloperContext Of(LobbyView lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        return new DeveloperContext
        {
            Stage = lobby.Stage ?? throw new InvalidOperationException("The lobby is not on a stage."),
            Session = lobby.Context.SignIn.Session,
            Restart = lobby.Context.Restart,
        };
    }
}
