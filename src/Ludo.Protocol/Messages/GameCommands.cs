/*
 * Holds the texts that go into an envelope's "_URI" member to say what a message is about. The
 * codec and the envelope take a command as a plain string and never check it against this list, so
 * a misspelt name is written and read without an error and only fails to match here. C# copies
 * const values into the assemblies that use them, so after changing one, rebuild those too, and
 * keep both ends of the link in agreement.
 */
namespace Ludo.Protocol.Messages;

/// <summary>
/// Game command names. A reply carries the command name of its request, so most request names are also
/// reply names; the rest are pushed by the server.
/// </summary>
public static class GameCommands
{
    // Account and profile
    public const string GetProfileInfoRequest = "GET_PROFILE_INFO_REQUEST";
    public const string PasswordChangeRequest = "PasswordChangeRequest";
    public const string ForgetPasswordRequest = "ForgetPasswordRequest";
    public const string ProfileUpdateRequest = "ProfileUpdateRequest";
    public const string ProfileEvent = "PROFILE_EVENT";
    public const string ServerChangeEvent = "ServerChangeEvent";

    // Tables and rooms
    public const string GameListRequest = "GameListRequest";
    public const string JoinRoomRequest = "JoinRoomRequest";
    public const string ReconnectGameEvent = "ReconnectGameEvent";
    /// <summary>
    /// The text cannot be derived from the member name: nameof would give "LobbyUpdate", which does
    /// not equal "_lobby_update".
    /// </summary>
    public const string LobbyUpdate = "_lobby_update";
    public const string LobbyDetail = "lobbyDetail";

    // A match
    public const string PlayerUpdateRequest = "PlayerUpdateRequest";
    /// <summary>
    /// Spelt with one T, unlike the join type PLAYER_WATTING; the two are separate wire texts and
    /// must not be aligned.
    /// </summary>
    public const string PlayerWaitingState = "PLAYER_WAITING_STATE";
    public const string GameWaitingState = "GAME_WAITING_STATE";
    public const string InitGameState = "INIT_GAME_STATE";
    public const string UpdatePlayerEvent = "UPDATE_PLAYER_EVENT";
    public const string DiceTurnEvent = "DICE_TURN_EVENT";
    /// <summary>
    /// With no layers and a null parameter object, the client's message is
    /// {"_URI":"DiceClickRequest","PARAM":{}}; the server's form differs only in naming the member
    /// "param".
    /// </summary>
    public const string DiceClickRequest = "DiceClickRequest";
    public const string PinTurnEvent = "PIN_TURN_EVENT";
    public const string PinClickRequest = "PinClickRequest";
    public const string WinnerEvent = "WINNER_EVENT";
    public const string GameExit = "GAME_EXIT";
    public const string ChatRequest = "ChatRequest";

    // Rewards
    public const string DailyBonusEvent = "DailyBonusEvent";
    public const string BonusClaimRequest = "BonusClaimRequest";

    // Private tables
    public const string PrivateCreateRequest = "PrivateCreateRequest";
    public const string PrivateJoinRequest = "PrivateJoinRequest";
    /// <summary>
    /// The capital J counts, because string equality in C# is case-sensitive:
    /// "PrivateUnjoinRequest" would not match.
    /// </summary>
    public const string PrivateUnJoinRequest = "PrivateUnJoinRequest";
    public const string PrivateStartRequest = "PrivateStartRequest";
    public const string PrivatePlayerListEvent = "PrivatePlayerListEvent";
    /// <summary>
    /// Has neither a Request nor an Event ending, so code cannot sort commands by suffix alone.
    /// </summary>
    public const string CodeExpired = "CodeExpired";

    // Support chat
    public const string SupportChatPushRequest = "SupportChatPushRequest";
    public const string SupportChatFetchRequest = "SupportChatFetchRequest";

    /// <summary>A push notification for the player: "notification" (title, body) and "data" (the message keys).</summary>
    public const string NotificationEvent = "NOTIFICATION_EVENT";

    // Challenge tables
    public const string JoinBetChoiceRoomRequest = "JoinBetChoiceRoomRequest";
    public const string LeaveBetChoiceRoomRequest = "LeaveBetChoiceRoomRequest";
    public const string BetChoiceListRequest = "BetChoiceListRequest";
    public const string CreateBetChoiceRequest = "CreateBetChoiceRequest";
    public const string DeleteBetChoiceRequest = "DeleteBetChoiceRequest";
    public const string PlayBetChoiceRequest = "PlayBetChoiceRequest";

    // Open tables
    public const string JoinOpenTableRoomRequest = "JoinOpenTableRoomRequest";
    public const string LeaveOpenTableRoomRequest = "LeaveOpenTableRoomRequest";
    public const string OpenRoomListEvent = "OpenRoomListEvent";
    public const string RunningRoomListEvent = "RunningRoomListEvent";

    // King tables
    public const string JoinKingRoomRequest = "JoinKingRoomRequest";
    /// <summary>
    /// This text and the next end in "Req" rather than "Request", so a test for the longer suffix
    /// misses both.
    /// </summary>
    public const string KingLudoLeaveRoomReq = "KingLudoLeaveRoomReq";
    public const string GetKingTableListReq = "GetKingTableListReq";
    public const string KingCreateTableRequest = "KingCreateTableRequest";
    public const string KingTableDeleteRequest = "KingTableDeleteRequest";
    public const string KingAcceptRequest = "KingAcceptRequest";
    public const string KingStartRequest = "KingStartRequest";
    public const string KingUpdateCodeRequest = "KingUpdateCodeRequest";
    public const string KingTableUpdateEvent = "KingTableUpdateEvent";
    public const string KingPlayRequest = "KingPlayRequest";
    public const string KingViewRequest = "KingViewRequest";

    // Diagnostics
    public const string HeapMemoryRequest = "_HEAP_MEMORY_REQUEST";
    /// <summary>
    /// The leading underscore is part of the text, and "_lobby_update" has one too, so it does not
    /// single out diagnostics.
    /// </summary>
    public const string HeapStreamEvent = "_HEAP_STREAM_EVENT";
}
