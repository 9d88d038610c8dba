using System.Diagnostics.CodeAnalysis;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Net.Realtime;

/// <summary>
/// The session's events: one per server command, which screens subscribe to when they appear and leave
/// when they close. Each passes the message's parameter object, except <see cref="OnPingPongEvent"/> (the
/// lag in whole milliseconds, as text) and <see cref="UploadImageDoneEventer"/> (the upload's reply text).
/// Subscribers run on the main thread in subscription order; one that throws is logged and the rest
/// still run.
/// </summary>
[SuppressMessage("Design", "CA1003", Justification = "Screens subscribe with plain callbacks taking the message's parameters.")]
public sealed partial class ServerManager
{
    public event Action<KXObject>? OnServerChangeEvent;
    public event Action<KXObject>? PasswordChangeResponseEventer;
    public event Action<string>? UploadImageDoneEventer;
    public event Action<KXObject>? ProfileUpdateResponseEventer;
    public event Action<KXObject>? OnLogoutEventer;
    public event Action<KXObject>? OnConnectionEventer;
    public event Action<KXObject>? OnConnectionLostEventer;
    public event Action<KXObject>? forgatePasswordEventer;
    public event Action<KXObject>? OnLogInErrorEventer;
    public event Action<KXObject>? OnLogInEvent;
    public event Action<KXObject>? signUpEventer;
    public event Action<KXObject>? ProfileEventer;
    public event Action<KXObject>? OnLobbyUpdateEvent;
    public event Action<KXObject>? JoinRoomEventer;
    public event Action<KXObject>? PlayerWaitingStateEventer;
    public event Action<KXObject>? UpdatePlayerEventer;
    public event Action<KXObject>? DiceTurnEventer;
    public event Action<KXObject>? GameWaitingEventer;
    public event Action<KXObject>? PinTrunEventer;
    public event Action<KXObject>? WinnerEventer;
    public event Action<KXObject>? GameExitEventer;
    public event Action<KXObject>? pinClickEventer;
    public event Action<KXObject>? InitGameEventer;
    public event Action<KXObject>? GameListResponseEventer;
    public event Action<KXObject>? ReconnectGameEventer;
    public event Action<KXObject>? RoomLeaveEventer;
    public event Action<KXObject>? DailyBonusEventer;

    /// <summary>The last "DailyBonusEvent" of this session (the ladder, whether today's reward is due, today's step), or null.</summary>
    public KXObject? lastDailyBonus { get; private set; }

    /// <summary>Whether a lobby has offered <see cref="lastDailyBonus"/> to the player already.</summary>
    public bool dailyBonusShown { get; set; }
    public event Action<KXObject>? BonusClaimResponseEventer;
    public event Action<KXObject>? PrivateCreateResponseEventer;
    public event Action<KXObject>? PrivateJoinResponseEventer;
    public event Action<KXObject>? PrivatePlayerListEventer;
    public event Action<KXObject>? PrivateUnJoinResponseEventer;
    public event Action<KXObject>? CodeExpiredEventer;
    public event Action<KXObject>? PrivateStartResponseEventer;
    public event Action<KXObject>? ChatRequestResponseEventer;
    public event Action<KXObject>? OnSupportChatFetchRequest;
    public event Action<KXObject>? OnSupportChatPushRequest;

    /// <summary>A push notification for the player ("NOTIFICATION_EVENT"): its "notification" (title, body) and "data".</summary>
    public event Action<KXObject>? OnNotificationEvent;
    public event Action<KXObject>? OnJoinKingRoomRequest;
    public event Action<KXObject>? OnKingTableCreateRequest;
    public event Action<KXObject>? OnGetKingTableListReq;
    public event Action<KXObject>? OnKingTableDeleteRequest;
    public event Action<KXObject>? OnKingTableUpdateRequest;
    public event Action<KXObject>? OnKingTableAcceptRequest;
    public event Action<KXObject>? OnCreateBetChoiceRequest;
    public event Action<KXObject>? OnDeleteBetChoiceRequest;
    public event Action<KXObject>? OnPlayBetChoiceRequest;
    public event Action<KXObject>? OnBetChoiceListRequest;
    public event Action<KXObject>? OnHeapMemoryRequest;
    public event Action<KXObject>? OnOpenRoomListEvent;
    public event Action<KXObject>? OnRunningRoomListEvent;
    public event Action<string>? OnPingPongEvent;

    /// <summary>Raised by the web half when a picture upload has finished.</summary>
    public void RaiseUploadImageDone(string reply) => Raise(UploadImageDoneEventer, reply, "UploadImageDoneEventer");

    private void Raise<T>(Action<T>? handlers, T value, string eventName)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(value);
            }
            catch (Exception e)
            {
                _log($"{eventName} subscriber failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
