using Ludo.Client.Model;
using Ludo.Client.Net.Web;
using Ludo.Protocol.Messages;
using Ludo.Protocol.Web;

namespace Ludo.Client.Net.Realtime;

/// <summary>
/// The realtime session, alive for the whole run: chooses the game server from the server-side settings,
/// owns the socket client, reconnects when the link drops (at once, then every 2 seconds, moving on to the
/// next game-server address of the settings while the current one does not answer), logs in with
/// the stored access token after every connection, turns each server command into an event and
/// offers one request method per game command. <see cref="Tick"/> must run once per frame on the main
/// thread; received messages reach the handlers and events through the run's main-thread queue.
/// </summary>
public sealed partial class ServerManager : IRealtimeSession, IDisposable
{
    private const int ReconnectWaitSeconds = 2;
    private const int DefaultPingIntervalSeconds = 20;
    private const int LagSamples = 5;
    private const int DefaultMaxSkipPong = 1;
    private const int DefaultMaxPongTimeoutSeconds = 10;

    private readonly IRealtimePreferences _preferences;
    private readonly TimeProvider _time;
    private readonly Action<Action> _toMainThread;
    private readonly Action<string> _log;
    private readonly string? _tcpPin;
    private readonly List<Server> _addresses = [];
    private int _current;
    private long _reconnectDueAt;

    public ServerManager(ServerSettings settings, IRealtimePreferences preferences, TimeProvider time, Action<Action> toMainThread, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(toMainThread);
        _toMainThread = toMainThread;
        ArgumentNullException.ThrowIfNull(time);
        _preferences = preferences;
        _time = time;
        _log = log ?? (_ => { });

        isLocal = settings.isLocal;
        apiBaseUrl = settings.apiBaseUrl;
        host = settings.host;
        apiBaseUrlLocal = settings.apiBaseUrlLocal;
        hostLocal = settings.hostLocal;
        tcpPort = settings.tcpPort;
        udpPort = settings.udpPort;
        wsPort = settings.wsPort;
        wssPort = settings.wssPort;
        sslEnable = settings.sslEnable;
        _tcpPin = settings.tcpPinnedPublicKey;
        cashGame = settings.cashGame;
        isGZip = settings.isGZip;
        isEncrypt = settings.isEncrypt;
        encryptKey = settings.encryptKey;
        secretKey = settings.secretKey;
        master = settings.master;
        if (isLocal)
        {
            apiBaseUrl = apiBaseUrlLocal;
            host = hostLocal;
        }
    }

    public bool isLocal { get; set; }

    public string apiBaseUrl { get; set; }

    public string host { get; set; }

    public string apiBaseUrlLocal { get; set; }

    public string hostLocal { get; set; }

    public int tcpPort { get; set; }

    public int udpPort { get; set; }

    public int wsPort { get; set; }

    public int wssPort { get; set; }

    public bool sslEnable { get; set; }

    public bool cashGame { get; set; }

    public bool isGZip { get; set; }

    public bool isEncrypt { get; set; }

    public string encryptKey { get; set; }

    public string secretKey { get; set; }

    public bool master { get; set; }

    /// <summary>The log console was asked for by the "repoter" preference.</summary>
    public bool reporterEnabled { get; private set; }

    /// <summary>The realtime client, created by <see cref="setServer(GameSettingData?)"/>; null until then.</summary>
    public KXServer? kxs { get; private set; }

    /// <summary>The port of the next connect.</summary>
    public int PORT { get; private set; }

    /// <summary>Seconds before the next reconnect attempt: 0 right after a good connection, else 2.</summary>
    public int waitForReconnectSecond { get; private set; }

    public bool isUdp { get; private set; }

    /// <summary>A reconnect wait is pending.</summary>
    public bool isLock { get; private set; }

    /// <summary>The last position fix, when one is held; its numbers go with joins and challenge tables.</summary>
    public Func<LocationFix?>? LocationSource { get; set; }

    /// <summary>
    /// Reads the stored transport preferences (the current values are the defaults) and whether the log
    /// console was asked for.
    /// </summary>
    public void Start()
    {
        udpPort = _preferences.GetInt(Constants.PKeys.udpPort, udpPort);
        tcpPort = _preferences.GetInt(Constants.PKeys.tcpPort, tcpPort);
        wsPort = _preferences.GetInt(Constants.PKeys.wsPort, wsPort);
        wssPort = _preferences.GetInt(Constants.PKeys.wssPort, wssPort);
        sslEnable = _preferences.GetInt(Constants.PKeys.sslEnable, sslEnable ? 1 : 0) == 1;
        cashGame = _preferences.GetInt(Constants.PKeys.cashGame, cashGame ? 1 : 0) == 1;
        reporterEnabled = master || _preferences.GetInt(Constants.PKeys.repoter) == 1;
    }

    public bool isCashGame() => cashGame;

    public bool isMaster() => master;

    /// <summary>The frame step: the link watch and pings, then a due reconnect.</summary>
    public void Tick()
    {
        kxs?.Step();
        if (isLock && _time.GetUtcNow().ToUnixTimeMilliseconds() >= _reconnectDueAt)
        {
            waitForReconnectSecond = ReconnectWaitSeconds;
            isLock = false;
            if (kxs is { } client && !client.isConnected())
            {
                startConnection();
            }
        }
    }

    /// <summary>Closes and forgets the client; <see cref="setServer(GameSettingData?)"/> makes a new one.</summary>
    public void serverReset()
    {
        kxs?.disconnect();
        kxs?.Dispose();
        kxs = null;
    }

    /// <summary>
    /// Applies every server entry named "ludo" (any letter case) in order, so the last one's addresses
    /// stay, and creates the client once. Without such an entry nothing is created. Every such entry is
    /// remembered: when a connection to the current one fails, the next reconnect tries the next entry
    /// (after the last comes the first), so players move on to another game-server process when theirs
    /// is gone.
    /// </summary>
    public void setServer(GameSettingData? settings)
    {
        var data = settings?.data;
        _addresses.Clear();
        foreach (var server in data?.servers ?? [])
        {
            if (!string.Equals(server.name, "ludo", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            _addresses.Add(server);
            _current = _addresses.Count - 1;
            Apply(server);
            CreateClient();

            // Settings that leave a ping value out would ping every frame and drop the link at once;
            // the built-in values stand in for any value that is not positive.
            kxs!.enablePingPong(
                true,
                Positive(data!.pingInterval, DefaultPingIntervalSeconds),
                LagSamples,
                Positive(data.maxSkipPong, DefaultMaxSkipPong),
                Positive(data.maxPongTimeout, DefaultMaxPongTimeoutSeconds));
        }
    }

    private void Apply(Server server)
    {
        host = server.host ?? string.Empty;
        tcpPort = server.tcp;
        udpPort = server.udp;
        wsPort = server.ws;
        wssPort = server.wss;
        isUdp = server.udp > 0;
        if (isLocal)
        {
            apiBaseUrl = apiBaseUrlLocal;
            host = hostLocal;
        }
    }

    // A loss reported while the last connection was not a good one means the current address did not answer.
    private void MoveToNextAddress()
    {
        if (_addresses.Count < 2)
        {
            return;
        }

        _current = (_current + 1) % _addresses.Count;
        Apply(_addresses[_current]);
        CreateClient();
        _log($"Moving on to game server {host}:{PORT}");
    }

    /// <summary>Runs the connect step once.</summary>
    public void startConnection()
    {
        _log($"Connecting to {host}:{PORT}");
        if (!string.IsNullOrEmpty(host))
        {
            kxs?.Connect(host, PORT);
        }
    }

    /// <summary>
    /// Schedules one reconnect: after <see cref="waitForReconnectSecond"/> seconds of real time, connects
    /// again if the link is still down. A call while one is pending does nothing.
    /// </summary>
    public void reConnection()
    {
        if (isLock)
        {
            return;
        }

        isLock = true;
        _reconnectDueAt = _time.GetUtcNow().ToUnixTimeMilliseconds() + (waitForReconnectSecond * 1000L);
    }

    /// <summary>Logs in with the stored access token as the user name, when the link is up and a token is stored.</summary>
    public void autoLogin()
    {
        var token = _preferences.GetString(Constants.PKeys.ACCESS_TOKEN);
        if (kxs is not { } client || !client.isConnected())
        {
            reConnection();
            return;
        }

        if (string.IsNullOrWhiteSpace(token))
        {
            return;
        }

        client.login(Lobbies.LudoLobby, token, string.Empty);
    }

    /// <summary>Raises <see cref="ReconnectGameEventer"/> with <paramref name="param"/> (replays a reconnect offer after a scene change).</summary>
    public void reconnectEvent(KXObject param) => Raise(ReconnectGameEventer, param, nameof(ReconnectGameEventer));

    /// <summary>Ends the session: closes the client.</summary>
    public void Dispose() => serverReset();

    private static int Positive(int value, int fallback) => value > 0 ? value : fallback;

    private void CreateClient()
    {
        PORT = isUdp ? udpPort : tcpPort;
        if (kxs is not null)
        {
            return;
        }

        var client = new KXServer(isUdp ? KXServer.KXWebType.UDP : KXServer.KXWebType.TCP, isGZip, isEncrypt, encryptKey, _time, _toMainThread, _log)
        {
            Tls = sslEnable ? new RealtimeTls(_tcpPin) : null,
        };
        client.addEvent(KXEvent.Connection, OnConnection);
        client.addEvent(KXEvent.ConnectionLost, OnConnectionLost);
        client.addEvent(KXEvent.ConnectionRetry, OnConnectionRetry);
        client.addEvent(KXEvent.ConnectionResume, OnConnectionResume);
        client.addEvent(KXEvent.Login, OnLogin);
        client.addEvent(KXEvent.LoginError, OnLoginError);
        client.addEvent(KXEvent.Logout, OnLogout);
        client.addEvent(KXEvent.Register, OnRegister);
        client.addEvent(KXEvent.RegisterError, OnRegisterError);
        client.addEvent(KXEvent.PingPong, OnPingPong);
        client.addEvent(KXEvent.RoomJoin, OnRoomJoin);
        client.addEvent(KXEvent.RoomLeave, OnRoomLeave);
        client.addEvent(KXEvent.Response, OnResponse);
        client.enablePingPong(true, DefaultPingIntervalSeconds, LagSamples, DefaultMaxSkipPong, DefaultMaxPongTimeoutSeconds);
        kxs = client;
    }

    private void OnConnection(KXEvent e)
    {
        Raise(OnConnectionEventer, e.Data, nameof(OnConnectionEventer));
        autoLogin();
        waitForReconnectSecond = 0;
    }

    // Screens hear of a loss only once the immediate retry after a good connection has failed too.
    private void OnConnectionLost(KXEvent e)
    {
        _log($"Connection lost: {e.Data.GetUtfString(ProtocolKeys.Message)}");
        if (waitForReconnectSecond > 0)
        {
            Raise(OnConnectionLostEventer, e.Data, nameof(OnConnectionLostEventer));
            MoveToNextAddress();
        }

        reConnection();
    }

    private void OnConnectionRetry(KXEvent e) => _log("Connection retry");

    private void OnConnectionResume(KXEvent e) => _log("Connection resume");

    private void OnRoomJoin(KXEvent e) => _log($"Room joined: {e.Data.GetUtfString(ProtocolKeys.RoomName)}");

    private void OnLogin(KXEvent e)
    {
        KeepIssuedToken(e.Data);
        Raise(OnLogInEvent, e.Data, nameof(OnLogInEvent));
    }

    // A refused token is forgotten, so the next connection does not try it again.
    private void OnLoginError(KXEvent e)
    {
        _preferences.SetString(Constants.PKeys.ACCESS_TOKEN, string.Empty);
        Raise(OnLogInErrorEventer, e.Data, nameof(OnLogInErrorEventer));
    }

    private void OnRegister(KXEvent e)
    {
        KeepIssuedToken(e.Data);
        Raise(signUpEventer, e.Data, nameof(signUpEventer));
    }

    // A password sign-in or a registration answers with a new web token; it is stored before any screen
    // hears of the sign-in, so the profile and wallet calls they make already carry it.
    private void KeepIssuedToken(KXObject reply)
    {
        string token = reply.GetUtfString("token");
        if (token.Length > 0)
        {
            _preferences.SetString(Constants.PKeys.ACCESS_TOKEN, token);
        }
    }

    private void OnRegisterError(KXEvent e) => Raise(signUpEventer, e.Data, nameof(signUpEventer));

    private void OnLogout(KXEvent e) => Raise(OnLogoutEventer, e.Data, nameof(OnLogoutEventer));

    private void OnRoomLeave(KXEvent e) => Raise(RoomLeaveEventer, e.Data, nameof(RoomLeaveEventer));

    private void OnPingPong(KXEvent e) => Raise(OnPingPongEvent, e.Data.GetUtfString(ProtocolKeys.LagValue), nameof(OnPingPongEvent));
}
