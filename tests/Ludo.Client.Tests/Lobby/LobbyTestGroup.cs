namespace Ludo.Client.Tests.Lobby;

/// <summary>
/// The lobby tests set the process-wide values (held player, settings, service address, dialog and
/// session singletons), so they run one at a time after the parallel tests.
/// </summary>
[CollectionDefinition(nameof(LobbyTestGroup), DisableParallelization = true)]
public sealed class LobbyTestGroup;
