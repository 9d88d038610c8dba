using System.Security.Cryptography;
using System.Text;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Tokens;

namespace Ludo.Data.Accounts;

/// <summary>
/// Password-reset codes sent by e-mail: ten characters from an alphabet without look-alikes (50 random
/// bits), stored only as a hash, valid for <see cref="Validity"/>, used once. A new code replaces the
/// player's earlier ones; codes are issued at most once per <see cref="ResendGap"/> and
/// <see cref="MaxPerHour"/> times an hour per account. A reset signs out every session of the player.
/// </summary>
public sealed class PasswordResets(ILudoDatabase database, PlayerStore players, AccessTokens tokens, PasswordHasher hasher, TimeProvider clock)
{
    public static readonly TimeSpan Validity = TimeSpan.FromMinutes(30);
    public static readonly TimeSpan ResendGap = TimeSpan.FromMinutes(1);
    public const int MaxPerHour = 5;
    public const int CodeLength = 10;

    private const string Alphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>
    /// A new code for the account of <paramref name="email"/>, or null when no account has that address or the
    /// account asked too often; the caller answers the same either way.
    /// </summary>
    public async Task<PasswordResetCode?> IssueAsync(string email, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(email);
        var player = await players.FindByEmailAsync(email, cancellationToken).ConfigureAwait(false);
        if (player is null || player.Blocked || player.Bot)
        {
            return null;
        }

        return await database.WriteAsync(async session =>
        {
            await RowLocks.LockKeyAsync(database, session, "password-reset:" + player.Id).ConfigureAwait(false);
            var now = clock.GetUtcNow();
            var recent = (await session.Connection.QueryAsync<long>(
                "SELECT created_at FROM password_resets WHERE player_id = @Id AND created_at > @Since",
                new { player.Id, Since = (now - TimeSpan.FromHours(1)).ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false))
                .ToList();
            if (recent.Count >= MaxPerHour || recent.Any(at => at > (now - ResendGap).ToUnixTimeMilliseconds()))
            {
                return null;
            }

            await session.Connection.ExecuteAsync(
                "UPDATE password_resets SET used_at = @Now WHERE player_id = @Id AND used_at IS NULL",
                new { player.Id, Now = now.ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false);
            var code = string.Concat(Enumerable.Range(0, CodeLength).Select(_ => Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)]));
            var expires = (now + Validity).ToUnixTimeMilliseconds();
            await session.Connection.ExecuteAsync(
                "INSERT INTO password_resets (code_hash, player_id, created_at, expires_at) VALUES (@Hash, @Id, @At, @Expires)",
                new { Hash = Hash(code), player.Id, At = now.ToUnixTimeMilliseconds(), Expires = expires }, session.Transaction)
                .ConfigureAwait(false);
            return new PasswordResetCode(player, code, expires);
        }, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Sets a new password with a code; the code is used up only when the password is accepted. Every token of
    /// the player is revoked.
    /// </summary>
    public async Task<PasswordReset> RedeemAsync(string code, string password, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(code);
        ArgumentNullException.ThrowIfNull(password);
        var hash = Hash(Normal(code));
        var playerId = await database.ReadAsync(connection => connection.ExecuteScalarAsync<long?>(
            "SELECT player_id FROM password_resets WHERE code_hash = @Hash AND used_at IS NULL AND expires_at > @Now",
            new { Hash = hash, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() }), cancellationToken).ConfigureAwait(false);
        var player = playerId is null ? null : await players.FindAsync(playerId.Value, cancellationToken).ConfigureAwait(false);
        if (player is null)
        {
            return new PasswordReset(PasswordResetStatus.Invalid);
        }

        if (PasswordPolicy.Refusal(password, player.UserName, player.Email) is { } refusal)
        {
            return new PasswordReset(PasswordResetStatus.Refused, refusal);
        }

        var passwordHash = await hasher.HashAsync(password).ConfigureAwait(false);
        return await database.WriteAsync(async session =>
        {
            // Used up here, in the transaction that sets the password, so two uses at once set it once.
            var used = await session.Connection.ExecuteAsync(
                "UPDATE password_resets SET used_at = @Now WHERE code_hash = @Hash AND used_at IS NULL AND expires_at > @Now",
                new { Hash = hash, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false);
            if (used != 1)
            {
                return new PasswordReset(PasswordResetStatus.Invalid);
            }

            await AccountPasswords.SetHashAsync(session, player.Id, passwordHash).ConfigureAwait(false);
            await tokens.RevokeAllAsync(session, player.Id, keep: null).ConfigureAwait(false);
            return new PasswordReset(PasswordResetStatus.Reset);
        }, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>A code as typed: letter case, blanks and dashes do not matter.</summary>
    private static string Normal(string code) =>
        string.Concat(code.Where(c => !char.IsWhiteSpace(c) && c != '-')).ToUpperInvariant();

    private static string Hash(string code) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(code)));
}
