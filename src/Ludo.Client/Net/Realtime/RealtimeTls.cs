namespace Ludo.Client.Net.Realtime;

/// <summary>
/// TLS on the game server's TCP link. With a pinned key (lower-case hexadecimal, as for the web service) the server's
/// certificate passes only when its public key equals it; without one the platform's normal validation decides.
/// </summary>
public sealed record RealtimeTls(string? PinnedPublicKey);
