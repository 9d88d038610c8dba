using System.Security.Cryptography;
using System.Text;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Tokens;

/// <summary>
/// One-time sign-in codes for pages opened in the system browser: the app asks for one with its access
/// token and puts it in the address in place of the token. A code works once, for a short time; only
/// its hash is stored, and codes whose time has passed are swept now and then as new ones are issued.
/// </summary>
public sealed class PageSignIns(ILudoDatabase database, TimeProvider clock)
{
    private readonly SweepSchedule sweeps = new(TimeSpan.FromMinutes(1));

    /// <summary>Codes begin with this, which tells them from access tokens in the sign-in address.</summary>
    public const string Prefix = "once_";

    public async Task<string> IssueAsync(long playerId, TimeSpan lifetime, CancellationToken cancellationToken = default)
    {
        var code = Prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var now = clock.GetUtcNow();
        var sweep = sweeps.IsDue(now.ToUnixTimeMilliseconds());
        await database.WriteAsync(async session =>
        {
            if (sweep)
            {
                await session.Connection.ExecuteAsync(
                    "DELETE FROM page_sign_ins WHERE expires_at <= @Now", new { Now = now.ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false);
            }

            return await session.Connection.ExecuteAsync(
                "INSERT INTO page_sign_ins (code_hash, player_id, expires_at) VALUES (@Hash, @PlayerId, @Expires)",
                new { Hash = Hash(code), PlayerId = playerId, Expires = (now + lifetime).ToUnixTimeMilliseconds() },
                session.Transaction).ConfigureAwait(false);
        }, cancellationToken).ConfigureAwait(false);
        return code;
    }

    /// <summary>The player the code signs in, using it up; null when it is unknown, used or expired.</summary>
    public Task<long?> RedeemAsync(string? code, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(code) || code.Length > 128 || !code.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return Task.FromResult<long?>(null);
        }

        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return database.WriteAsync(session => session.Connection.ExecuteScalarAsync<long?>(
            """
            UPDATE page_sign_ins SET used_at = @Now
            WHERE code_hash = @Hash AND used_at IS NULL AND expires_at > @Now
            RETURNING player_id
            """,
            new { Hash = Hash(code), Now = now }, session.Transaction), cancellationToken);
    }

    private static string Hash(string code) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(code)));
}
