using System.Security.Cryptography;
using System.Text;

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Operators;

/// <summary>An operator account as stored: the password hash, the protected second-factor secret and the sign-in failures.</summary>
public sealed record OperatorAccount(long Id, string Name, string PasswordHash, string TotpSecret, long FailedLogins, long LockedUntil, long LastTotpStep);

/// <summary>A signed-in operator: who, and the token every form of the session must carry.</summary>
public sealed record OperatorSession(long OperatorId, string Name, string Csrf);

/// <summary>One line of the audit log.</summary>
public sealed record AuditEntry(long Id, long? OperatorId, string Operator, string Action, string Subject, string Detail, long At);

/// <summary>
/// The back office's operators, their sessions and the audit log. Session tokens, like players' access
/// tokens, are stored only as SHA-256 hashes. The audit log is append-only (the database refuses changes).
/// </summary>
public sealed class OperatorStore(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>Failed sign-ins in a row after which an account waits <see cref="LockTime"/>.</summary>
    public const int MaxFailures = 5;

    public static TimeSpan LockTime { get; } = TimeSpan.FromMinutes(15);

    public static TimeSpan SessionLifetime { get; } = TimeSpan.FromHours(8);

    private const string Columns = """
        id AS Id, name AS Name, password_hash AS PasswordHash, totp_secret AS TotpSecret, failed_logins AS FailedLogins,
        locked_until AS LockedUntil, last_totp_step AS LastTotpStep
        """;

    /// <summary>Adds an operator; null when the name is taken.</summary>
    public Task<long?> CreateAsync(string name, string passwordHash, string totpSecret, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            var id = await session.Connection.ExecuteScalarAsync<long?>(
                """
                INSERT INTO operators (name, password_hash, totp_secret, created_at) VALUES (@Name, @Hash, @Secret, @At)
                ON CONFLICT (name) DO NOTHING RETURNING id
                """,
                new { Name = name, Hash = passwordHash, Secret = totpSecret, At = Now() }, session.Transaction).ConfigureAwait(false);
            if (id is { } created)
            {
                await AuditAsync(session, null, "operator-added", name, "").ConfigureAwait(false);
            }

            return id;
        }, cancellationToken);

    public Task<OperatorAccount?> FindByNameAsync(string name, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<OperatorAccount>(
            $"SELECT {Columns} FROM operators WHERE name = @Name", new { Name = name }), cancellationToken);

    /// <summary>Counts a failed sign-in; the account waits once failures reach <see cref="MaxFailures"/>.</summary>
    public Task RecordFailureAsync(long operatorId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => session.Connection.ExecuteAsync(
            """
            UPDATE operators SET failed_logins = failed_logins + 1,
                locked_until = CASE WHEN failed_logins + 1 >= @Max THEN @Until ELSE locked_until END
            WHERE id = @Id
            """,
            new { Id = operatorId, Max = (long)MaxFailures, Until = Now() + (long)LockTime.TotalMilliseconds }, session.Transaction),
            cancellationToken);

    /// <summary>
    /// Starts a session after a good password and a second-factor code of time step <paramref name="totpStep"/>.
    /// Returns null when that step (or a later one) was already used, so a code works once.
    /// </summary>
    public Task<(string Token, OperatorSession Session)?> SignInAsync(long operatorId, long totpStep, CancellationToken cancellationToken = default) =>
        database.WriteAsync<(string, OperatorSession)?>(async session =>
        {
            var name = await session.Connection.ExecuteScalarAsync<string?>(
                """
                UPDATE operators SET failed_logins = 0, locked_until = 0, last_totp_step = @Step
                WHERE id = @Id AND last_totp_step < @Step RETURNING name
                """,
                new { Id = operatorId, Step = totpStep }, session.Transaction).ConfigureAwait(false);
            if (name is null)
            {
                return null;
            }

            var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            var csrf = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            await session.Connection.ExecuteAsync(
                """
                INSERT INTO operator_sessions (token_hash, operator_id, csrf, created_at, expires_at)
                VALUES (@Hash, @Id, @Csrf, @At, @Expires)
                """,
                new { Hash = Hash(token), Id = operatorId, Csrf = csrf, At = Now(), Expires = Now() + (long)SessionLifetime.TotalMilliseconds },
                session.Transaction).ConfigureAwait(false);
            await AuditAsync(session, operatorId, "signed-in", name, "").ConfigureAwait(false);
            return (token, new OperatorSession(operatorId, name, csrf));
        }, cancellationToken);

    /// <summary>The session a cookie's token opens, or null when it is unknown, expired or ended.</summary>
    public Task<OperatorSession?> SessionAsync(string? token, CancellationToken cancellationToken = default)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128)
        {
            return Task.FromResult<OperatorSession?>(null);
        }

        return database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<OperatorSession?>(
            """
            SELECT s.operator_id AS OperatorId, o.name AS Name, s.csrf AS Csrf
            FROM operator_sessions s JOIN operators o ON o.id = s.operator_id
            WHERE s.token_hash = @Hash AND s.revoked_at IS NULL AND s.expires_at > @Now
            """,
            new { Hash = Hash(token), Now = Now() }), cancellationToken);
    }

    public Task SignOutAsync(string token, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => session.Connection.ExecuteAsync(
            "UPDATE operator_sessions SET revoked_at = @Now WHERE token_hash = @Hash AND revoked_at IS NULL",
            new { Hash = Hash(token), Now = Now() }, session.Transaction), cancellationToken);

    /// <summary>Writes one line to the audit log.</summary>
    public Task AuditAsync(long? operatorId, string action, string subject, string detail, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            await AuditAsync(session, operatorId, action, subject, detail).ConfigureAwait(false);
            return 0;
        }, cancellationToken);

    /// <summary>The newest lines of the audit log first.</summary>
    public Task<IReadOnlyList<AuditEntry>> AuditLogAsync(int limit = 200, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<AuditEntry>>(async connection => (await connection.QueryAsync<AuditEntry>(
            """
            SELECT a.id AS Id, a.operator_id AS OperatorId, COALESCE(o.name, '') AS Operator, a.action AS Action, a.subject AS Subject,
                   a.detail AS Detail, a.at AS At
            FROM audit_log a LEFT JOIN operators o ON o.id = a.operator_id
            ORDER BY a.id DESC LIMIT @Limit
            """,
            new { Limit = (long)limit }).ConfigureAwait(false)).ToList(), cancellationToken);

    /// <summary>Writes one line to the audit log inside <paramref name="session"/>, so it commits with the change it records.</summary>
    internal async Task AuditAsync(DbSession session, long? operatorId, string action, string subject, string detail) =>
        await session.Connection.ExecuteAsync(
            "INSERT INTO audit_log (operator_id, action, subject, detail, at) VALUES (@OperatorId, @Action, @Subject, @Detail, @At)",
            new { OperatorId = operatorId, Action = action, Subject = subject, Detail = detail, At = Now() }, session.Transaction)
            .ConfigureAwait(false);

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
