using Ludo.Protocol.Layers;

namespace Ludo.Desktop.Backend;

/// <summary>
/// The access to a Ludo server elsewhere: its address from the command line, its request secret and message
/// layers from the environment (secrets stay off the command line, where other users of the machine see them). The game
/// link speaks TLS unless the server is on this machine, checked against the pinned key in the environment when set.
/// </summary>
public static class RemoteServer
{
    public const string SecretVariable = "LUDO_SIGNATURE_SECRET";
    public const string LayersVariable = "LUDO_LAYERS";
    public const string LayerKeyVariable = "LUDO_LAYER_KEY";
    public const string GameTlsPinVariable = "LUDO_GAME_TLS_PIN";

    // The AES-128 layer takes its whole key from these characters.
    private const int LayerKeyLength = 16;

    public static (BackendAccess? Access, string? Error) FromEnvironment(string apiBaseUrl, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var (access, error) = LayersFromEnvironment(apiBaseUrl, environment);
        var local = Uri.TryCreate(apiBaseUrl, UriKind.Absolute, out var address) && address.IsLoopback;
        return (access is null ? null : access with { GameTls = !local, GameTlsPin = environment(GameTlsPinVariable)?.Trim() }, error);
    }

    private static (BackendAccess? Access, string? Error) LayersFromEnvironment(string apiBaseUrl, Func<string, string?> environment)
    {
        var secret = environment(SecretVariable)?.Trim();
        if (string.IsNullOrEmpty(secret))
        {
            return (null, $"--server needs the server's request secret in {SecretVariable}.");
        }

        var layers = (environment(LayersVariable) ?? "none").Trim().ToLowerInvariant();
        var key = environment(LayerKeyVariable)?.Trim() ?? "";
        switch (layers)
        {
            case "" or "none":
                return (new BackendAccess(apiBaseUrl, secret, LayerOptions.None, null), null);
            case "gzip":
                return (new BackendAccess(apiBaseUrl, secret, new LayerOptions(true, false, ""), null), null);
            case "gzip,aes" or "aes,gzip":
                if (key.Length != LayerKeyLength)
                {
                    return (null, $"{LayerKeyVariable} must hold the {LayerKeyLength}-character layer key.");
                }

                return (new BackendAccess(apiBaseUrl, secret, new LayerOptions(true, true, key), null), null);
            default:
                return (null, $"{LayersVariable} is \"none\", \"gzip\" or \"gzip,aes\", not '{layers}'.");
        }
    }
}
