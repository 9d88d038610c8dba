namespace Ludo.Client.Tests.MatchBoard;

/// <summary>Board scenes register process-wide singletons (the board, the dialogs), so their tests run one at a time.</summary>
[CollectionDefinition(nameof(OneBoardAtATime))]
public sealed class OneBoardAtATime;
