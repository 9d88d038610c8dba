using Ludo.Protocol.Messages;

namespace Ludo.Client.Chat;

/// <summary>The game server's chat, as a board at an online table reaches it.</summary>
public interface IChatLink
{
    /// <summary>A chat line for this player ("ChatRequest" from the server, a <c>ChatData</c>).</summary>
    event Action<KXObject>? ChatRequestResponseEventer;

    /// <summary>Sends a line: "to", "type", "MESSAGE" and "ROOM_NAME".</summary>
    void chatRequest(KXObject param);
}
