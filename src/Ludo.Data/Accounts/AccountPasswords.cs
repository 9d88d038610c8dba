using System.Data.Common;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Tokens;

namespace Ludo.Data.Accounts;

/// <summary>
/// Passwords of player accounts: sign-in by user name or e-mail, registration of e-mail accounts, change
/// of a password by its owner. A name that collects <see cref="MaxFailures"/> wrong passwords within
/// <see cref="FailureWindow"/> pauses, whether or not an account has it, so the pause tells nothing about who
/// exists. Hashing runs outside any transaction; a change is written only when the stored hash is still
/// the one that was checked.
/// </summary>
public sealed class AccountPasswords(ILudoDatabase database, PlayerStore players, AccessTokens tokens, PasswordHasher hasher, TimeProvider clock)
{
    public const int MaxFailures = 10;
    public static readonly TimeSpan FailureWindow = TimeSpan.FromMinutes(15);

    /// <summary>Signs in by user name or e-mail address and password, issuing a new access token that replaces the earlier ones.</summary>
    public async Task<PasswordSignIn> SignInAsync(string name, string password, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(password);
        var key = FailureKey(name);
        if (key.Length == 0 || key.Length > 254)
        {
            return new PasswordSignIn(PasswordSignInStatus.Refused);
        }

        if (await IsPausedAsync(key, cancellationToken).ConfigureAwait(false))
        {
            return new PasswordSignIn(PasswordSignInStatus.Paused);
        }

        var player = await players.FindBySignInNameAsync(name, cancellationToken).ConfigureAwait(false);
        var stored = player is null ? null : await StoredHashAsync(player.Id, cancellationToken).ConfigureAwait(false);
        if (!await hasher.VerifyAsync(password, stored).ConfigureAwait(false) || player is null || player.Blocked || player.Bot)
        {
            await RecordFailureAsync(key, cancellationToken).ConfigureAwait(false);
            return new PasswordSignIn(PasswordSignInStatus.Refused);
        }

        // A hash made with older cost settings is made again now, while the password is at hand.
        var rehash = hasher.NeedsRehash(stored!) ? await hasher.HashAsync(password).ConfigureAwait(false) : null;
        var token = await database.WriteAsync(async session =>
        {
            if (rehash is not null)
            {
                await session.Connection.ExecuteAsync(
                    "UPDATE players SET password_hash = @Hash WHERE id = @Id AND password_hash = @Stored",
                    new { Id = player.Id, Hash = rehash, Stored = stored }, session.Transaction).ConfigureAwait(false);
            }

            return await tokens.IssueForSignInAsync(session, player.Id).ConfigureAwait(false);
        }, cancellationToken).ConfigureAwait(false);
        return new PasswordSignIn(PasswordSignInStatus.SignedIn, player, token);
    }

    /// <summary>
    /// Creates an account that signs in with its e-mail address (also its user name) and password, and
    /// signs it in. <paramref name="player"/> gives everything but the names, which come from the address; a
    /// referrer that is not an account is dropped.
    /// </summary>
    public async Task<PasswordRegistration> RegisterAsync(
        string email, string password, PlayerAccount player, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(player);
        var address = EmailAddresses.Normal(email);
        if (PasswordPolicy.Refusal(password, address) is { } refusal)
        {
            return new PasswordRegistration(PasswordRegistrationStatus.Refused, Refusal: refusal);
        }

        if (await players.FindBySignInNameAsync(address, cancellationToken).ConfigureAwait(false) is not null)
        {
            return new PasswordRegistration(PasswordRegistrationStatus.Taken);
        }

        var hash = await hasher.HashAsync(password).ConfigureAwait(false);
        try
        {
            return await database.WriteAsync(async session =>
            {
                var referrer = player.ReferredBy is { } referredBy && await PlayerStore.FindAsync(session, referredBy).ConfigureAwait(false) is not null
                    ? player.ReferredBy
                    : null;
                var created = await players.CreateAsync(
                    session, player with { UserName = address, Email = address, MobileNo = null, ReferredBy = referrer }).ConfigureAwait(false);
                await SetHashAsync(session, created.Id, hash).ConfigureAwait(false);
                var token = await tokens.IssueAsync(session, created.Id).ConfigureAwait(false);
                return new PasswordRegistration(PasswordRegistrationStatus.Created, created with { HasPassword = true }, token);
            }, cancellationToken).ConfigureAwait(false);
        }
        catch (DbException e) when (DatabaseErrors.IsUniqueViolation(e))
        {
            // Two registrations of one address raced; the unique address let only one through.
            return new PasswordRegistration(PasswordRegistrationStatus.Taken);
        }
    }

    /// <summary>
    /// Changes the player's password when <paramref name="current"/> is right, and signs out every other
    /// session: all of the player's tokens but <paramref name="keepToken"/> are revoked.
    /// </summary>
    public async Task<PasswordChange> ChangeAsync(
        long playerId, string current, string next, string? keepToken, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(current);
        ArgumentNullException.ThrowIfNull(next);
        var player = await players.FindAsync(playerId, cancellationToken).ConfigureAwait(false);
        var stored = player is null ? null : await StoredHashAsync(playerId, cancellationToken).ConfigureAwait(false);
        if (player is null || stored is null)
        {
            return new PasswordChange(PasswordChangeStatus.NoPassword);
        }

        var key = "#" + playerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (await IsPausedAsync(key, cancellationToken).ConfigureAwait(false))
        {
            return new PasswordChange(PasswordChangeStatus.Paused);
        }

        if (!await hasher.VerifyAsync(current, stored).ConfigureAwait(false))
        {
            await RecordFailureAsync(key, cancellationToken).ConfigureAwait(false);
            return new PasswordChange(PasswordChangeStatus.WrongCurrent);
        }

        if (PasswordPolicy.Refusal(next, player.UserName, player.Email) is { } refusal)
        {
            return new PasswordChange(PasswordChangeStatus.Refused, refusal);
        }

        var hash = await hasher.HashAsync(next).ConfigureAwait(false);
        var changed = await database.WriteAsync(async session =>
        {
            var rows = await session.Connection.ExecuteAsync(
                "UPDATE players SET password_hash = @Hash WHERE id = @Id AND password_hash = @Stored",
                new { Id = playerId, Hash = hash, Stored = stored }, session.Transaction).ConfigureAwait(false);
            if (rows == 1)
            {
                await tokens.RevokeAllAsync(session, playerId, keepToken).ConfigureAwait(false);
            }

            return rows == 1;
        }, cancellationToken).ConfigureAwait(false);

        // A change that lost a race with another change (or a reset) checked a password that is no longer the account's.
        return new PasswordChange(changed ? PasswordChangeStatus.Changed : PasswordChangeStatus.WrongCurrent);
    }

    /// <summary>Sets the stored hash inside <paramref name="session"/> (registration and resets).</summary>
    internal static Task SetHashAsync(DbSession session, long playerId, string hash) =>
        session.Connection.ExecuteAsync(
            "UPDATE players SET password_hash = @Hash WHERE id = @Id", new { Id = playerId, Hash = hash }, session.Transaction);

    private Task<string?> StoredHashAsync(long playerId, CancellationToken cancellationToken) =>
        database.ReadAsync(connection => connection.ExecuteScalarAsync<string?>(
            "SELECT password_hash FROM players WHERE id = @Id", new { Id = playerId }), cancellationToken);

    private async Task<bool> IsPausedAsync(string key, CancellationToken cancellationToken)
    {
        var since = (clock.GetUtcNow() - FailureWindow).ToUnixTimeMilliseconds();
        var failures = await database.ReadAsync(connection => connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM password_failures WHERE sign_in_name = @Key AND at > @Since",
            new { Key = key, Since = since }), cancellationToken).ConfigureAwait(false);
        return failures >= MaxFailures;
    }

    /// <remarks>The name's failures older than the window go as a new one is written, so the table keeps only what counts.</remarks>
    private Task<int> RecordFailureAsync(string key, CancellationToken cancellationToken)
    {
        var now = clock.GetUtcNow();
        return database.WriteAsync(session => session.Connection.ExecuteAsync(
            """
            DELETE FROM password_failures WHERE sign_in_name = @Key AND at <= @Since;
            INSERT INTO password_failures (sign_in_name, at) VALUES (@Key, @At);
            """,
            new { Key = key, Since = (now - FailureWindow).ToUnixTimeMilliseconds(), At = now.ToUnixTimeMilliseconds() },
            session.Transaction), cancellationToken);
    }

    private static string FailureKey(string name) => name.Trim().ToLowerInvariant();
}
