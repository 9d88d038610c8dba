namespace Ludo.Client.Tests.Account.Startup;

/// <summary>
/// The start-up runs step frames no faster than real time and race the splash's three-second wait
/// against real sockets, so they run alone, after the parallel tests, where a loaded machine cannot
/// stretch a connect past that wait. They share no state with any other test.
/// </summary>
[CollectionDefinition(nameof(RealTimeStartup), DisableParallelization = true)]
public sealed class RealTimeStartup;
