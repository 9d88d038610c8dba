using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Support;

/// <summary>What an <see cref="InProcessBackend"/> runs and how; the defaults are the backend the desktop embeds.</summary>
internal sealed record InProcessBackendOptions
{
    /// <summary>Run the game server beside the web service; off, only the web side listens.</summary>
    public bool GameServer { get; init; } = true;

    /// <summary>The game server also listens on UDP (on a free port); off, it serves TCP only.</summary>
    public bool Udp { get; init; } = true;

    /// <summary>The request signature secret; null draws a random one, which <see cref="InProcessBackend.Client"/> carries.</summary>
    public string? Secret { get; init; }

    /// <summary>The clock of both servers, which the test moves; null runs them on the real clock.</summary>
    public FakeTimeProvider? Clock { get; init; }

    /// <summary>Configuration values laid over the fixture's own (for instance "AppSetting:*" or game server timings).</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; init; } = new Dictionary<string, string?>();
}
