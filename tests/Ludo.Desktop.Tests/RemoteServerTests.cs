/*
 * Checks how the settings for a remote server are read from environment variables and turned into
 * the game link's TLS settings. Each test passes a dictionary lookup in place of the real
 * environment, so rows cannot affect each other or the process. An absent variable and one set to
 * null look the same to the code under test.
 */
using Ludo.Desktop.Backend;

namespace Ludo.Desktop.Tests;

public sealed class RemoteServerTests
{
    [Theory]
    [InlineData("4815162342", null, null, "plain")]
    [InlineData("4815162342", "gzip", null, "gzip")]
    [InlineData("4815162342", "gzip,aes", "sixteen-char-key", "gzip,aes")]
    [InlineData(null, null, null, "error")]
    [InlineData("4815162342", "gzip,aes", "short", "error")]
    [InlineData("4815162342", "rot13", null, "error")]
    public void The_remote_secret_and_layers_come_from_the_environment(string? secret, string? layers, string? key, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            [RemoteServer.SecretVariable] = secret,
            [RemoteServer.LayersVariable] = layers,
            [RemoteServer.LayerKeyVariable] = key,
        };

        var (access, error) = RemoteServer.FromEnvironment("https://games.example.in/", name => environment.GetValueOrDefault(name));

        // Encrypt is tested before GZip because a row with both layers would otherwise read as
        // "gzip". A null access stands for a rejected configuration.
        var read = access is null ? "error"
            : access.Layers.Encrypt ? "gzip,aes"
            : access.Layers.GZip ? "gzip"
            : "plain";
        Assert.Equal(expected, read);
        // Exactly one of the two results is set: access on success, error on failure.
        Assert.Equal(access is null, error is not null);
        if (access is not null)
        {
            Assert.Equal((secret, key ?? ""), (access.SignatureSecret, access.Layers.EncryptKey));
            // The text form may end up in logs or messages, so the secret must not appear in it.
            Assert.DoesNotContain(secret!, access.ToString(), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("https://games.example.in/", "ab12", true, "ab12")]
    [InlineData("http://10.0.0.7:7980/", null, true, null)]
    [InlineData("http://127.0.0.1:7980/", null, false, null)]
    public void The_game_link_speaks_tls_unless_the_server_is_on_this_machine(string address, string? pin, bool tls, string? expectedPin)
    {
        var environment = new Dictionary<string, string?> { [RemoteServer.SecretVariable] = "4815162342", [RemoteServer.GameTlsPinVariable] = pin };

        var (access, _) = RemoteServer.FromEnvironment(address, name => environment.GetValueOrDefault(name));
        var settings = DesktopApp.SettingsFor(access!);

        Assert.Equal((tls, expectedPin), (settings.sslEnable, settings.tcpPinnedPublicKey));
    }
}
