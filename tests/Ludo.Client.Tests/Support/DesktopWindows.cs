namespace Ludo.Client.Tests.Support;

/// <summary>
/// The tests that run whole desktop programs in real windows against live servers (two at once for a
/// private table) race their scripts' waits in wall-clock time, so they run alone, after the parallel
/// tests, where the rest of the suite cannot starve their frames. They share no state with other tests.
/// </summary>
[CollectionDefinition(nameof(DesktopWindows), DisableParallelization = true)]
public sealed class DesktopWindows;
