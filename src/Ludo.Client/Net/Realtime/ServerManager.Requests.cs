using System.Globalization;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Net.Realtime;

/// <summary>
/// One request method per game command. Each sends through the client and does nothing when there is
/// none; the reply arrives later as an event. A missing parameter object is sent as an empty one.
/// </summary>
public sealed partial class ServerManager
{
    public void login(string lobbyName, string userName, string password) => kxs?.login(lobbyName, userName, password);

    public void signUp(string lobbyName, string userName, string password, KXObject? param) =>
        kxs?.register(lobbyName, userName, password, param);

    public void logout() => kxs?.logout();

    public void leaveRoom(string roomName, KXObject? param) => kxs?.leaveRoom(roomName, param);

    public void getUserProfile() => Send(GameCommands.GetProfileInfoRequest, null);

    public void changePasswordRequest(KXObject param) => Send(GameCommands.PasswordChangeRequest, param);

    public void profileUpdateRequest(KXObject param) => Send(GameCommands.ProfileUpdateRequest, param);

    /// <summary>Joins a paid table: adds "JOIN_TYPE" = "PLAYER" and, when a fix is held, the six location numbers.</summary>
    public void joinRoomRequest(KXObject? param)
    {
        param ??= new KXObject();
        param.PutUtfString(ProtocolKeys.JoinType, nameof(JoinType.PLAYER));
        PutLocation(param);
        Send(GameCommands.JoinRoomRequest, param);
    }

    public void diceClick(KXObject param) => Send(GameCommands.DiceClickRequest, param);

    public void PinClick(KXObject param) => Send(GameCommands.PinClickRequest, param);

    public void GameListRequest(KXObject? param) => Send(GameCommands.GameListRequest, param);

    public void PlayerUpdateRequest(string roomName)
    {
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.RoomName, roomName);
        Send(GameCommands.PlayerUpdateRequest, param);
    }

    public void BonusClaimRequest(KXObject param) => Send(GameCommands.BonusClaimRequest, param);

    /// <summary>Creates a private table: adds "JOIN_TYPE" = "PLAYER" and, when a fix is held, the location numbers.</summary>
    public void PrivateCreateRequest(KXObject? param)
    {
        param ??= new KXObject();
        param.PutUtfString(ProtocolKeys.JoinType, nameof(JoinType.PLAYER));
        PutLocation(param);
        Send(GameCommands.PrivateCreateRequest, param);
    }

    /// <summary>Joins a private table by its code; a held fix goes with it, as with every join that may stake.</summary>
    public void PrivateJoinRequest(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        PutLocation(param);
        Send(GameCommands.PrivateJoinRequest, param);
    }

    public void PrivateUnJoinRequest(KXObject param) => Send(GameCommands.PrivateUnJoinRequest, param);

    public void PrivateStartRequest(KXObject param) => Send(GameCommands.PrivateStartRequest, param);

    public void chatRequest(KXObject param) => Send(GameCommands.ChatRequest, param);

    public void supportChatSend(KXObject param) => Send(GameCommands.SupportChatPushRequest, param);

    public void supportChatFetch() => Send(GameCommands.SupportChatFetchRequest, null);

    public void joinBetChoiceRoom() => Send(GameCommands.JoinBetChoiceRoomRequest, null);

    public void leaveBetChoiceRoom() => Send(GameCommands.LeaveBetChoiceRoomRequest, null);

    public void createBetChoiceTable(KXObject param) => Send(GameCommands.CreateBetChoiceRequest, param);

    public void deleteBetChoiceTable(KXObject param) => Send(GameCommands.DeleteBetChoiceRequest, param);

    public void playBetChoiceTable(KXObject param) => Send(GameCommands.PlayBetChoiceRequest, param);

    public void joinOpenTableRoom() => Send(GameCommands.JoinOpenTableRoomRequest, null);

    public void leaveOpenTableRoom() => Send(GameCommands.LeaveOpenTableRoomRequest, null);

    public void joinKingLudoRoom() => Send(GameCommands.JoinKingRoomRequest, null);

    public void leaveKingLudoRoom() => Send(GameCommands.KingLudoLeaveRoomReq, null);

    public void kingCreateTable(KXObject param) => Send(GameCommands.KingCreateTableRequest, param);

    public void kingDeleteTable(KXObject param) => Send(GameCommands.KingTableDeleteRequest, param);

    public void kingAcceptTable(KXObject param) => Send(GameCommands.KingAcceptRequest, param);

    public void kingStartTable(KXObject param) => Send(GameCommands.KingStartRequest, param);

    public void kingCodeUpdateTable(KXObject param) => Send(GameCommands.KingUpdateCodeRequest, param);

    public void heapMemoryLoad(KXObject param) => Send(GameCommands.HeapMemoryRequest, param);

    public void lobbyUpdateSubscription(KXObject param) => Send(GameCommands.LobbyDetail, param);

    /// <summary>Puts the six numbers of the held location fix into <paramref name="param"/>; nothing when no fix is held.</summary>
    public void PutLocation(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        if (LocationSource?.Invoke() is not { } fix)
        {
            return;
        }

        param.PutDouble(ProtocolKeys.Altitude, fix.altitude);
        param.PutDouble(ProtocolKeys.HorizontalAccuracy, fix.horizontalAccuracy);
        param.PutDouble(ProtocolKeys.Latitude, fix.latitude);
        param.PutDouble(ProtocolKeys.Longitude, fix.longitude);
        param.PutDouble(ProtocolKeys.Timestamp, fix.timestamp);
        param.PutDouble(ProtocolKeys.VerticalAccuracy, fix.verticalAccuracy);
    }

    private void Send(string command, KXObject? param)
    {
        if (kxs is { } client)
        {
            client.sendRequest(command, param ?? new KXObject());
        }
    }
}
