using System.Buffers;
using System.Text;
using System.Text.Json;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// One of the two commands of every turn, read straight from the envelope's UTF-8 bytes into its fields:
/// "DiceClickRequest" (the roll, with the developer's "DICE" when it sends one) or "PinClickRequest" (the token,
/// "PIN_ID"), each with its "ROOM_NAME".
/// </summary>
public readonly record struct TurnCommand(bool IsRoll, string RoomName, int Value)
{
    /// <summary>
    /// Reads an envelope that is exactly <c>{"_URI":command,"PARAM":{...}}</c> with one of the two commands and no
    /// parameter but those it reads, each once, numbers whole. Anything else is false, and the envelope is left to the
    /// general reader, which accepts or refuses it as it always has. A room name equal to <paramref name="knownRoom"/>
    /// (the connection's last one) is that text, not a new one.
    /// </summary>
    public static bool TryRead(in ReadOnlySequence<byte> envelope, out TurnCommand command, string? knownRoom = null)
    {
        command = default;
        return envelope.IsSingleSegment && TryRead(envelope.FirstSpan, knownRoom, out command);
    }

    /// <summary><see cref="TryRead(in ReadOnlySequence{byte}, out TurnCommand, string)"/> of a message text whose layers are undone.</summary>
    public static bool TryRead(string envelope, out TurnCommand command, string? knownRoom = null)
    {
        ArgumentNullException.ThrowIfNull(envelope);
        command = default;
        // The two commands are short: a longer text is none of them.
        Span<byte> bytes = stackalloc byte[Longest];
        return Encoding.UTF8.GetMaxByteCount(envelope.Length) <= Longest
            && TryRead(bytes[..Encoding.UTF8.GetBytes(envelope, bytes)], knownRoom, out command);
    }

    private const int Longest = 512;

    private static bool TryRead(ReadOnlySpan<byte> envelope, string? knownRoom, out TurnCommand command)
    {
        try
        {
            return Read(envelope, knownRoom, out command);
        }
        catch (JsonException)
        {
            command = default;
            return false;
        }
    }

    private static bool Read(ReadOnlySpan<byte> envelope, string? knownRoom, out TurnCommand command)
    {
        command = default;
        var reader = new Utf8JsonReader(envelope);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject || !NextIs(ref reader, Envelope.UriMember) || !reader.Read())
        {
            return false;
        }
        bool roll;
        if (reader.ValueTextEquals(GameCommands.DiceClickRequest))
        {
            roll = true;
        }
        else if (reader.ValueTextEquals(GameCommands.PinClickRequest))
        {
            roll = false;
        }
        else
        {
            return false;
        }
        if (!NextIs(ref reader, Envelope.ClientParamMember) || !reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return false;
        }
        string? room = null;
        int? value = null;
        string valueKey = roll ? ProtocolKeys.Dice : ProtocolKeys.PinId;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals(ProtocolKeys.RoomName) && room is null)
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.String)
                {
                    return false;
                }
                room = knownRoom is not null && reader.ValueTextEquals(knownRoom) ? knownRoom : reader.GetString();
            }
            else if (reader.ValueTextEquals(valueKey) && value is null)
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int number))
                {
                    return false;
                }
                value = number;
            }
            else
            {
                return false;
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject || !reader.Read() || reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            return false;
        }
        command = new TurnCommand(roll, room ?? "", value ?? 0);
        return true;
    }

    private static bool NextIs(ref Utf8JsonReader reader, string member) =>
        reader.Read() && reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals(member);
}
