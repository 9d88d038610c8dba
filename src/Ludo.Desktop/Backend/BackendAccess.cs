using System.Globalization;

using Ludo.Protocol.Layers;

namespace Ludo.Desktop.Backend;

/// <summary>What the client needs to talk to a backend: its web address, the request secret, the message layers and, when local, its SMS outbox.</summary>
public sealed record BackendAccess(string ApiBaseUrl, string SignatureSecret, LayerOptions Layers, string? SmsOutbox)
{
    /// <summary>TLS on the game server's TCP link, with its certificate's pinned public key when one is given.</summary>
    public bool GameTls { get; init; }

    /// <summary>The game server certificate's public key as lower-case hexadecimal; empty: the platform's validation.</summary>
    public string? GameTlsPin { get; init; }

    /// <summary>The embedded backend's address on this machine for <paramref name="webPort"/>.</summary>
    public static string LoopbackUrl(int webPort) => string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{webPort}/");

    /// <summary>The access's text without its secrets.</summary>
    public override string ToString() => $"{ApiBaseUrl} (gzip {Layers.GZip}, cipher {Layers.Encrypt}, game TLS {GameTls})";
}
