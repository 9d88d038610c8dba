using System.Collections.Concurrent;

namespace Ludo.GameServer.Sending;

/// <summary>
/// The bytes of one message as one transport sends them (a length-prefixed frame, or a datagram), in a pooled buffer
/// shared by every connection that sends them. Each holder keeps one reference: the message that encoded it, and
/// each connection until the bytes are written out; the last <see cref="Release"/> gives the buffer back to the pool.
/// </summary>
public sealed class SharedFrame
{
    // Frames are reused once released, so a broadcast allocates neither frames nor their buffers.
    private static readonly ConcurrentQueue<SharedFrame> Free = new();
    private const int KeptFree = 4096;
    private const int KeptCapacity = 64 * 1024;

    private readonly PooledBuffer _bytes = new(512);
    private int _references;

    private SharedFrame()
    {
    }

    /// <summary>The frame's bytes; read them only while holding a reference.</summary>
    public ReadOnlySpan<byte> Span => _bytes.WrittenSpan;

    internal PooledBuffer Buffer => _bytes;

    /// <summary>A frame with no bytes yet and one reference, the caller's.</summary>
    internal static SharedFrame Rent()
    {
        if (!Free.TryDequeue(out SharedFrame? frame))
        {
            frame = new SharedFrame();
        }
        frame._references = 1;
        return frame;
    }

    /// <summary>One more holder; the frame must still be held by the caller.</summary>
    public SharedFrame Retain()
    {
        Interlocked.Increment(ref _references);
        return this;
    }

    /// <summary>Drops the caller's reference; the last one gives the frame back.</summary>
    public void Release()
    {
        int left = Interlocked.Decrement(ref _references);
        if (left > 0)
        {
            return;
        }
        if (left < 0)
        {
            throw new InvalidOperationException("a shared frame was released more often than it was held");
        }
        _bytes.Clear();
        if (_bytes.Capacity <= KeptCapacity && Free.Count < KeptFree)
        {
            Free.Enqueue(this);
        }
        else
        {
            _bytes.Return();
        }
    }
}
