using System.Net;

namespace Ludo.Client.Net.Web;

/// <summary>
/// Wraps a request body and counts the bytes written to the connection, so the upload fraction can be
/// read from the main thread while the request runs on another.
/// </summary>
internal sealed class UploadProgressContent : HttpContent
{
    private readonly HttpContent _inner;
    private long _sent;
    private long _total = -1;

    public UploadProgressContent(HttpContent inner)
    {
        _inner = inner;
        foreach (var header in inner.Headers)
        {
            Headers.TryAddWithoutValidation(header.Key, header.Value);
        }
    }

    /// <summary>The share of the body sent so far, from 0 to 1.</summary>
    public float Fraction
    {
        get
        {
            var total = Interlocked.Read(ref _total);
            return total <= 0 ? 0f : Math.Clamp((float)Interlocked.Read(ref _sent) / total, 0f, 1f);
        }
    }

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        await SerializeToStreamAsync(stream, context, CancellationToken.None).ConfigureAwait(false);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        var body = await _inner.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
        Interlocked.Exchange(ref _total, body.Length);
        const int chunk = 16 * 1024;
        for (var offset = 0; offset < body.Length; offset += chunk)
        {
            var count = Math.Min(chunk, body.Length - offset);
            await stream.WriteAsync(body.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
            Interlocked.Add(ref _sent, count);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        var known = _inner.Headers.ContentLength;
        length = known ?? 0;
        return known.HasValue;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
