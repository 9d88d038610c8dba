using Microsoft.Extensions.Configuration;

namespace Ludo.GameServer;

/// <summary>
/// Every limit and timing of the game server, bound from the "GameServer" configuration section.
/// Each queue says here what happens when it is full.
/// </summary>
public sealed record GameServerOptions
{
    public const string Section = "GameServer";

    /// <summary>
    /// The options of the "GameServer" section. A list given in the settings replaces the built-in one: the binder on its
    /// own would keep the built-in entries and lay the configured ones over them by position.
    /// </summary>
    public static GameServerOptions From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        IConfigurationSection section = configuration.GetSection(Section);
        GameServerOptions options = section.Get<GameServerOptions>() ?? new GameServerOptions();
        return options with
        {
            EntryFees = section.GetSection(nameof(EntryFees)).Get<decimal[]>() ?? new GameServerOptions().EntryFees,
            DailyBonus = section.GetSection(nameof(DailyBonus)).Get<decimal[]>() ?? new GameServerOptions().DailyBonus,
        };
    }

    /// <summary>TCP port of the framed realtime protocol.</summary>
    public int TcpPort { get; init; } = 7933;

    /// <summary>UDP port (one message per datagram); 0 turns UDP off.</summary>
    public int UdpPort { get; init; } = 7944;

    /// <summary>Address both listeners bind to.</summary>
    public string ListenAddress { get; init; } = "0.0.0.0";

    /// <summary>TLS on the TCP listener: Auto is on unless the listener is on a loopback address.</summary>
    public TcpTls Tls { get; init; } = TcpTls.Auto;

    /// <summary>PKCS#12 file of the TCP listener's certificate and key; needed whenever TLS is on.</summary>
    public string? TlsCertificatePath { get; init; }

    /// <summary>Password of <see cref="TlsCertificatePath"/> (a setting, never logged).</summary>
    public string? TlsCertificatePassword { get; init; }

    /// <summary>Gzip message layer, as the clients are configured.</summary>
    public bool GZip { get; init; }

    /// <summary>AES message layer, as the clients are configured.</summary>
    public bool Encrypt { get; init; }

    /// <summary>Key text of the AES layer (a setting, never logged).</summary>
    public string EncryptKey { get; init; } = Protocol.LocalDevelopmentDefaults.EncryptKey;

    /// <summary>Largest frame body accepted; a bigger, zero or negative length closes that connection only.</summary>
    public int MaxFrameBytes { get; init; } = 64 * 1024;

    /// <summary>
    /// Seconds a new connection has to log in or send its first message before it is closed; a guest link that
    /// speaks stays signed out, held by the per-address gate and the idle deadline.
    /// </summary>
    public int LoginDeadlineSeconds { get; init; } = 10;

    /// <summary>Connections from one address not yet logged in, counted for TCP and for UDP apart; a further one is closed at once.</summary>
    public int MaxUnauthenticatedPerAddress { get; init; } = 32;

    /// <summary>Largest text a compressed message of a signed-in link may inflate to; a bigger one closes that link.</summary>
    public int MaxInflatedBytes { get; init; } = 256 * 1024;

    /// <summary>Largest text a compressed message may inflate to before login (a login is small).</summary>
    public int MaxInflatedBytesBeforeLogin { get; init; } = 4 * 1024;

    /// <summary>Undecodable messages (a gzip bomb, bad cipher text) after which an address is refused for the rest of the window.</summary>
    public int StrikesPerAddress { get; init; } = 5;

    /// <summary>Seconds over which an address's undecodable messages are counted.</summary>
    public int StrikeWindowSeconds { get; init; } = 600;

    /// <summary>Seconds a link may stay silent (no message, not even a ping) before it is closed.</summary>
    public int IdleSeconds { get; init; } = 90;

    /// <summary>Seconds the rest of a frame may take once its first byte arrived; a truncated frame then closes the link.</summary>
    public int PartialFrameSeconds { get; init; } = 15;

    /// <summary>Messages a connection may send per second (burst of the same size); a flood closes the connection.</summary>
    public int MessagesPerSecond { get; init; } = 40;

    /// <summary>Frames waiting to be written to one connection; a reader that lets more pile up is disconnected.</summary>
    public int SendQueueFrames { get; init; } = 256;

    /// <summary>Commands waiting for one room; a command arriving at a full room is dropped with a warning.</summary>
    public int RoomQueueCommands { get; init; } = 512;

    /// <summary>Password sign-ins, registrations and reset requests one address may make per minute; more are refused.</summary>
    public int AccountAttemptsPerAddressPerMinute { get; init; } = 30;

    /// <summary>Seconds between looks for revoked tokens; a live game link whose token was revoked closes within this time.</summary>
    public int SignOutCheckSeconds { get; init; } = 5;

    /// <summary>Seconds of silence after which a UDP peer is forgotten (its idle deadline).</summary>
    public int UdpIdleSeconds { get; init; } = 120;

    /// <summary>Seconds a player has for each roll and each token choice (MAX_TIME).</summary>
    public int TurnSeconds { get; init; } = 15;

    /// <summary>Missed turns after which a player is out of the match (MAX_SKIP, at most 5).</summary>
    public int MaxSkip { get; init; } = 3;

    /// <summary>Seconds of the start countdown once a room is full (GAME_WAITING_STATE).</summary>
    public int StartCountdownSeconds { get; init; } = 5;

    /// <summary>Seconds of the whole-game clock of the timed sub-types.</summary>
    public int TimedGameSeconds { get; init; } = 600;

    /// <summary>Milliseconds a roll without a movable token stays on screen before the next turn.</summary>
    public int NoMoveDelayMilliseconds { get; init; } = 1200;

    /// <summary>Times the prize payment of a finished match is tried before the room gives up and leaves it to the next start.</summary>
    public int SettleAttempts { get; init; } = 4;

    /// <summary>Milliseconds before the first retry of a failed prize payment; each further retry waits twice as long.</summary>
    public int SettleRetryMilliseconds { get; init; } = 200;

    /// <summary>
    /// Key text (32 characters or more) that seals each room's dice seed in the database; every process sharing the
    /// database needs the same one. A setting, never logged. Unset, <see cref="SeedKeyFile"/> holds the key.
    /// </summary>
    public string? SeedKey { get; init; }

    /// <summary>File holding a key generated on the first run (readable by its owner only) when <see cref="SeedKey"/> is unset.</summary>
    public string? SeedKeyFile { get; init; }

    /// <summary>
    /// File keeping this process's name among the room owners, so a process started again on the same data folder
    /// (after a crash) takes its own rooms back at once; a second process running on that folder draws a name of its own.
    /// Unset, every start draws a new name and waits out the old one's lease.
    /// </summary>
    public string? InstanceFile { get; init; }

    /// <summary>Seconds a process's ownership of its rooms lasts without renewal; another process may then take its rooms over.</summary>
    public int LeaseSeconds { get; init; } = 6;

    /// <summary>Seconds added to every clock of a match taken over from a process that stopped, for its players to reconnect.</summary>
    public int ReconnectGraceSeconds { get; init; } = 10;

    /// <summary>Honour the developer dice value of "DiceClickRequest" (never at CASH tables).</summary>
    public bool DevelopmentDice { get; init; }

    /// <summary>Share of all entry fees the house keeps, in percent.</summary>
    public decimal HouseSharePercent { get; init; } = 10m;

    /// <summary>Entry fees of the table catalogue, in rupees.</summary>
    public IReadOnlyList<decimal> EntryFees { get; init; } = [5m, 10m, 25m, 50m, 100m];

    /// <summary>Daily bonus ladder, one amount per day of a seven-day streak.</summary>
    public IReadOnlyList<decimal> DailyBonus { get; init; } = [1m, 2m, 3m, 4m, 5m, 6m, 10m];

    public BotOptions Bots { get; init; } = new();

    public ChatOptions Chat { get; init; } = new();

    public PrivateTableOptions PrivateTables { get; init; } = new();

    public DeskOptions Desk { get; init; } = new();

    public Challenges.ChallengeOptions Challenges { get; init; } = new();
}

/// <summary>Tables that friends join by a code.</summary>
public sealed record PrivateTableOptions
{
    /// <summary>Seconds a private table waits for its creator to start it; then its code expires and the table closes.</summary>
    public int CodeSeconds { get; init; } = 600;

    /// <summary>Characters of a code (letters and digits that cannot be mistaken for each other when read out).</summary>
    public int CodeLength { get; init; } = 6;

    /// <summary>Wrong or expired codes one player may try per minute; further tries are refused until the minute is over.</summary>
    public int WrongCodesPerMinute { get; init; } = 10;
}

/// <summary>Limits of in-match chat; a line over a limit is dropped (or cut to length), never answered with a disconnect.</summary>
public sealed record ChatOptions
{
    /// <summary>Longest typed line, in text elements (letters with their marks); a longer one is cut to this.</summary>
    public int MaxChars { get; init; } = 120;

    /// <summary>Lines a player may send at once before the rate applies.</summary>
    public int Burst { get; init; } = 5;

    /// <summary>Lines a player may send per minute after the burst; more are dropped.</summary>
    public int PerMinute { get; init; } = 20;

    /// <summary>Frames a player's send queue may hold before chat to that player is dropped, so turns always find room.</summary>
    public int QueueFrames { get; init; } = 64;
}

/// <summary>Whether the TCP listener speaks TLS.</summary>
public enum TcpTls
{
    /// <summary>On, unless the listener is on a loopback address (a run on one machine).</summary>
    Auto,

    /// <summary>Always on.</summary>
    On,

    /// <summary>Plain TCP: for a TLS proxy in front, or peers that speak only the message layers.</summary>
    Off,
}

/// <summary>How the server's own players fill empty seats.</summary>
public sealed record BotOptions
{
    /// <summary>Seconds a room waits for people before bots take the empty seats.</summary>
    public int FillAfterSeconds { get; init; } = 15;

    /// <summary>Milliseconds a bot waits before each roll and each token choice.</summary>
    public int ThinkMilliseconds { get; init; } = 800;

    /// <summary>
    /// Bots may sit at CASH tables only when the operator turns this on (the single-machine embedded server does, and its
    /// table cards say so); otherwise bots play FUN tables only.
    /// </summary>
    public bool OnCashTables { get; init; }
}
