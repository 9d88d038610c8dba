using System.Globalization;
using System.Security.Cryptography;
using System.Text;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Otp;

/// <summary>
/// One-time passwords: six digits from the cryptographic generator, stored only as a hash, valid for ten
/// minutes, used once, void after five wrong tries. Sending is limited per number (one per 30 seconds,
/// five per hour) and checking pauses for a number after too many wrong tries across its OTPs.
/// </summary>
public sealed class OtpStore(ILudoDatabase database, TimeProvider clock)
{
    public static readonly TimeSpan Validity = TimeSpan.FromMinutes(10);
    public static readonly TimeSpan ResendGap = TimeSpan.FromSeconds(30);
    public const int MaxSendsPerHour = 5;
    public const int MaxWrongTries = 5;

    /// <summary>Wrong tries for one number within an hour after which checking pauses.</summary>
    public const int MaxWrongPerNumberPerHour = 15;

    private enum State
    {
        Sent,
        Verified,
        Used,
        Void,
    }

    /// <summary>Creates an OTP for the number unless the send limits refuse it; earlier pending OTPs of the number lapse.</summary>
    /// <remarks>An OTP for <see cref="OtpPurpose.VerifyMobile"/> names the player who asked, and only that player can redeem it.</remarks>
    public Task<OtpSendResult> SendAsync(
        string mobileNo, OtpPurpose purpose, string? address, long? playerId = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(mobileNo);
        return database.WriteAsync(async session =>
        {
            await RowLocks.LockKeyAsync(database, session, "otp-send:" + mobileNo).ConfigureAwait(false);
            var now = clock.GetUtcNow();
            var recent = (await session.Connection.QueryAsync<long>(
                "SELECT created_at FROM otps WHERE mobile_no = @MobileNo AND created_at > @Since",
                new { MobileNo = mobileNo, Since = (now - TimeSpan.FromHours(1)).ToUnixTimeMilliseconds() },
                session.Transaction).ConfigureAwait(false)).ToList();
            if (recent.Any(at => at > (now - ResendGap).ToUnixTimeMilliseconds()))
            {
                return new OtpSendResult(OtpSendStatus.TooSoon);
            }

            if (recent.Count >= MaxSendsPerHour)
            {
                return new OtpSendResult(OtpSendStatus.TooMany);
            }

            await session.Connection.ExecuteAsync(
                "UPDATE otps SET state = 'Used' WHERE mobile_no = @MobileNo AND purpose = @Purpose AND state = 'Sent'",
                new { MobileNo = mobileNo, Purpose = purpose.ToString() }, session.Transaction).ConfigureAwait(false);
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
            return new OtpSendResult(OtpSendStatus.Sent, code, otp);
        }, cancellationToken);
    }

    /// <summary>
    /// Checks an OTP inside <paramref name="session"/>. With <paramref name="holdForRegistration"/> a right
    /// OTP is kept for one <see cref="RedeemForRegistrationAsync"/> instead of being used up.
    /// </summary>
    public async Task<OtpCheckStatus> CheckAsync(
        DbSession session, string mobileNo, string? code, string? otp, OtpPurpose purpose, bool holdForRegistration = false)
    {
        var row = await FindAsync(session, mobileNo, code, purpose).ConfigureAwait(false);
        if (row is null)
        {
            return OtpCheckStatus.Unknown;
        }

        var status = await JudgeAsync(session, row, otp, State.Sent).ConfigureAwait(false);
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
    public async Task<(OtpCheckStatus Status, string? MobileNo)> CheckForPlayerAsync(DbSession session, long playerId, string? code, string? otp)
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

        var status = await JudgeAsync(session, row, otp, State.Sent).ConfigureAwait(false);
        if (status == OtpCheckStatus.Accepted)
        {
            await SetStateAsync(session, row.Id, State.Used).ConfigureAwait(false);
        }

        return (status, row.MobileNo);
    }

    /// <summary>Checks an OTP in its own transaction; a right one is used up.</summary>
    public Task<OtpCheckStatus> CheckAsync(string mobileNo, string? code, string? otp, OtpPurpose purpose, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => CheckAsync(session, mobileNo, code, otp, purpose), cancellationToken);

    /// <summary>
    /// Accepts, once, the code and OTP that were verified for a new number, so that its registration can
    /// follow; a second redemption is refused as used.
    /// </summary>
    public async Task<OtpCheckStatus> RedeemForRegistrationAsync(DbSession session, string mobileNo, string? code, string? otp)
    {
        var row = await FindAsync(session, mobileNo, code, OtpPurpose.Login).ConfigureAwait(false);
        if (row is null)
        {
            return OtpCheckStatus.Unknown;
        }

        var status = await JudgeAsync(session, row, otp, State.Verified).ConfigureAwait(false);
        if (status == OtpCheckStatus.Accepted)
        {
            await SetStateAsync(session, row.Id, State.Used).ConfigureAwait(false);
        }

        return status;
    }

    private async Task<OtpCheckStatus> JudgeAsync(DbSession session, OtpRow row, string? otp, State expected)
    {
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
            "SELECT COUNT(*) FROM otp_failures WHERE mobile_no = @MobileNo AND at > @Since",
            new { row.MobileNo, Since = now - (long)TimeSpan.FromHours(1).TotalMilliseconds }, session.Transaction).ConfigureAwait(false);
        if (wrongLately >= MaxWrongPerNumberPerHour)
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
            "INSERT INTO otp_failures (mobile_no, at) VALUES (@MobileNo, @At)", new { row.MobileNo, At = now }, session.Transaction)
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
