using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Protocol.Messages;

/// <summary>
/// Writes and reads the envelope of a realtime message: one JSON object with "_URI" (the command) first and
/// the parameter object second, under "PARAM" from the client and "param" from the server.
/// </summary>
public static class Envelope
{
    public const string UriMember = "_URI";

    /// <summary>Where the thread's writer points between messages, so it holds on to no caller's buffer.</summary>
    private static readonly ArrayBufferWriter<byte> Detached = new(1);

    [ThreadStatic]
    private static Utf8JsonWriter? t_writer;
    public const string ClientParamMember = "PARAM";
    public const string ServerParamMember = "param";

    /// <summary>The parameter member's name for messages travelling in <paramref name="direction"/>.</summary>
    public static string ParamMember(EnvelopeDirection direction) =>
        direction == EnvelopeDirection.ClientToServer ? ClientParamMember : ServerParamMember;

    /// <summary>Writes the envelope as UTF-8 JSON into <paramref name="output"/>; a missing parameter object is written as {}.</summary>
    public static void Write(IBufferWriter<byte> output, string command, KXObject? param, EnvelopeDirection direction)
    {
        Utf8JsonWriter writer = Open(output, command, direction);
        if (param is null)
        {
            writer.WriteStartObject();
            writer.WriteEndObject();
        }
        else
        {
            param.toJson().WriteTo(writer, JsonText.Options);
        }
        Close(writer);
    }

    /// <summary>
    /// Writes the envelope around a parameter object already written as compact UTF-8 JSON (by the same options), as
    /// <see cref="Write(IBufferWriter{byte}, string, KXObject?, EnvelopeDirection)"/> would write it, byte for byte.
    /// </summary>
    public static void Write(IBufferWriter<byte> output, string command, ReadOnlySpan<byte> paramJson, EnvelopeDirection direction)
    {
        Utf8JsonWriter writer = Open(output, command, direction);
        writer.WriteRawValue(paramJson, skipInputValidation: true);
        Close(writer);
    }

    /// <summary>
    /// The thread's writer, pointed at <paramref name="output"/>, having written the envelope up to its parameter
    /// object: one writer a thread rather than one a message (nothing written between open and close opens another).
    /// </summary>
    private static Utf8JsonWriter Open(IBufferWriter<byte> output, string command, EnvelopeDirection direction)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(command);
        Utf8JsonWriter? writer = t_writer;
        if (writer is null)
        {
            t_writer = writer = new Utf8JsonWriter(output, JsonText.WriterOptions);
        }
        else
        {
            writer.Reset(output);
        }
        writer.WriteStartObject();
        writer.WriteString(UriMember, command);
        writer.WritePropertyName(ParamMember(direction));
        return writer;
    }

    /// <summary>Ends the envelope, hands what was written to the output and lets go of it.</summary>
    private static void Close(Utf8JsonWriter writer)
    {
        writer.WriteEndObject();
        writer.Flush();
        writer.Reset(Detached);
    }

    /// <summary>The envelope as JSON text.</summary>
    public static string Write(string command, KXObject? param, EnvelopeDirection direction)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        Write(buffer, command, param, direction);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads one message text travelling in <paramref name="direction"/>. A missing or non-object parameter
    /// member gives empty parameters; a missing "_URI" gives an empty command. Other members are ignored.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, its root is not an object, or it names a key twice.</exception>
    public static KXEvent Read(string text, EnvelopeDirection direction)
    {
        ArgumentNullException.ThrowIfNull(text);
        var root = JsonNode.Parse(text, documentOptions: JsonText.ReadOptions) as JsonObject ?? throw new JsonException("The message root is not an object.");
        var command = new KXObject(root).GetUtfString(UriMember);
        var param = root.Remove(ParamMember(direction), out var node) && node is JsonObject found
            ? new KXObject(found)
            : new KXObject();
        return new KXEvent(param, text) { Command = command };
    }
}
