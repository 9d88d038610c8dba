namespace Ludo.EndToEnd.Tests.Servers;

/// <summary>Where a test server runs: the address it listens on, and the command it runs inside (none: this machine's loopback).</summary>
public sealed record ServerHost(string Address, IReadOnlyList<string> Inside)
{
    public static ServerHost Loopback { get; } = new("127.0.0.1", []);
}
