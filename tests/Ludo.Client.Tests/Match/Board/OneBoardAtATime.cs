namespace Ludo.Client.Tests.Match.Board;

/// <summary>
/// The board scene tests, one at a time and apart from the rest of the suite. Each board lives on its own
/// stage and shares nothing; they run apart because their whole games keep cores busy, which crowds the
/// window checks (real programs on the wall clock) on a loaded machine.
/// </summary>
[CollectionDefinition(nameof(OneBoardAtATime), DisableParallelization = true)]
public sealed class OneBoardAtATime;
