/*
 * Reads and writes the players table through Dapper, turning rows into PlayerAccount records.
 * Methods without a session go through ILudoDatabase on their own, while those taking a DbSession
 * run on the caller's connection and transaction, so a lookup and the writes around it commit or
 * roll back together; SocialLogins relies on this to find or create a player and link the login as
 * one unit. Lookups that return an account share one column list. Mobile numbers are matched
 * exactly as given, whereas e-mail lookups normalise the address first.
 */
using System.Data.Common;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Accounts;

/// <summary>Reads and writes player accounts.</summary>
public sealed class PlayerStore(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>
    /// Dapper fills PlayerAccount by matching these aliases to property names, so a property
    /// without an alias here would silently keep its default. HasPassword is computed in SQL, which
    /// lets callers learn that a password exists without the hash leaving the database.
    /// </summary>
    private const string Columns = """
        id AS Id, user_name AS UserName, mobile_no AS MobileNo, mobile_verified AS MobileVerified,
        full_name AS FullName, email AS Email, email_verified AS EmailVerified, image AS Image, state AS State, dob AS Dob, gender AS Gender,
        device_id AS DeviceId, device_type AS DeviceType, platform AS Platform, referred_by AS ReferredBy,
        agent_id AS AgentId, push_token AS PushToken, blocked AS Blocked, bot AS Bot, created_at AS CreatedAt,
        CASE WHEN password_hash IS NULL THEN 0 ELSE 1 END AS HasPassword
        """;

    /// <summary>
    /// Null when no row has the id.
    /// </summary>
    public Task<PlayerAccount?> FindAsync(long id, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => FindAsync(connection, null, "id = @Value", id), cancellationToken);

    /// <summary>
    /// The number must arrive in the form it was stored in. A second row with the same number would
    /// make the single-row query throw instead of picking one.
    /// </summary>
    public Task<PlayerAccount?> FindByMobileAsync(string mobileNo, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => FindAsync(connection, null, "mobile_no = @Value", mobileNo), cancellationToken);

    /// <summary>The player who signs in as <paramref name="name"/>: its user name, or its e-mail address in any letter case.</summary>
    public Task<PlayerAccount?> FindBySignInNameAsync(string name, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.QueryFirstOrDefaultAsync<PlayerAccount>(
            $"SELECT {Columns} FROM players WHERE user_name = @Name OR email = @Email ORDER BY id",
            new { Name = name.Trim(), Email = EmailAddresses.Normal(name) }), cancellationToken);

    /// <summary>
    /// Finds only addresses stored in normal form. CreateAsync stores Email as given, so its
    /// callers must normalise first, as SocialLogins does.
    /// </summary>
    public Task<PlayerAccount?> FindByEmailAsync(string email, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => FindAsync(connection, null, "email = @Value", EmailAddresses.Normal(email)), cancellationToken);

    /// <summary>
    /// Sees the transaction's own uncommitted writes, which the overload going through
    /// ILudoDatabase is not given.
    /// </summary>
    public static Task<PlayerAccount?> FindAsync(DbSession session, long id) =>
        FindAsync(session.Connection, session.Transaction, "id = @Value", id);

    public static Task<PlayerAccount?> FindByMobileAsync(DbSession session, string mobileNo) =>
        FindAsync(session.Connection, session.Transaction, "mobile_no = @Value", mobileNo);

    /// <summary>Stores a new player and returns it with its id; the user name and mobile number must be free.</summary>
    public async Task<PlayerAccount> CreateAsync(DbSession session, PlayerAccount player)
    {
        ArgumentNullException.ThrowIfNull(player);
        // Any CreatedAt the caller set is replaced by the injected clock's time in Unix
        // milliseconds; the caller's own record stays unchanged.
        var created = player with { CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds() };
        // RETURNING hands back the new id from the insert itself, so no second query is needed. A
        // unique violation is not caught here: SocialLogins.SignInAsync catches it and runs the
        // whole sign-in again.
        var id = await session.Connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO players (user_name, mobile_no, mobile_verified, full_name, email, image, state, dob, gender,
                device_id, device_type, platform, referred_by, agent_id, push_token, blocked, bot, created_at)
            VALUES (@UserName, @MobileNo, @Verified, @FullName, @Email, @Image, @State, @Dob, @Gender,
                @DeviceId, @DeviceType, @Platform, @ReferredBy, @AgentId, @PushToken, @Blocked, @Bot, @CreatedAt)
            RETURNING id
            """,
            new
            {
                created.UserName, created.MobileNo, Verified = created.MobileVerified ? 1L : 0L, created.FullName, created.Email,
                created.Image, created.State, created.Dob, created.Gender, created.DeviceId, created.DeviceType, created.Platform,
                created.ReferredBy, created.AgentId, created.PushToken, Blocked = created.Blocked ? 1L : 0L,
                Bot = created.Bot ? 1L : 0L, created.CreatedAt,
            },
            session.Transaction).ConfigureAwait(false);
        // The id passed in is ignored; the result is the record in memory with the database's id,
        // not a fresh read.
        return created with { Id = id };
    }

    /// <summary>Changes the name and picture a player shows; null leaves a value as it is.</summary>
    public Task UpdateProfileAsync(long id, string? fullName, string? image, string? gender, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => session.Connection.ExecuteAsync(
            """
            UPDATE players SET full_name = COALESCE(@FullName, full_name), image = COALESCE(@Image, image),
                gender = COALESCE(@Gender, gender)
            WHERE id = @Id
            """,
            new { Id = id, FullName = fullName, Image = image, Gender = gender }, session.Transaction), cancellationToken);

    /// <summary>Blocks or unblocks a player; a blocked player's tokens stop working at once. False when there is no such player.</summary>
    public async Task<bool> SetBlockedAsync(long id, bool blocked, CancellationToken cancellationToken = default) =>
        await database.WriteAsync(session => session.Connection.ExecuteAsync(
            "UPDATE players SET blocked = @Blocked WHERE id = @Id", new { Id = id, Blocked = blocked ? 1L : 0L }, session.Transaction),
            cancellationToken).ConfigureAwait(false) > 0;

    /// <summary>
    /// Replaces the earlier token unconditionally; an unknown id changes nothing and is not
    /// reported.
    /// </summary>
    public Task SetPushTokenAsync(long id, string pushToken, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => session.Connection.ExecuteAsync(
            "UPDATE players SET push_token = @PushToken WHERE id = @Id",
            new { Id = id, PushToken = pushToken }, session.Transaction), cancellationToken);

    /// <summary>Records a verified mobile number; false when another player already holds it.</summary>
    public static async Task<bool> SetVerifiedMobileAsync(DbSession session, long id, string mobileNo)
    {
        // Read as a nullable long so that "no holder" comes back as null, not as id 0.
        var holder = await session.Connection.ExecuteScalarAsync<long?>(
            "SELECT id FROM players WHERE mobile_no = @MobileNo", new { MobileNo = mobileNo }, session.Transaction).ConfigureAwait(false);
        // A player may verify the number they already hold: with holder 7, a call for 7 goes on
        // and a call for 9 is refused.
        if (holder is not null && holder != id)
        {
            return false;
        }

        // Number and flag change in one statement, so the flag cannot end up vouching for the
        // previous number.
        await session.Connection.ExecuteAsync(
            "UPDATE players SET mobile_no = @MobileNo, mobile_verified = 1 WHERE id = @Id",
            new { Id = id, MobileNo = mobileNo }, session.Transaction).ConfigureAwait(false);
        return true;
    }

    /// <remarks>Flags are integers on both engines; the mapper reads them into the record's booleans.</remarks>
    private static Task<PlayerAccount?> FindAsync(DbConnection connection, DbTransaction? transaction, string where, object value) =>
        connection.QuerySingleOrDefaultAsync<PlayerAccount>($"SELECT {Columns} FROM players WHERE {where}", new { Value = value }, transaction);
}
