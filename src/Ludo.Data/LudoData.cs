using Ludo.Data.Accounts;
using Ludo.Data.Accounts.Social;
using Ludo.Data.Cluster;
using Ludo.Data.Compliance;
using Ludo.Data.Database;
using Ludo.Data.Developers;
using Ludo.Data.Escrow;
using Ludo.Data.Journal;
using Ludo.Data.King;
using Ludo.Data.Kyc;
using Ludo.Data.Ledger;
using Ludo.Data.Nonces;
using Ludo.Data.Notices;
using Ludo.Data.Operators;
using Ludo.Data.Otp;
using Ludo.Data.Offers;
using Ludo.Data.Payments;
using Ludo.Data.Reports;
using Ludo.Data.Pictures;
using Ludo.Data.Protection;
using Ludo.Data.RateLimits;
using Ludo.Data.Rewards;
using Ludo.Data.Support;
using Ludo.Data.Tokens;
using Ludo.Data.Withdrawals;

namespace Ludo.Data;

/// <summary>
/// Everything both servers keep, over one database: players with their passwords, access tokens, OTPs, the money ledger,
/// room escrow, deposit orders, room journals, identity verification and withdrawals. The composition root opens one and shares it.
/// </summary>
public sealed class LudoData : IAsyncDisposable
{
    private LudoData(ILudoDatabase database, TimeProvider clock, TimeSpan? tokenLifetime, int ledgerAccountCacheSize)
    {
        Database = database;
        Players = new PlayerStore(database, clock);
        Tokens = new AccessTokens(database, clock, tokenLifetime);
        Passwords = new AccountPasswords(database, Players, Tokens, Hasher, clock);
        PasswordResets = new PasswordResets(database, Players, Tokens, Hasher, clock);
        EmailVerifications = new EmailVerifications(database, clock);
        SocialLogins = new SocialLogins(database, Players, Tokens, clock);
        Otps = new OtpStore(database, clock);
        Ledger = new MoneyLedger(database, clock, ledgerAccountCacheSize);
        Operators = new OperatorStore(database, clock);
        Policy = new MoneyPolicy(database, Operators, clock);
        Limits = new PlayerLimits(database, clock);
        Locations = new PlayerLocations(database, clock);
        Escrow = new RoomEscrow(database, Ledger, Policy, clock);
        King = new KingTables(database, Escrow, clock);
        Offers = new DepositOffers(database, Ledger, clock);
        Payments = new PaymentOrders(database, Ledger, Offers, Policy, clock);
        LocalGateway = new LocalGatewayPayments(database, clock);
        PageSignIns = new PageSignIns(database, clock);
        Journal = new RoomJournal(database, clock);
        RoomOwners = new Rooms.RoomOwners(database, clock);
        Pairs = new PairWatch(database, Journal, clock);
        Kyc = new KycStore(database, clock);
        Withdrawals = new WithdrawalStore(database, Ledger, clock);
        Nonces = new RequestNonces(database, clock);
        RateWindows = new RateWindows(database, clock);
        ProtectionKeys = new ProtectionKeys(database, clock);
        Reconciliation = new LedgerReconciliation(database);
        Pictures = new PictureUploads(database, clock);
        PictureFiles = new PictureFiles(database, clock);
        Support = new SupportChats(database, clock);
        Rewards = new RewardData(database, Ledger, clock);
        Notices = new NoticeBox(database, clock);
        Reports = new ProblemReports(database, clock);
        Developers = new DeveloperRoster(database, clock);
        Membership = new ClusterMembership(database);
    }

    public ILudoDatabase Database { get; }

    /// <summary>Whether each money path is open: the operator's mode, asked by deposits and escrow holds in their transactions.</summary>
    public MoneyPolicy Policy { get; }

    /// <summary>The limits each player sets on their own play.</summary>
    public PlayerLimits Limits { get; }

    /// <summary>Each player's last location fix, which the money policy weighs beside the declared state.</summary>
    public PlayerLocations Locations { get; }

    public PlayerStore Players { get; }

    public AccessTokens Tokens { get; }

    /// <summary>The one password hasher of the process, shared by everything that keeps a password.</summary>
    public PasswordHasher Hasher { get; } = new();

    public AccountPasswords Passwords { get; }

    public PasswordResets PasswordResets { get; }

    public EmailVerifications EmailVerifications { get; }

    public SocialLogins SocialLogins { get; }

    public OtpStore Otps { get; }

    public MoneyLedger Ledger { get; }

    public RoomEscrow Escrow { get; }

    /// <summary>Room-code tables for an outside Ludo app, with their reports and escrow.</summary>
    public KingTables King { get; }

    /// <summary>Deposit offers, applied by <see cref="Payments"/> as a deposit is credited.</summary>
    public DepositOffers Offers { get; }

    public PaymentOrders Payments { get; }

    /// <summary>The local gateway's own record of payments made on its page.</summary>
    public LocalGatewayPayments LocalGateway { get; }

    public PageSignIns PageSignIns { get; }

    public RoomJournal Journal { get; }

    /// <summary>Which game-server process owns each room, with the room's sealed seed.</summary>
    public Rooms.RoomOwners RoomOwners { get; }

    /// <summary>Accounts that meet unusually often with one side always losing.</summary>
    public PairWatch Pairs { get; }

    public KycStore Kyc { get; }

    public WithdrawalStore Withdrawals { get; }

    public RequestNonces Nonces { get; }

    /// <summary>Calls counted per address (or other bucket) in fixed windows, for limits every web instance shares.</summary>
    public RateWindows RateWindows { get; }

    /// <summary>The web service's data-protection key ring, shared by every instance.</summary>
    public ProtectionKeys ProtectionKeys { get; }

    public OperatorStore Operators { get; }

    public LedgerReconciliation Reconciliation { get; }

    /// <summary>Uploaded pictures: the quotas' count and each player's current picture per purpose.</summary>
    public PictureUploads Pictures { get; }

    /// <summary>The uploaded pictures' contents.</summary>
    public PictureFiles PictureFiles { get; }

    /// <summary>The players' conversations with the support staff.</summary>
    public SupportChats Support { get; }

    /// <summary>The daily rewards, the lottery and referral earnings.</summary>
    public RewardData Rewards { get; }

    /// <summary>Notifications to players, delivered over their realtime link once each, and the devices they reach.</summary>
    public NoticeBox Notices { get; }

    /// <summary>The problem reports players send from the app.</summary>
    public ProblemReports Reports { get; }

    /// <summary>The accounts marked as developers.</summary>
    public DeveloperRoster Developers { get; }

    /// <summary>Which game-server silos form each cluster, for the cluster runtime's membership protocol.</summary>
    public ClusterMembership Membership { get; }

    /// <summary>
    /// Opens the database the options name without touching it; call <see cref="MigrateAsync"/> before
    /// the first use. For hosts that build their services before they start.
    /// </summary>
    public static LudoData Open(DatabaseOptions options, TimeProvider clock, TimeSpan? tokenLifetime = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(options);
        return new LudoData(LudoDatabase.Open(options), clock, tokenLifetime, options.LedgerAccountCacheSize);
    }

    /// <summary>Over a database the caller opened (and one it wraps, as tests do to act between two steps of a request).</summary>
    public static LudoData Open(ILudoDatabase database, TimeProvider clock, TimeSpan? tokenLifetime = null, int ledgerAccountCacheSize = AccountIdCache.DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(clock);
        return new LudoData(database, clock, tokenLifetime, ledgerAccountCacheSize);
    }

    /// <summary>Brings the schema up to date.</summary>
    public Task MigrateAsync(CancellationToken cancellationToken = default) => Database.MigrateAsync(cancellationToken);

    /// <summary>Opens the database the options name and brings its schema up to date.</summary>
    public static async Task<LudoData> OpenAsync(
        DatabaseOptions options, TimeProvider clock, TimeSpan? tokenLifetime = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var database = LudoDatabase.Open(options);
        try
        {
            await database.MigrateAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        return new LudoData(database, clock, tokenLifetime, options.LedgerAccountCacheSize);
    }

    public ValueTask DisposeAsync()
    {
        Hasher.Dispose();
        return Database.DisposeAsync();
    }
}
