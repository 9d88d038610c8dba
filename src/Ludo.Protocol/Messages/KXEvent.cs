namespace Ludo.Protocol.Messages;

/// <summary>
/// One realtime message as received: its command, its parameter object and the whole text it was read
/// from. The handler-name constants choose a slot of the socket client; they never travel on the wire.
/// </summary>
public sealed class KXEvent
{
    public const string Login = "LOGIN";
    public const string LoginError = "LOGIN_ERROR";
    public const string Register = "REGISTER";
    public const string RegisterError = "REGISTER_ERROR";
    public const string Logout = "LOGOUT";
    public const string Connection = "CONNECTION";
    public const string ConnectionLost = "CONNECTION_LOST";
    public const string ConnectionRetry = "CONNECTION_RETRY";
    public const string ConnectionResume = "CONNECTION_RESUME";
    public const string PingPong = "PING_PONG";
    public const string RoomJoin = "ROOM_JOIN";
    public const string RoomLeave = "ROOM_LEAVE";
    public const string Response = "RESPONSE";

    /// <summary>The thirteen handler names, in slot order.</summary>
    public static IReadOnlyList<string> HandlerNames { get; } =
    [
        Register, RegisterError, Login, LoginError, Logout, Connection, ConnectionLost,
        ConnectionRetry, ConnectionResume, PingPong, RoomJoin, RoomLeave, Response,
    ];

    /// <summary>An event with no command, empty parameters and no root text.</summary>
    public KXEvent()
        : this(new KXObject(), string.Empty)
    {
    }

    /// <summary>An event whose parameters are parsed from <paramref name="paramText"/>.</summary>
    public KXEvent(string paramText)
        : this(new KXObject(paramText), string.Empty)
    {
    }

    /// <summary>An event whose parameters are parsed from <paramref name="paramText"/>, read from <paramref name="rootText"/>.</summary>
    public KXEvent(string paramText, string rootText)
        : this(new KXObject(paramText), rootText)
    {
    }

    /// <summary>An event over an already built parameter object (used by the envelope reader to avoid a second parse).</summary>
    public KXEvent(KXObject data, string rootText)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(rootText);
        Data = data;
        RootData = rootText;
    }

    /// <summary>The command name, from the envelope's "_URI" member; empty when it was missing.</summary>
    public string Command { get; set; } = string.Empty;

    /// <summary>The envelope's parameter object.</summary>
    public KXObject Data { get; }

    /// <summary>The whole message text as it was parsed (after the layers were undone).</summary>
    public string RootData { get; }

    public override string ToString() => $"{Command} {Data}";
}
