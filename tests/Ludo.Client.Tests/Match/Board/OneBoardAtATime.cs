namespace Ludo.Client.Tests.Match.Board;

/// <summary>
/// The board scene tests, as a group. Each board lives on its own stage and shares nothing with other
/// tests, so the group runs beside the rest of the suite; within it the boards (whole games among them)
/// play one after another rather than crowding the cores.
/// </summary>
[CollectionDefinition(nameof(OneBoardAtATime))]
public sealed class OneBoardAtATime;
