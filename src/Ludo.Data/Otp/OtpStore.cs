using System.Globalization;
using System.Security.Cryptography;
using System.Text;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Otp;

/// <summary>
/// One-time passwords: six digits from the cryptographic generator, stored only as a hash, valid for ten
/// minutes, used once, void after five wrong tries. A new request leaves the earlier ones valid, so asking for
/// somebody's number never voids the OTP its owner is typing. Sending is limited per number and requesting address
/// (one per 30 seconds, five per hour), per number from anywhere (twenty per hour) and by the daily SMS budgets;
/// checking pauses for an address after too many wrong tries from it, never for the number, so its owner can sign in.
/// </summary>
public sealed class OtpStore(ILudoDatabase database, TimeProvider clock)
{
    public static readonly TimeSpan Validity = TimeSpan.FromMinutes(10);
    public static readonly TimeSpan ResendGap = TimeSpan.FromSeconds(30);
    public const int MaxSendsPerHour = 5;
    public const int MaxSendsPerNumberPerHour = 20;
    public const int MaxWrongTries = 5;

    /// <summary>Wrong tries from one address within an hour after which its checking pauses.</summary>
    public const int MaxWrongPerAddressPerHour = 15;

    /// <summary>How far back the limits and budgets look; older OTPs and wrong tries are swept.</summary>
    private static readonly TimeSpan Kept = TimeSpan.FromDays(1);

    private readonly SweepSchedule sweeps = new(TimeSpan.FromMinutes(1));

    private enum State
    {
        Sent,
        Verified,
        Used,
        Void,
    }

    /// <summary>Creates an OTP for the number unless the send limits or the SMS budgets refuse it; earlier OTPs stay valid.</summary>
    /// <remarks>An OTP for <see cref="OtpPurpose.VerifyMobile"/> names the player who asked, and only that player can redeem it.</remarks>
    public Task<OtpSendResult> SendAsync(
        string mobileNo, OtpPurpose purpose, string? address, long? playerId = null, SmsBudget? budget = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(mobileNo);
        address ??= "";
        budget ??= SmsBudget.Unlimited;
        return database.WriteAsync(async session =>
        {
            await RowLocks.LockKeyAsync(database, session, "otp-send:" + mobileNo).ConfigureAwait(false);
            // The daily budgets are decided under one lock, so concurrent sends cannot all take the last message.
            await RowLocks.LockKeyAsync(database, session, "otp-send-budget").ConfigureAwait(false);
            var now = clock.GetUtcNow();
            if (sweeps.IsDue(now.ToUnixTimeMilliseconds()))
            {
                // Past every limit's and budget's look-back and long expired: nothing decides by these rows any more.
                await session.Connection.ExecuteAsync(
                    "DELETE FROM otps WHERE created_at <= @Before; DELETE FROM otp_failures WHERE at <= @Before",
                    new { Before = (now - Kept).ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false);
            }

            var recent = (await session.Connection.QueryAsync<(long At, string Address)>(
                "SELECT created_at, COALESCE(address, '') FROM otps WHERE mobile_no = @MobileNo AND created_at > @Since",
                new { MobileNo = mobileNo, Since = (now - TimeSpan.FromHours(1)).ToUnixTimeMilliseconds() },
                session.Transaction).ConfigureAwait(false)).ToList();
            var mine = recent.Where(r => r.Address == address).ToList();
            long latest = mine.Count == 0 ? long.MinValue : mine.Max(r => r.At);
            if (latest > (now - ResendGap).ToUnixTimeMilliseconds())
            {
                return new OtpSendResult(OtpSendStatus.TooSoon, Wait: DateTimeOffset.FromUnixTimeMilliseconds(latest) + ResendGap - now);
            }

            if (mine.Count >= MaxSendsPerHour || recent.Count >= MaxSendsPerNumberPerHour)
            {
                return new OtpSendResult(OtpSendStatus.TooMany);
            }

            var day = (now - TimeSpan.FromDays(1)).ToUnixTimeMilliseconds();
            var byAddress = await session.Connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM otps WHERE address = @Address AND created_at > @Since",
                new { Address = address, Since = day }, session.Transaction).ConfigureAwait(false);
            if (byAddress >= budget.PerAddressPerDay)
            {
                return new OtpSendResult(OtpSendStatus.AddressBudgetSpent);
            }

            var all = await session.Connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM otps WHERE created_at > @Since", new { Since = day }, session.Transaction).ConfigureAwait(false);
            if (all >= budget.PerDay)
            {
                return new OtpSendResult(OtpSendStatus.DailyBudgetSpent);
            }

            var code = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            var otp = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
            await session.Connection.ExecuteAsync(
                """
                INSERT INTO otps (code, mobile_no, purpose, otp_hash, state, failed_attempts, address, player_id, created_at, expires_at)
                VALUES (@Code, @MobileNo, @Purpose, @Hash, 'Sent', 0, @Address, @PlayerId, @At, @Expires)
                """,
                new
                {
                    Code = code, MobileNo = mobileNo, Purpose = purpose.ToString(), Hash = Hash(code, otp), Address = address, PlayerId = playerId,
                    At = now.ToUnixTimeMilliseconds(), Expires = (now + Validity).ToUnixTimeMilliseconds(),
                },
                session.Transaction).ConfigureAwait(false);
            return new OtpSendResult(OtpSendStatus.Sent, code, otp, ResendGap);
        }, cancellationToken);
    }

    /// <summary>
    /// Checks an OTP inside <paramref name="session"/>. With <paramref name="holdForRegistration"/> a right
    /// OTP is kept for one <see cref="RedeemForRegistrationAsync"/> instead of being used up.
    /// </summary>
    public async Task<OtpCheckStatus> CheckAsync(
        DbSession session, string mobileNo, string? code, string? otp, OtpPurpose purpose, bool holdForRegistration = false, string? address = null)
    {
        var row = await FindAsync(session, mobileNo, code, purpose).ConfigureAwait(false);
        if (row is null)
        {
            return OtpCheckStatus.Unknown;
        }

        var status = await JudgeAsync(session, row, otp, State.Sent, address).ConfigureAwait(false);
        if (status == OtpCheckStatus.Accepted)
        {
            await SetStateAsync(session, row.Id, holdForRegistration ? State.Verified : State.Used).ConfigureAwait(false);
        }

        return status;
    }

    /// <summary>
    /// Checks a mobile-verification OTP that <paramref name="playerId"/> asked for and uses it up when right;
    /// returns the outcome and the number it was sent to.
    /// </summary>
    public async Task<(OtpCheckStatus Status, string? MobileNo)> CheckForPlayerAsync(
        DbSession session, long playerId, string? code, string? otp, string? address = null)
    {
        var row = string.IsNullOrEmpty(code)
            ? null
            : await session.Connection.QuerySingleOrDefaultAsync<OtpRow>(
                $"SELECT {RowColumns} FROM otps WHERE code = @Code AND player_id = @PlayerId AND purpose = @Purpose{RowLocks.ForUpdate(database)}",
                new { Code = code, PlayerId = playerId, Purpose = nameof(OtpPurpose.VerifyMobile) }, session.Transaction).ConfigureAwait(false);
        if (row is null)
        {
            return (OtpCheckStatus.Unknown, null);
        }

        var status = await JudgeAsync(session, row, otp, State.Sent, address).ConfigureAwait(false);
        if (status == OtpCheckStatus.Accepted)
        {
            await SetStateAsync(session, row.Id, State.Used).ConfigureAwait(false);
        }

        return (status, row.MobileNo);
    }

    /// <summary>Checks an OTP in its own transaction; a right one is used up.</summary>
    public Task<OtpCheckStatus> CheckAsync(
        string mobileNo, string? code, string? otp, OtpPurpose purpose, string? address = null, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => CheckAsync(session, mobileNo, code, otp, purpose, address: address), cancellationToken);

    /// <summary>
    /// Accepts, once, the code and OTP that were verified for a new number, so that its registration can
    /// follow; a second redemption is refused as used.
    /// </summary>
    public async Task<OtpCheckStatus> RedeemForRegistrationAsync(DbSession session, string mobileNo, string? code, string? otp, string? address = null)
    {
        var row = await FindAsync(session, mobileNo, code, OtpPurpose.Login).ConfigureAwait(false);
        if (row is null)
        {
            return OtpCheckStatus.Unknown;
        }

        var status = await JudgeAsync(session, row, otp, State.Verified, address).ConfigureAwait(false);
        if (status == OtpCheckStatus.Accepted)
        {
            await SetStateAsync(session, row.Id, State.Used).ConfigureAwait(false);
        }

        return status;
    }

    private async Task<OtpCheckStatus> JudgeAsync(DbSession session, OtpRow row, string? otp, State expected, string? address)
    {
        address ??= "";
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (row.State == nameof(State.Void))
        {
            return OtpCheckStatus.Void;
        }

        if (row.State != expected.ToString())
        {
            return OtpCheckStatus.Used;
        }

        if (now >= row.ExpiresAt)
        {
            return OtpCheckStatus.Expired;
        }

        var wrongLately = await session.Connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM otp_failures WHERE address = @Address AND at > @Since",
            new { Address = address, Since = now - (long)TimeSpan.FromHours(1).TotalMilliseconds }, session.Transaction).ConfigureAwait(false);
        if (wrongLately >= MaxWrongPerAddressPerHour)
        {
            return OtpCheckStatus.Locked;
        }

        var given = Encoding.ASCII.GetBytes(Hash(row.Code, otp ?? ""));
        if (CryptographicOperations.FixedTimeEquals(given, Encoding.ASCII.GetBytes(row.OtpHash)))
        {
            return OtpCheckStatus.Accepted;
        }

        var failed = row.FailedAttempts + 1;
        await session.Connection.ExecuteAsync(
            "UPDATE otps SET failed_attempts = @Failed, state = @State WHERE id = @Id",
            new { row.Id, Failed = failed, State = (failed >= MaxWrongTries ? State.Void : Enum.Parse<State>(row.State)).ToString() },
            session.Transaction).ConfigureAwait(false);
        await session.Connection.ExecuteAsync(
            "INSERT INTO otp_failures (mobile_no, address, at) VALUES (@MobileNo, @Address, @At)", new { row.MobileNo, Address = address, At = now }, session.Transaction)
            .ConfigureAwait(false);
        return failed >= MaxWrongTries ? OtpCheckStatus.Void : OtpCheckStatus.Wrong;
    }

    private Task<OtpRow?> FindAsync(DbSession session, string mobileNo, string? code, OtpPurpose purpose) =>
        string.IsNullOrEmpty(code)
            ? Task.FromResult<OtpRow?>(null)
            : session.Connection.QuerySingleOrDefaultAsync<OtpRow>(
                $"SELECT {RowColumns} FROM otps WHERE code = @Code AND mobile_no = @MobileNo AND purpose = @Purpose{RowLocks.ForUpdate(database)}",
                new { Code = code, MobileNo = mobileNo, Purpose = purpose.ToString() }, session.Transaction);

    private const string RowColumns = """
        id AS Id, code AS Code, mobile_no AS MobileNo, otp_hash AS OtpHash, state AS State,
        failed_attempts AS FailedAttempts, expires_at AS ExpiresAt
        """;

    private static Task<int> SetStateAsync(DbSession session, long id, State state) =>
        session.Connection.ExecuteAsync(
            "UPDATE otps SET state = @State WHERE id = @Id", new { Id = id, State = state.ToString() }, session.Transaction);

    /// <summary>The OTP hashed with its own public code, so equal OTPs of different requests hash differently.</summary>
    private static string Hash(string code, string otp) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(code + ":" + otp)));

    private sealed record OtpRow(long Id, string Code, string MobileNo, string OtpHash, string State, long FailedAttempts, long ExpiresAt);
}
