/*
 * Routes game commands arriving from the server to the session's events. CreateClient registers
 * OnResponse with the client for KXEvent.Response, while connection, login, logout and room events
 * go to handlers of their own. A switch on the command text picks the branch, and Raise hands the
 * message's parameters to the subscribers one by one. Two branches also write the ONLINE_PLAYER
 * preference and one keeps the daily bonus, in each case before the event goes out, so subscribers
 * find that state already updated.
 */
using Ludo.Client.Model;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Net.Realtime;

/// <summary>Game commands from the server, each turned into its event.</summary>
public sealed partial class ServerManager
{
    private void OnResponse(KXEvent e)
    {
        // The command only: payloads carry names, balances and, at sign-in, the session token.
        _log($"Response {e.Command}");
        // One object is shared: every subscriber gets this same reference, so a change made by one
        // is seen by those that run after it.
        var data = e.Data;
        // Matching is exact and case-sensitive. Many cases use the same constant that a request
        // method sends, because the reply comes back under the request's own command.
        switch (e.Command)
        {
            case GameCommands.JoinRoomRequest: Raise(JoinRoomEventer, data, nameof(JoinRoomEventer)); break;
            case GameCommands.PlayerWaitingState: Raise(PlayerWaitingStateEventer, data, nameof(PlayerWaitingStateEventer)); break;
            case GameCommands.GameWaitingState: Raise(GameWaitingEventer, data, nameof(GameWaitingEventer)); break;
            case GameCommands.InitGameState: Raise(InitGameEventer, data, nameof(InitGameEventer)); break;
            // From here the flag stays 1 until a GameExit command arrives; WinnerEvent does not
            // touch it.
            case GameCommands.UpdatePlayerEvent:
                // The board reads this flag to know it plays an online match, so it is set before any subscriber runs.
                _preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, 1);
                Raise(UpdatePlayerEventer, data, nameof(UpdatePlayerEventer));
                break;
            case GameCommands.DiceTurnEvent: Raise(DiceTurnEventer, data, nameof(DiceTurnEventer)); break;
            case GameCommands.PinTurnEvent: Raise(PinTrunEventer, data, nameof(PinTrunEventer)); break;
            case GameCommands.PinClickRequest: Raise(pinClickEventer, data, nameof(pinClickEventer)); break;
            case GameCommands.WinnerEvent: Raise(WinnerEventer, data, nameof(WinnerEventer)); break;
            case GameCommands.GameExit:
                // Cleared before the event is raised, so a subscriber that reads the flag while
                // handling the exit already finds 0.
                _preferences.SetInt(Constants.PKeys.ONLINE_PLAYER, 0);
                Raise(GameExitEventer, data, nameof(GameExitEventer));
                break;
            // reconnectEvent raises this same event locally, so a subscriber may receive an offer
            // that did not just arrive from the server.
            case GameCommands.ReconnectGameEvent: Raise(ReconnectGameEventer, data, nameof(ReconnectGameEventer)); break;
            case GameCommands.GameListRequest: Raise(GameListResponseEventer, data, nameof(GameListResponseEventer)); break;
            case GameCommands.LobbyUpdate: Raise(OnLobbyUpdateEvent, data, nameof(OnLobbyUpdateEvent)); break;
            case GameCommands.DailyBonusEvent:
                // Sent at sign-in, often before any lobby listens: kept until a lobby has shown it.
                lastDailyBonus = data;
                // Reset before raising: a lobby that shows the bonus during the event can set this
                // to true, and a reset afterwards would undo that and offer the bonus twice.
                dailyBonusShown = false;
                Raise(DailyBonusEventer, data, nameof(DailyBonusEventer));
                break;
            case GameCommands.BonusClaimRequest: Raise(BonusClaimResponseEventer, data, nameof(BonusClaimResponseEventer)); break;
            case GameCommands.PrivateCreateRequest: Raise(PrivateCreateResponseEventer, data, nameof(PrivateCreateResponseEventer)); break;
            case GameCommands.PrivateJoinRequest: Raise(PrivateJoinResponseEventer, data, nameof(PrivateJoinResponseEventer)); break;
            case GameCommands.PrivatePlayerListEvent: Raise(PrivatePlayerListEventer, data, nameof(PrivatePlayerListEventer)); break;
            case GameCommands.PrivateUnJoinRequest: Raise(PrivateUnJoinResponseEventer, data, nameof(PrivateUnJoinResponseEventer)); break;
            case GameCommands.PrivateStartRequest: Raise(PrivateStartResponseEventer, data, nameof(PrivateStartResponseEventer)); break;
            case GameCommands.CodeExpired: Raise(CodeExpiredEventer, data, nameof(CodeExpiredEventer)); break;
            case GameCommands.ChatRequest: Raise(ChatRequestResponseEventer, data, nameof(ChatRequestResponseEventer)); break;
            case GameCommands.SupportChatFetchRequest: Raise(OnSupportChatFetchRequest, data, nameof(OnSupportChatFetchRequest)); break;
            case GameCommands.SupportChatPushRequest: Raise(OnSupportChatPushRequest, data, nameof(OnSupportChatPushRequest)); break;
            case GameCommands.NotificationEvent: Raise(OnNotificationEvent, data, nameof(OnNotificationEvent)); break;
            case GameCommands.JoinKingRoomRequest: Raise(OnJoinKingRoomRequest, data, nameof(OnJoinKingRoomRequest)); break;
            case GameCommands.GetKingTableListReq: Raise(OnGetKingTableListReq, data, nameof(OnGetKingTableListReq)); break;
            case GameCommands.KingCreateTableRequest: Raise(OnKingTableCreateRequest, data, nameof(OnKingTableCreateRequest)); break;
            case GameCommands.KingTableDeleteRequest: Raise(OnKingTableDeleteRequest, data, nameof(OnKingTableDeleteRequest)); break;
            // Five commands share one event, and only the parameters are passed on, so a
            // subscriber cannot tell from the call which command caused it.
            case GameCommands.KingTableUpdateEvent or GameCommands.KingPlayRequest or GameCommands.KingUpdateCodeRequest
                or GameCommands.KingStartRequest or GameCommands.KingViewRequest:
                Raise(OnKingTableUpdateRequest, data, nameof(OnKingTableUpdateRequest));
                break;
            // An accept is also a table update, so it raises two events with the same data, the
            // accept first. Raise catches what a subscriber throws, so a failure in the first
            // event does not hold back the second.
            case GameCommands.KingAcceptRequest:
                Raise(OnKingTableAcceptRequest, data, nameof(OnKingTableAcceptRequest));
                Raise(OnKingTableUpdateRequest, data, nameof(OnKingTableUpdateRequest));
                break;
            case GameCommands.BetChoiceListRequest: Raise(OnBetChoiceListRequest, data, nameof(OnBetChoiceListRequest)); break;
            case GameCommands.CreateBetChoiceRequest: Raise(OnCreateBetChoiceRequest, data, nameof(OnCreateBetChoiceRequest)); break;
            case GameCommands.DeleteBetChoiceRequest: Raise(OnDeleteBetChoiceRequest, data, nameof(OnDeleteBetChoiceRequest)); break;
            case GameCommands.PlayBetChoiceRequest: Raise(OnPlayBetChoiceRequest, data, nameof(OnPlayBetChoiceRequest)); break;
            case GameCommands.OpenRoomListEvent: Raise(OnOpenRoomListEvent, data, nameof(OnOpenRoomListEvent)); break;
            case GameCommands.RunningRoomListEvent: Raise(OnRunningRoomListEvent, data, nameof(OnRunningRoomListEvent)); break;
            case GameCommands.PasswordChangeRequest: Raise(PasswordChangeResponseEventer, data, nameof(PasswordChangeResponseEventer)); break;
            case GameCommands.ForgetPasswordRequest: Raise(forgatePasswordEventer, data, nameof(forgatePasswordEventer)); break;
            case GameCommands.ProfileUpdateRequest: Raise(ProfileUpdateResponseEventer, data, nameof(ProfileUpdateResponseEventer)); break;
            // Here request and reply differ in name: heapMemoryLoad sends HeapMemoryRequest, and
            // the data comes back as HeapStreamEvent.
            case GameCommands.HeapStreamEvent: Raise(OnHeapMemoryRequest, data, nameof(OnHeapMemoryRequest)); break;
            case GameCommands.ProfileEvent: Raise(ProfileEventer, data, nameof(ProfileEventer)); break;
            // Only subscribers are told; the stored server addresses stay as they are until
            // setServer is called.
            case GameCommands.ServerChangeEvent: Raise(OnServerChangeEvent, data, nameof(OnServerChangeEvent)); break;
            // A command without a case reaches no subscriber and leaves just this log line, so a
            // new server command needs both an event and a case here.
            default: _log($"Unknown command dropped: {e.Command}"); break;
        }
    }
}
