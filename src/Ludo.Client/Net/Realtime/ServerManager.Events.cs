using System.Diagnostics.CodeAnalysis;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Net.Realtime;

/// <summary>
/// The event hub: one static event per server command that screens subscribe to when they appear and leave
/// when they close. Each passes the message's parameter object, except <see cref="OnPingPongEvent"/> (the
/// lag in whole milliseconds, as text) and <see cref="UploadImageDoneEventer"/> (the upload's reply text).
/// Subscribers run on the main thread in subscription order; one that throws is logged and the rest
/// still run.
/// </summary>
[SuppressMessage("Design", "CA1003", Justification = "Screens subscribe with plain callbacks taking the message's parameters.")]
[SuppressMessage("Design", "CA1070", Justification = "The hub is static so screens of any scene reach it without a reference.")]
public sealed partial class ServerManager
{
    public static event Action<KXObject>? OnServerChangeEvent;
    public static event Action<KXObject>? PasswordChangeResponseEventer;
    public static event Action<string>? UploadImageDoneEventer;
    public static event Action<KXObject>? ProfileUpdateResponseEventer;
    public static event Action<KXObject>? OnLogoutEventer;
    public static event Action<KXObject>? OnConnectionEventer;
    public static event Action<KXObject>? OnConnectionLostEventer;
    public static event Action<KXObject>? forgatePasswordEventer;
    public static event Action<KXObject>? OnLogInErrorEventer;
    public static event Action<KXObject>? OnLogInEvent;
    public static event Action<KXObject>? signUpEventer;
    public static event Action<KXObject>? ProfileEventer;
    public static event Action<KXObject>? OnLobbyUpdateEvent;
    public static event Action<KXObject>? JoinRoomEventer;
    public static event Action<KXObject>? PlayerWaitingStateEventer;
    public static event Action<KXObject>? UpdatePlayerEventer;
    public static event Action<KXObject>? DiceTurnEventer;
    public static event Action<KXObject>? GameWaitingEventer;
    public static event Action<KXObject>? PinTrunEventer;
    public static event Action<KXObject>? WinnerEventer;
    public static event Action<KXObject>? GameExitEventer;
    public static event Action<KXObject>? pinClickEventer;
    public static event Action<KXObject>? InitGameEventer;
    public static event Action<KXObject>? GameListResponseEventer;
    public static event Action<KXObject>? ReconnectGameEventer;
    public static event Action<KXObject>? RoomLeaveEventer;
    public static event Action<KXObject>? DailyBonusEventer;
    public static event Action<KXObject>? BonusClaimResponseEventer;
    public static event Action<KXObject>? PrivateCreateResponseEventer;
    public static event Action<KXObject>? PrivateJoinResponseEventer;
    public static event Action<KXObject>? PrivatePlayerListEventer;
    public static event Action<KXObject>? PrivateUnJoinResponseEventer;
    public static event Action<KXObject>? CodeExpiredEventer;
    public static event Action<KXObject>? PrivateStartResponseEventer;
    public static event Action<KXObject>? ChatRequestResponseEventer;
    public static event Action<KXObject>? OnSupportChatFetchRequest;
    public static event Action<KXObject>? OnSupportChatPushRequest;
    public static event Action<KXObject>? OnJoinKingRoomRequest;
    public static event Action<KXObject>? OnKingTableCreateRequest;
    public static event Action<KXObject>? OnGetKingTableListReq;
    public static event Action<KXObject>? OnKingTableDeleteRequest;
    public static event Action<KXObject>? OnKingTableUpdateRequest;
    public static event Action<KXObject>? OnKingTableAcceptRequest;
    public static event Action<KXObject>? OnCreateBetChoiceRequest;
    public static event Action<KXObject>? OnDeleteBetChoiceRequest;
    public static event Action<KXObject>? OnPlayBetChoiceRequest;
    public static event Action<KXObject>? OnBetChoiceListRequest;
    public static event Action<KXObject>? OnHeapMemoryRequest;
    public static event Action<KXObject>? OnOpenRoomListEvent;
    public static event Action<KXObject>? OnRunningRoomListEvent;
    public static event Action<string>? OnPingPongEvent;

    /// <summary>Raised by the web half when a picture upload has finished.</summary>
    public static void RaiseUploadImageDone(string reply) => Raise(UploadImageDoneEventer, reply, "UploadImageDoneEventer");

    private static void Raise<T>(Action<T>? handlers, T value, string eventName)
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
                Instance?.Log($"{eventName} subscriber failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
