namespace Ludo.Protocol.Messages;

/// <summary>Parameter keys of the system commands and of the game requests, as both ends spell them.</summary>
public static class ProtocolKeys
{
    // System commands
    public const string Message = "MESSAGE";
    public const string SessionId = "SESSION_ID";
    public const string LobbyName = "LOBBY_NAME";
    public const string UserName = "USERNAME";
    public const string Password = "PASSWORD";
    public const string RoomName = "ROOM_NAME";
    public const string JoinType = "JOIN_TYPE";

    /// <summary>Added by the client to a ping answer: the averaged lag in whole milliseconds.</summary>
    public const string LagValue = "lagValue";

    // Game requests
    public const string GameId = "GAME_ID";
    public const string GameSubType = "GAME_SUB_TYPE";
    public const string Dice = "DICE";
    public const string PinId = "PIN_ID";
    public const string Code = "CODE";
    public const string Id = "id";
    public const string Amount = "amount";
    public const string ChatTo = "to";
    public const string ChatType = "type";
    public const string SupportMessage = "message";
    public const string OldPassword = "old_password";
    public const string NewPassword = "new_password";
    public const string Subscription = "_s";

    // The six numbers of a location fix
    public const string Altitude = "altitude";
    public const string HorizontalAccuracy = "horizontalAccuracy";
    public const string Latitude = "latitude";
    public const string Longitude = "longitude";
    public const string Timestamp = "timestamp";
    public const string VerticalAccuracy = "verticalAccuracy";
}

/// <summary>Lobby names of the login and registration requests.</summary>
public static class Lobbies
{
    /// <summary>The lobby every login and registration uses.</summary>
    public const string LudoLobby = "LUDO_LOBBY";

    public const string SoccerLobby = "SOCCER_LOBBY";
}
