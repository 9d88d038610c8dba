using Ludo.Protocol.Messages;

namespace Ludo.Client.Match.Board.Link;

/// <summary>
/// The link of an offline board: no server speaks and nothing is sent, because the offline referee calls
/// the board's handlers itself.
/// </summary>
public sealed class OfflineLink : MatchEventSource, IMatchLink
{
    public static readonly OfflineLink Instance = new();

    public bool IsConnected => false;

    public void PlayerUpdateRequest(string roomName)
    {
    }

    public void diceClick(KXObject param)
    {
    }

    public void PinClick(KXObject param)
    {
    }

    public void leaveRoom(string roomName, KXObject param)
    {
    }

    public void CheckConnection()
    {
    }
}
