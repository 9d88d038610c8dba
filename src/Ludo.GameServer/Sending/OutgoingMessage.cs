using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Ludo.Protocol;
using Ludo.Protocol.Layers;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sending;

/// <summary>
/// One message on its way to one or more players: its command and its parameter object written once as compact JSON
/// into a pooled buffer, and the frames encoded from it, one per kind of link (layers, framed or datagram), each shared
/// by reference by every connection that sends it. The sender disposes the message when it has handed it to every
/// link; the frames live on until the last connection has written them. Used by one thread at a time.
/// </summary>
public sealed class OutgoingMessage : IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    private static readonly ConcurrentQueue<OutgoingMessage> Free = new();
    private const int KeptFree = 1024;
    private const int KeptCapacity = 64 * 1024;

    [ThreadStatic]
    private static Utf8JsonWriter? t_writer;

    private readonly PooledBuffer _param = new(512);
    private readonly List<Encoded> _frames = new(2);

    private OutgoingMessage()
    {
    }

    public string Command { get; private set; } = "";

    /// <summary>The parameter object as compact UTF-8 JSON.</summary>
    public ReadOnlySpan<byte> ParamJson => _param.WrittenSpan;

    /// <summary>A message whose parameter object is <paramref name="param"/> as it stands now.</summary>
    public static OutgoingMessage Of(string command, KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        OutgoingMessage message = Start(command);
        Utf8JsonWriter writer = WriterOver(message._param);
        param.WriteTo(writer);
        writer.Flush();
        return message;
    }

    /// <summary>A message whose parameter object is <paramref name="record"/>, written by its generated serializer.</summary>
    public static OutgoingMessage Of<T>(string command, T record, JsonTypeInfo<T> typeInfo)
    {
        OutgoingMessage message = Start(command);
        Utf8JsonWriter writer = WriterOver(message._param);
        JsonSerializer.Serialize(writer, record, typeInfo);
        writer.Flush();
        return message;
    }

    /// <summary>A message whose parameter object is already written as compact JSON (another server's message, as it carried it).</summary>
    public static OutgoingMessage OfJson(string command, ReadOnlySpan<byte> paramJson)
    {
        OutgoingMessage message = Start(command);
        message._param.Write(paramJson);
        return message;
    }

    /// <summary>The parameter object read back as the object model (for links that are not a connection here).</summary>
    public KXObject ToParam() => new(Encoding.UTF8.GetString(ParamJson));

    /// <summary>True when the payload names the seat under one of the name keys.</summary>
    public bool Names(SeatName seat)
    {
        ArgumentNullException.ThrowIfNull(seat);
        foreach (byte[] pattern in seat.Patterns)
        {
            if (ParamJson.IndexOf(pattern) >= 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The message as the seat's own client receives it: every name key whose value is the seat's handle reads its user
    /// name instead. Keys and values stand in the compact JSON as <c>"key":"value"</c>, and a quote inside a text is
    /// always escaped, so that form cannot occur inside a text.
    /// </summary>
    public OutgoingMessage AsSeenBy(SeatName seat)
    {
        ArgumentNullException.ThrowIfNull(seat);
        OutgoingMessage seen = Start(Command);
        ReadOnlySpan<byte> rest = ParamJson;
        while (NextName(rest, seat, out int valueAt))
        {
            seen._param.Write(rest[..valueAt]);
            seen._param.Write(seat.UserNameJson);
            rest = rest[(valueAt + seat.HandleLength)..];
        }
        seen._param.Write(rest);
        return seen;
    }

    /// <summary>
    /// This message's bytes as a link with <paramref name="codec"/>'s layers sends them, encoded the first time a link of
    /// that kind asks; the caller gets its own reference to release.
    /// </summary>
    public SharedFrame FrameFor(MessageCodec codec, bool framed)
    {
        ArgumentNullException.ThrowIfNull(codec);
        foreach (Encoded encoded in _frames)
        {
            if (encoded.Framed == framed && (ReferenceEquals(encoded.Layers, codec.Layers) || encoded.Layers == codec.Layers))
            {
                return encoded.Frame.Retain();
            }
        }
        SharedFrame frame = SharedFrame.Rent();
        try
        {
            codec.Write(frame.Buffer, Command, ParamJson, EnvelopeDirection.ServerToClient, framed);
        }
        catch
        {
            frame.Release();
            throw;
        }
        _frames.Add(new Encoded(codec.Layers, framed, frame));
        return frame.Retain();
    }

    /// <summary>Drops the message's own references to its frames and gives its buffer back.</summary>
    public void Dispose()
    {
        foreach (Encoded encoded in _frames)
        {
            encoded.Frame.Release();
        }
        _frames.Clear();
        _param.Clear();
        if (_param.Capacity <= KeptCapacity && Free.Count < KeptFree)
        {
            Free.Enqueue(this);
        }
        else
        {
            _param.Return();
        }
    }

    private static OutgoingMessage Start(string command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (!Free.TryDequeue(out OutgoingMessage? message))
        {
            message = new OutgoingMessage();
        }
        message.Command = command;
        return message;
    }

    private static Utf8JsonWriter WriterOver(PooledBuffer buffer)
    {
        Utf8JsonWriter? writer = t_writer;
        if (writer is null)
        {
            t_writer = writer = new Utf8JsonWriter(buffer, WriterOptions);
        }
        else
        {
            writer.Reset(buffer);
        }
        return writer;
    }

    /// <summary>Where the handle of the first <c>"key":"handle"</c> of any name key in <paramref name="json"/> starts.</summary>
    private static bool NextName(ReadOnlySpan<byte> json, SeatName seat, out int valueAt)
    {
        valueAt = -1;
        foreach (byte[] pattern in seat.Patterns)
        {
            int found = json.IndexOf(pattern);
            if (found >= 0)
            {
                int value = found + pattern.Length - seat.HandleLength - 1;
                if (valueAt < 0 || value < valueAt)
                {
                    valueAt = value;
                }
            }
        }
        return valueAt >= 0;
    }

    private readonly record struct Encoded(LayerOptions Layers, bool Framed, SharedFrame Frame);
}
