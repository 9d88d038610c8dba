using System.Data.Common;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Tokens;

namespace Ludo.Data.Accounts.Social;

/// <summary>
/// Accounts that sign in through a provider, found by the provider's account id. A first sign-in joins the
/// account that already has the address when the provider vouches for it, and otherwise makes a new one
/// (user name "&lt;provider&gt;:&lt;id&gt;"; the address kept only when no other account has it). A new account is made
/// only when the details carry a date of birth: every account is an adult's, whatever road made it.
/// </summary>
public sealed class SocialLogins(ILudoDatabase database, PlayerStore players, AccessTokens tokens, TimeProvider clock)
{
    /// <summary>
    /// The account of <paramref name="identity"/> with a new access token (replacing the earlier ones); refused when the
    /// account is blocked, or when it would be new and <paramref name="details"/> (which fill a new account where the
    /// identity says nothing) have no date of birth.
    /// </summary>
    public async Task<SocialSignIn> SignInAsync(
        SocialIdentity identity, PlayerAccount details, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(identity);
        ArgumentNullException.ThrowIfNull(details);
        try
        {
            return await SignInOnceAsync(identity, details, cancellationToken).ConfigureAwait(false);
        }
        catch (DbException e) when (DatabaseErrors.IsUniqueViolation(e))
        {
            // A first sign-in of the same identity ran at the same time and made the account; this one finds it.
            return await SignInOnceAsync(identity, details, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>The providers the player signs in through, with the provider's account id, in the order first used.</summary>
    public Task<IReadOnlyList<(string Provider, string Subject)>> OfAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<(string, string)>>(async connection => (await connection.QueryAsync<(string, string)>(
            "SELECT provider, subject FROM social_logins WHERE player_id = @PlayerId ORDER BY created_at, provider",
            new { PlayerId = playerId }).ConfigureAwait(false)).ToList(), cancellationToken);

    private Task<SocialSignIn> SignInOnceAsync(
        SocialIdentity identity, PlayerAccount details, CancellationToken cancellationToken) =>
        database.WriteAsync(async session =>
        {
            var provider = identity.Provider.ToLowerInvariant();
            var known = await session.Connection.ExecuteScalarAsync<long?>(
                "SELECT player_id FROM social_logins WHERE provider = @Provider AND subject = @Subject",
                new { Provider = provider, identity.Subject }, session.Transaction).ConfigureAwait(false);
            var player = known is { } id
                ? await PlayerStore.FindAsync(session, id).ConfigureAwait(false)
                : await JoinOrCreateAsync(session, provider, identity, details).ConfigureAwait(false);
            if (player is null)
            {
                return new SocialSignIn(SocialSignInStatus.NeedsDateOfBirth);
            }

            if (player.Blocked || player.Bot)
            {
                return new SocialSignIn(SocialSignInStatus.Refused);
            }

            return new SocialSignIn(SocialSignInStatus.SignedIn, player, await tokens.IssueForSignInAsync(session, player.Id).ConfigureAwait(false));
        }, cancellationToken);

    // Null when the identity has no account yet and the details cannot make one.
    private async Task<PlayerAccount?> JoinOrCreateAsync(DbSession session, string provider, SocialIdentity identity, PlayerAccount details)
    {
        var email = identity.Email is { } address && EmailAddresses.IsValid(address) ? EmailAddresses.Normal(address) : null;
        var holder = email is null
            ? null
            : await session.Connection.QuerySingleOrDefaultAsync<long?>(
                "SELECT id FROM players WHERE email = @Email", new { Email = email }, session.Transaction).ConfigureAwait(false);
        PlayerAccount? player;
        if (holder is { } holderId && identity.EmailVerified)
        {
            player = await PlayerStore.FindAsync(session, holderId).ConfigureAwait(false);
        }
        else if (details.Dob is null)
        {
            return null;
        }
        else
        {
            var picture = identity.Picture is { } link && link.StartsWith("https://", StringComparison.Ordinal) ? link : details.Image;
            player = await players.CreateAsync(session, details with
            {
                UserName = provider + ":" + identity.Subject,
                Email = holder is null ? email : null,
                MobileNo = null,
                FullName = Limit(identity.Name) ?? details.FullName,
                Image = picture,
            }).ConfigureAwait(false);
        }

        if (player is not null)
        {
            await session.Connection.ExecuteAsync(
                "INSERT INTO social_logins (provider, subject, player_id, created_at) VALUES (@Provider, @Subject, @PlayerId, @At)",
                new { Provider = provider, identity.Subject, PlayerId = player.Id, At = clock.GetUtcNow().ToUnixTimeMilliseconds() }, session.Transaction).ConfigureAwait(false);
        }

        return player;
    }

    private static string? Limit(string? name) =>
        string.IsNullOrWhiteSpace(name) ? null : name.Trim()[..Math.Min(name.Trim().Length, ProfileRules.MaxNameLength)];
}
