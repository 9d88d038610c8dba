using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ludo.GameServer.Sending;

/// <summary>
/// How payloads name one seat: by a handle the other players see, under the name keys, and by the account's user name
/// for the seat's own client. The byte patterns are built once per seat, so looking a seat up in a payload allocates
/// nothing.
/// </summary>
public sealed class SeatName
{
    // The keys under which a payload names a seat.
    private static readonly string[] NameKeys = ["userName", "from", "to", "createdBy"];

    public SeatName(string handle, string userName)
    {
        ArgumentNullException.ThrowIfNull(handle);
        ArgumentNullException.ThrowIfNull(userName);
        Handle = handle;
        HandleLength = Encoding.UTF8.GetByteCount(handle);
        Patterns = [.. NameKeys.Select(key => Encoding.UTF8.GetBytes($"\"{key}\":\"{handle}\""))];
        UserNameJson = JsonEncodedText.Encode(userName, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).EncodedUtf8Bytes.ToArray();
    }

    public string Handle { get; }

    /// <summary>The handle's length in UTF-8.</summary>
    internal int HandleLength { get; }

    /// <summary><c>"key":"handle"</c> in UTF-8, one per name key.</summary>
    internal byte[][] Patterns { get; }

    /// <summary>The user name as it stands between the quotes of a JSON text.</summary>
    internal byte[] UserNameJson { get; }
}
