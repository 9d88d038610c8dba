namespace Ludo.Client.Tests.Account.Startup;

/// <summary>
/// Start-up wires the run's singletons (session, account calls, held settings, dialogs, static events),
/// so these tests run one at a time after the parallel tests.
/// </summary>
[CollectionDefinition(nameof(StartupTestGroup), DisableParallelization = true)]
public sealed class StartupTestGroup;
