using System.Collections.Concurrent;
using System.Net;
using System.Text;

using Ludo.Protocol.Signing;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>One request as the peer received it.</summary>
internal sealed record ReceivedRequest(string Method, string RawUrl, string? Authorization, string? ContentType, byte[] Body)
{
    public string? Timestamp { get; init; }

    public string? Nonce { get; init; }

    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the peer answers.</summary>
internal sealed record PeerReply(int Status, string ContentType, byte[] Body, Task? Gate = null)
{
    public static PeerReply Json(string json, int status = 200) => new(status, "application/json", Encoding.UTF8.GetBytes(json));
}

/// <summary>
/// A bare HTTP peer on a free loopback port that records every request and answers with a reply chosen
/// by the test. A reply with a gate is held back until the gate completes.
/// </summary>
internal sealed class HttpTestPeer : IAsyncDisposable
{
    private readonly HttpListener _listener;
    private readonly Task _loop;

    public HttpTestPeer(Func<ReceivedRequest, PeerReply>? answer = null)
    {
        Answer = answer ?? (_ => PeerReply.Json("""{"status":true}"""));
        (_listener, BaseUrl) = PortClash.Retry(Listen);
        _loop = Task.Run(ServeAsync);
    }

    // The listener cannot pick its own port, so a number taken between finding and binding it means another try.
    private static (HttpListener Listener, string BaseUrl) Listen()
    {
        var baseUrl = $"http://127.0.0.1:{FreePort.Tcp()}/";
        var listener = new HttpListener();
        listener.Prefixes.Add(baseUrl);
        try
        {
            listener.Start();
        }
        catch
        {
            listener.Close();
            throw;
        }

        return (listener, baseUrl);
    }

    public string BaseUrl { get; }

    public Func<ReceivedRequest, PeerReply> Answer { get; set; }

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    public async ValueTask DisposeAsync()
    {
        _listener.Stop();
        _listener.Close();
        await _loop.ConfigureAwait(false);
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => RespondAsync(context));
        }
    }

    private async Task RespondAsync(HttpListenerContext context)
    {
        using var body = new MemoryStream();
        await context.Request.InputStream.CopyToAsync(body).ConfigureAwait(false);
        var request = new ReceivedRequest(
            context.Request.HttpMethod,
            context.Request.RawUrl ?? "",
            context.Request.Headers["Authorization"],
            context.Request.ContentType,
            body.ToArray())
        {
            Timestamp = context.Request.Headers[RequestSignature.TimestampHeaderName],
            Nonce = context.Request.Headers[RequestSignature.NonceHeaderName],
        };
        Requests.Enqueue(request);
        var reply = Answer(request);
        if (reply.Gate is not null)
        {
            await reply.Gate.ConfigureAwait(false);
        }

        try
        {
            context.Response.StatusCode = reply.Status;
            context.Response.ContentType = reply.ContentType;
            await context.Response.OutputStream.WriteAsync(reply.Body).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
        {
            // The test ended before the reply went out.
        }
    }
}
