namespace Ludo.Protocol.Messages;

/// <summary>
/// The "_URI" values reserved by the link itself. The socket client handles them before any game code;
/// every other command is a game command (<see cref="GameCommands"/>).
/// </summary>
public static class SystemCommands
{
    /// <summary>Link is up. Over UDP the client also sends it once, as a bare datagram without envelope or layers.</summary>
    public const string Connection = "_connection";

    /// <summary>Link is down; "MESSAGE" holds the reason.</summary>
    public const string ConnectionLost = "_connection_lost";

    public const string Login = "_login";
    public const string LoginError = "_login_error";
    public const string Register = "_register";
    public const string RegisterError = "_register_error";
    public const string Logout = "_logout";
    public const string JoinRoom = "_join_room";
    public const string LeaveRoom = "_leave_room";
    public const string PingPong = "_ping_pong";

    /// <summary>True for every reserved command.</summary>
    public static bool IsSystem(string command) => command switch
    {
        Connection or ConnectionLost or Login or LoginError or Register or RegisterError
            or Logout or JoinRoom or LeaveRoom or PingPong => true,
        _ => false,
    };
}
