/*
 * Starts a game server with TLS switched on and tries it with a pinned client and a plain one,
 * then checks which listener options lead to a certificate, to plain TCP or to a refusal. The
 * certificate is created in memory and also written to a temporary .pfx file, whose path the
 * options carry. xUnit builds a new instance for each test case, so certificate and file belong to
 * one case and Dispose removes both.
 */
using System.Security.Cryptography.X509Certificates;
using Ludo.GameServer.Hosting;
using Ludo.Protocol.Messages;
using Ludo.TestSupport;

namespace Ludo.GameServer.Tests.Sockets;

public sealed class TlsTests : IDisposable
{
    private readonly X509Certificate2 _certificate = LoopbackCertificate.Create();
    private readonly string _file = Path.Combine(Path.GetTempPath(), "ludo-tls-" + Guid.NewGuid().ToString("N") + ".pfx");

    /// <summary>
    /// The export password has to equal the TlsCertificatePassword used in the tests, or the file
    /// could not be opened.
    /// </summary>
    public TlsTests() => File.WriteAllBytes(_file, _certificate.Export(X509ContentType.Pfx, "pfx-pass"));

    public void Dispose()
    {
        _certificate.Dispose();
        File.Delete(_file);
    }

    [Fact]
    public async Task With_tls_on_a_pinned_client_signs_in_and_a_plain_one_gets_nothing()
    {
        await using ServerHost server = await ServerHost.StartAsync(new()
        {
            ["GameServer:Tls"] = "On",
            ["GameServer:TlsCertificatePath"] = _file,
            ["GameServer:TlsCertificatePassword"] = "pfx-pass",
        });
        (_, string token) = await server.CreatePlayerAsync("9000000001", 0m);

        // The pin comes from the in-memory certificate while the server is given the file, so the
        // handshake passes only when both hold the same public key.
        await using TestClient secure = await TestClient.ConnectTlsAsync(server.TcpPort, LoopbackCertificate.Pin(_certificate));
        KXEvent welcome = await secure.LoginAsync(token);
        await using TestClient plain = await TestClient.ConnectAsync(server.TcpPort);
        plain.Send(SystemCommands.PingPong);
        // The client's reader ends only with the connection, so a server that kept it open would
        // fail this wait by timeout.
        await plain.WaitClosed();

        Assert.Equal("9000000001", welcome.Data.GetUtfString("userName"));
        Assert.True(plain.Closed);
    }

    [Theory]
    [InlineData(TcpTls.Auto, "127.0.0.1", false, "plain")]
    [InlineData(TcpTls.Auto, "0.0.0.0", false, "refused")]
    [InlineData(TcpTls.Auto, "0.0.0.0", true, "tls")]
    [InlineData(TcpTls.Off, "0.0.0.0", false, "plain")]
    [InlineData(TcpTls.On, "127.0.0.1", false, "refused")]
    [InlineData(TcpTls.On, "127.0.0.1", true, "tls")]
    public void Tls_is_on_outside_this_machine_and_never_silently_off(TcpTls tls, string address, bool certificate, string expected)
    {
        var options = new GameServerOptions
        {
            Tls = tls,
            ListenAddress = address,
            TlsCertificatePath = certificate ? _file : null,
            TlsCertificatePassword = "pfx-pass",
        };

        string outcome;
        try
        {
            using X509Certificate2? chosen = GameServerExtensions.ListenerCertificate(options);
            outcome = chosen is null ? "plain" : "tls";
        }
        catch (InvalidOperationException)
        {
            outcome = "refused";
        }

        Assert.Equal(expected, outcome);
    }
}
