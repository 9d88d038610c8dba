/*
 * Checks KXServer over TLS against a FramePeer whose certificate no authority vouches for, so
 * acceptance rests on the pin in RealtimeTls. The fixture holds the certificate and the peer, and
 * each test builds its own client with the pin it needs.
 */
using System.Security.Cryptography.X509Certificates;
using Ludo.Client.Net.Realtime;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;
using Ludo.TestSupport;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Net.Realtime;

/// <summary>The game link over TLS to a peer whose certificate no authority signed.</summary>
public sealed class KXServerTlsTests : IDisposable
{
    private readonly X509Certificate2 _certificate = LoopbackCertificate.Create();
    private readonly TestMainThread _main = new();
    private readonly FramePeer _peer;

    /// <summary>
    /// Message layers are off here and in the clients, as both ends must agree on them.
    /// </summary>
    public KXServerTlsTests() => _peer = new FramePeer(LayerOptions.None, certificate: _certificate);

    public void Dispose()
    {
        // The peer serves connections with the certificate, so it goes first.
        _peer.Dispose();
        _certificate.Dispose();
    }

    [Fact]
    public async Task The_pinned_certificate_carries_the_conversation()
    {
        using var client = new KXServer(false, false, "", new FakeTimeProvider(), _main.Post) { Tls = new RealtimeTls(LoopbackCertificate.Pin(_certificate)) };
        var greeted = false;
        client.addEvent(KXEvent.Connection, _ => greeted = true);

        client.Connect("127.0.0.1", _peer.Port);
        // AcceptAsync also completes the server's handshake, so the client must already be
        // connecting or this wait times out.
        using var connection = await _peer.AcceptAsync();
        await connection.SendAsync(SystemCommands.Connection);
        await Wait.Until(_main, client, () => greeted, "the greeting over TLS");
        client.sendRequest("OVER_TLS", null);

        Assert.Equal("OVER_TLS", (await connection.ReceiveAsync("OVER_TLS")).Command);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Another_key_or_no_pin_for_an_unsigned_certificate_is_a_loss(bool otherPin)
    {
        using var other = LoopbackCertificate.Create();
        // A null pin leaves only the usual check by authority, which this certificate cannot pass.
        using var client = new KXServer(false, false, "", new FakeTimeProvider(), _main.Post) { Tls = new RealtimeTls(otherPin ? LoopbackCertificate.Pin(other) : null) };
        var losses = new List<string>();
        client.addEvent(KXEvent.ConnectionLost, e => losses.Add(e.Data.GetUtfString(ProtocolKeys.Message)));

        client.Connect("127.0.0.1", _peer.Port);
        // The peer's handshake may fail when the client refuses, so it is not awaited, and reading
        // Exception marks the failure as observed.
        _ = _peer.AcceptAsync().ContinueWith(accepted => accepted.Exception, TaskScheduler.Default);
        await Wait.Until(_main, client, () => losses.Count > 0, "the refused certificate");

        Assert.False(client.isConnected());
    }
}
