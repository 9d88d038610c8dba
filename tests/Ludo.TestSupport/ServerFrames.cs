using System.Buffers;
using System.IO.Pipelines;

using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Protocol.Messages;

namespace Ludo.TestSupport;

/// <summary>The client side of a game-server connection in tests: its frames read, decoded and handed on in order.</summary>
public static class ServerFrames
{
    /// <summary>
    /// Hands every message the server sends to <paramref name="received"/> until the server closes the connection or a
    /// frame is malformed; a failing connection throws to the caller, which knows what its end of it means.
    /// </summary>
    public static async Task ReadAsync(PipeReader reader, MessageCodec codec, Func<KXEvent, ValueTask> received, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(codec);
        ArgumentNullException.ThrowIfNull(received);
        while (true)
        {
            ReadResult result = await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
            ReadOnlySequence<byte> buffer = result.Buffer;
            while (codec.Frames.TryParseMessage(buffer, out SequencePosition consumed, out _, out Frame frame) && !frame.IsError)
            {
                if (codec.TryDecode(frame.Body, EnvelopeDirection.ServerToClient, out KXEvent? message))
                {
                    await received(message).ConfigureAwait(false);
                }
                buffer = buffer.Slice(consumed);
            }
            reader.AdvanceTo(buffer.Start, buffer.End);
            if (result.IsCompleted)
            {
                return;
            }
        }
    }
}
