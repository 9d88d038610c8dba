namespace Ludo.Client.Tests.Match.Board;

/// <summary>Board scenes register process-wide singletons (the board, the dialogs), so their tests run one at a time and apart from the other tests that use those singletons.</summary>
[CollectionDefinition(nameof(OneBoardAtATime), DisableParallelization = true)]
public sealed class OneBoardAtATime;
