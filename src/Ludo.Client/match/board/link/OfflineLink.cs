/*
 * Fills the whole match link contract with inert members, so a board can subscribe and make its
 * requests offline through the same interface, with each request returning at once and changing no
 * state.
 */
using Ludo.Protocol;

namespace Ludo.Client.MatchBoard.Link;

/// <summary>
/// The link of an offline board: no server speaks and nothing is sent, because the offline referee calls
/// the board's handlers itself.
/// </summary>
public sealed class OfflineLink : IMatchLink
{
    /// <summary>
    /// Shared and static, so a handler added to its events stays referenced, along with its target,
    /// until it is removed again.
    /// </summary>
    public static readonly OfflineLink Instance = new();

#pragma warning disable CS0067 // An offline board hears nothing from a server.
    public event Action<KXObject>? PlayerWaitingStateEventer;
    public event Action<KXObject>? GameWaitingEventer;
    public event Action<KXObject>? InitGameEventer;
    public event Action<KXObject>? UpdatePlayerEventer;
    public event Action<KXObject>? DiceTurnEventer;
    public event Action<KXObject>? PinTrunEventer;
    public event Action<KXObject>? pinClickEventer;
    public event Action<KXObject>? WinnerEventer;
    public event Action<KXObject>? GameExitEventer;
    public event Action<KXObject>? ReconnectGameEventer;
    public event Action<KXObject>? RoomLeaveEventer;
    public event Action<KXObject>? OnConnectionLostEventer;
    public event Action<KXObject>? OnLogInErrorEventer;
    public event Action<KXObject>? OnLogoutEventer;
    public event Action<KXObject>? OnConnectionEventer;
    public event Action<string>? OnPingPongEvent;
#pragma warning restore CS0067

    /// <summary>
    /// Constant: CheckConnection neither changes it nor raises an event, so a caller that waits for
    /// a connection here would wait forever.
    /// </summary>
    public bool IsConnected => false;

    public void PlayerUpdateRequest(string roomName)
    {
    }

    public void diceClick(KXObject param)
    {
    }

    /// <summary>
    /// Implemented explicitly, so it is callable through IMatchRequests or IMatchLink, which
    /// extends it, but not on a variable typed OfflineLink, such as Instance.
    /// </summary>
    void IMatchRequests.PinClick(KXObject param)
    {
    }

    public void leaveRoom(string roomName, KXObject param)
    {
    }

    public void CheckConnection()
    {
    }
}
