using System.Globalization;
using System.Security.Cryptography;
using System.Text;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Otp;

namespace Ludo.Data.Accounts;

/// <summary>A code mailed to verify an address: the handle the app keeps and the six digits the mail carries.</summary>
/// <param name="Handle">names the code on the check, null when none was issued.</param>
/// <param name="Otp">the six digits to mail.</param>
/// <param name="Wait">how long until the player may ask again.</param>
public sealed record EmailCode(string? Handle, string? Otp, TimeSpan Wait);

/// <summary>
/// Verifies a player's e-mail address with six digits mailed to it. The app keeps the code's random handle and the
/// player types the digits; both are stored only as hashes (the digits salted with the handle), a code is valid for
/// <see cref="Validity"/>, used once, void after <see cref="MaxTries"/> wrong tries, and replaces the player's
/// earlier codes. A player gets a code at most once per <see cref="ResendGap"/> and <see cref="MaxPerHour"/> times an hour.
/// </summary>
public sealed class EmailVerifications(ILudoDatabase database, TimeProvider clock)
{
    public static readonly TimeSpan Validity = TimeSpan.FromMinutes(15);
    public static readonly TimeSpan ResendGap = TimeSpan.FromMinutes(1);
    public const int MaxPerHour = 5;
    public const int MaxTries = 5;

    /// <summary>A new code for <paramref name="email"/> (already checked as an address), or a wait when the player asked too soon.</summary>
    public Task<EmailCode> IssueAsync(long playerId, string email, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(email);
        return database.WriteAsync(async session =>
        {
            await RowLocks.LockKeyAsync(database, session, "email-verify:" + playerId.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
            var now = clock.GetUtcNow();
            var recent = (await session.Connection.QueryAsync<long>(
                "SELECT created_at FROM email_verifications WHERE player_id = @PlayerId AND created_at > @Since ORDER BY created_at",
                new { PlayerId = playerId, Since = (now - TimeSpan.FromHours(1)).ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false))
                .Select(DateTimeOffset.FromUnixTimeMilliseconds).ToList();
            var wait = recent.Count == 0 ? TimeSpan.Zero : recent[^1] + ResendGap - now;
            if (recent.Count >= MaxPerHour)
            {
                wait = recent[^MaxPerHour] + TimeSpan.FromHours(1) - now;
            }

            if (wait > TimeSpan.Zero)
            {
                return new EmailCode(null, null, wait);
            }

            await session.Connection.ExecuteAsync(
                "UPDATE email_verifications SET used_at = @Now WHERE player_id = @PlayerId AND used_at IS NULL",
                new { PlayerId = playerId, Now = now.ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false);
            var handle = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            var otp = RandomNumberGenerator.GetInt32(1_000_000).ToString("D6", CultureInfo.InvariantCulture);
            await session.Connection.ExecuteAsync(
                """
                INSERT INTO email_verifications (handle_hash, player_id, email, otp_hash, tries, created_at, expires_at)
                VALUES (@Handle, @PlayerId, @Email, @Otp, 0, @At, @Expires)
                """,
                new
                {
                    Handle = Hash(handle), PlayerId = playerId, Email = EmailAddresses.Normal(email), Otp = Hash(handle + ":" + otp),
                    At = now.ToUnixTimeMilliseconds(), Expires = (now + Validity).ToUnixTimeMilliseconds(),
                },
                session.Transaction).ConfigureAwait(false);
            return new EmailCode(handle, otp, ResendGap);
        }, cancellationToken);
    }

    /// <summary>
    /// Checks the digits of the player's code; right ones use it up and make its address the player's verified e-mail,
    /// unless another account holds that address (<see cref="EmailCheck.Taken"/>).
    /// </summary>
    public Task<EmailCheck> VerifyAsync(long playerId, string handle, string otp, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(handle);
        ArgumentNullException.ThrowIfNull(otp);
        return database.WriteAsync(async session =>
        {
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var row = await session.Connection.QuerySingleOrDefaultAsync<Row>(
                "SELECT email AS Email, otp_hash AS OtpHash, tries AS Tries, expires_at AS ExpiresAt, used_at AS UsedAt FROM email_verifications "
                + "WHERE handle_hash = @Handle AND player_id = @PlayerId" + RowLocks.ForUpdate(database),
                new { Handle = Hash(handle), PlayerId = playerId }, session.Transaction).ConfigureAwait(false);
            if (row is null)
            {
                return EmailCheck.Of(OtpCheckStatus.Unknown);
            }

            if (row.UsedAt is not null)
            {
                return EmailCheck.Of(OtpCheckStatus.Used);
            }

            if (row.ExpiresAt <= now)
            {
                return EmailCheck.Of(OtpCheckStatus.Expired);
            }

            if (row.Tries >= MaxTries)
            {
                return EmailCheck.Of(OtpCheckStatus.Void);
            }

            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(Hash(handle + ":" + otp)), Encoding.ASCII.GetBytes(row.OtpHash)))
            {
                await session.Connection.ExecuteAsync(
                    "UPDATE email_verifications SET tries = tries + 1 WHERE handle_hash = @Handle", new { Handle = Hash(handle) }, session.Transaction)
                    .ConfigureAwait(false);
                return EmailCheck.Of(row.Tries + 1 >= MaxTries ? OtpCheckStatus.Void : OtpCheckStatus.Wrong);
            }

            await session.Connection.ExecuteAsync(
                "UPDATE email_verifications SET used_at = @Now WHERE handle_hash = @Handle", new { Handle = Hash(handle), Now = now }, session.Transaction)
                .ConfigureAwait(false);
            var holder = await session.Connection.ExecuteScalarAsync<long?>(
                "SELECT id FROM players WHERE email = @Email", new { row.Email }, session.Transaction).ConfigureAwait(false);
            if (holder is not null && holder != playerId)
            {
                return new EmailCheck(OtpCheckStatus.Accepted, Taken: true);
            }

            await session.Connection.ExecuteAsync(
                "UPDATE players SET email = @Email, email_verified = 1 WHERE id = @PlayerId", new { row.Email, PlayerId = playerId }, session.Transaction)
                .ConfigureAwait(false);
            return EmailCheck.Of(OtpCheckStatus.Accepted);
        }, cancellationToken);
    }

    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private sealed record Row(string Email, string OtpHash, long Tries, long ExpiresAt, long? UsedAt);
}

/// <summary>How a check of mailed digits ended; <paramref name="Taken"/>: right digits for an address another account holds.</summary>
public sealed record EmailCheck(OtpCheckStatus Status, bool Taken = false)
{
    public static EmailCheck Of(OtpCheckStatus status) => new(status);
}
