/*
 * Runs a loopback HTTPS server with a self-made certificate and sends requests to it through the
 * web layer under different public key pins. InitializeAsync must finish before GetAsync can be
 * used, because the address is known only once the server listens. GetAsync builds a fresh harness
 * for the given pin and returns whichever of body or error arrived, and the tests compare the
 * matching pin, another certificate's pin and no pin.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;

using Ludo.Client.Net.Web;
using Ludo.TestSupport;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>Requests over real TLS to a server whose certificate no authority signed.</summary>
public sealed class PinnedTlsTests : IAsyncLifetime
{
    private readonly X509Certificate2 _certificate = LoopbackCertificate.Create();
    private WebApplication _server = null!;
    private string _url = "";

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0: the server takes a free port itself, so no other process can take it first.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(_certificate)));
        _server = builder.Build();
        _server.MapGet("/api/v1/appsetting", () => Results.Text("""{"status":true}""", "application/json"));
        await _server.StartAsync();
        // The port was asked for as 0, so the real one can be read from the server's addresses
        // only after it has started.
        _url = _server.Urls.Single().TrimEnd('/') + "/api/v1/appsetting";
    }

    public async Task DisposeAsync()
    {
        // The server goes first because its HTTPS endpoint uses the certificate until it stops.
        await _server.DisposeAsync();
        _certificate.Dispose();
    }

    /// <summary>
    /// Returns the reply and the error as a pair, with null for the callback that was not called. A
    /// null pin leaves the harness without a pinned key.
    /// </summary>
    private async Task<(string? Body, string? Error)> GetAsync(string? pin)
    {
        using var harness = new WebHarness(pin);
        string? body = null;
        string? error = null;
        harness.Web.wsGet(_url, b => body = b, e => error = e);
        await harness.Scheduler.RunUntilAsync(() => body is not null || error is not null);
        return (body, error);
    }

    [Fact]
    public async Task The_pinned_key_is_trusted_without_an_authority()
    {
        var (body, error) = await GetAsync(LoopbackCertificate.Pin(_certificate));

        Assert.Null(error);
        Assert.Equal("""{"status":true}""", body);
    }

    [Fact]
    public async Task Another_key_fails_the_request_as_a_connection_error()
    {
        // A second certificate from the same helper has its own key, so its pin cannot match the
        // key the server presents.
        using var other = LoopbackCertificate.Create();
        var (body, error) = await GetAsync(LoopbackCertificate.Pin(other));

        Assert.Null(body);
        Assert.StartsWith("Error: ", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Without_a_pin_the_unsigned_certificate_is_refused()
    {
        var (body, error) = await GetAsync(null);

        Assert.Null(body);
        Assert.StartsWith("Error: ", error, StringComparison.Ordinal);
    }
}
