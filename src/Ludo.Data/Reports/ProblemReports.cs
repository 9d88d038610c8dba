using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Reports;

/// <summary>A player's problem report: what the player wrote, the device it came from and the app's recent log.</summary>
public sealed record ProblemReport
{
    public long Id { get; init; }

    public long PlayerId { get; init; }

    /// <summary>The address the report came from.</summary>
    public string Address { get; init; } = "";

    public string Message { get; init; } = "";

    /// <summary>The app and device details the report named, one "name: value" a line.</summary>
    public string Device { get; init; } = "";

    public string Log { get; init; } = "";

    public long CreatedAt { get; init; }
}

/// <summary>How many reports one player and one address may send in a day.</summary>
public sealed record ReportQuota(int PerPlayer, int PerAddress);

/// <summary>The problem reports players send from the app, kept for the operators; each player and each address has a day's quota.</summary>
public sealed class ProblemReports(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>Stores a report unless its player or address has used the day's quota; null, and nothing stored, when it has.</summary>
    public Task<long?> TryAddAsync(ProblemReport report, ReportQuota quota, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(quota);
        return database.WriteAsync(async session =>
        {
            // Concurrent reports of one player or one address are decided one at a time, so none slips past the quota.
            await RowLocks.LockKeyAsync(database, session, "report-player:" + report.PlayerId).ConfigureAwait(false);
            await RowLocks.LockKeyAsync(database, session, "report-address:" + report.Address).ConfigureAwait(false);
            var now = clock.GetUtcNow();
            var since = (now - TimeSpan.FromDays(1)).ToUnixTimeMilliseconds();
            var byPlayer = await session.Connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM problem_reports WHERE player_id = @Player AND created_at > @Since",
                new { Player = report.PlayerId, Since = since }, session.Transaction).ConfigureAwait(false);
            var byAddress = await session.Connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM problem_reports WHERE address = @Address AND created_at > @Since",
                new { report.Address, Since = since }, session.Transaction).ConfigureAwait(false);
            if (byPlayer >= quota.PerPlayer || byAddress >= quota.PerAddress)
            {
                return (long?)null;
            }

            return await session.Connection.ExecuteScalarAsync<long>(
                """
                INSERT INTO problem_reports (player_id, address, message, device, log, created_at)
                VALUES (@PlayerId, @Address, @Message, @Device, @Log, @At) RETURNING id
                """,
                new { report.PlayerId, report.Address, report.Message, report.Device, report.Log, At = now.ToUnixTimeMilliseconds() },
                session.Transaction).ConfigureAwait(false);
        }, cancellationToken);
    }

    /// <summary>The newest reports, without their logs.</summary>
    public Task<IReadOnlyList<ProblemReport>> LatestAsync(int limit = 100, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<ProblemReport>>(async connection => (await connection.QueryAsync<ProblemReport>(
            """
            SELECT id AS Id, player_id AS PlayerId, address AS Address, message AS Message, device AS Device, created_at AS CreatedAt
            FROM problem_reports ORDER BY id DESC LIMIT @Limit
            """, new { Limit = (long)limit }).ConfigureAwait(false)).ToList(), cancellationToken);

    public Task<ProblemReport?> FindAsync(long id, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.QuerySingleOrDefaultAsync<ProblemReport>(
            """
            SELECT id AS Id, player_id AS PlayerId, address AS Address, message AS Message, device AS Device, log AS Log, created_at AS CreatedAt
            FROM problem_reports WHERE id = @Id
            """, new { Id = id }), cancellationToken);
}
