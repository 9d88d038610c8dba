namespace Ludo.Client.Tests.Net.Realtime;

/// <summary>The session's events and instance are static, so its tests run one at a time.</summary>
[CollectionDefinition(nameof(SessionTestGroup), DisableParallelization = true)]
public sealed class SessionTestGroup;
