using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Operators;

namespace Ludo.Data.Compliance;

/// <summary>
/// The one place every money path asks whether it is open: the operator's mode, kept in the database so both servers
/// and every process see one switch. Deposit orders and escrow holds ask it inside their own transactions, so a path
/// added later that books through them obeys it too; screens and joins ask it first for a clear answer.
/// </summary>
public sealed class MoneyPolicy(ILudoDatabase database, OperatorStore operators)
{
    private const string ModeKey = "mode";

    /// <summary>The mode before an operator first sets one: the "Compliance:Mode" setting, given by the composition root.</summary>
    public ComplianceMode DefaultMode { get; set; } = ComplianceMode.Cash;

    public Task<ComplianceMode> ModeAsync(CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => ModeAsync(connection, null), cancellationToken);

    /// <summary>Switches the whole product to <paramref name="mode"/> and writes the change with its reason to the audit log, in one transaction.</summary>
    public Task SetModeAsync(ComplianceMode mode, long operatorId, string reason, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            ComplianceMode before = await ModeAsync(session.Connection, session.Transaction).ConfigureAwait(false);
            await session.Connection.ExecuteAsync(
                """
                INSERT INTO compliance_settings (key, value) VALUES (@Key, @Value)
                ON CONFLICT (key) DO UPDATE SET value = excluded.value
                """,
                new { Key = ModeKey, Value = ComplianceModes.Name(mode) }, session.Transaction).ConfigureAwait(false);
            await operators.AuditAsync(session, operatorId, "compliance-mode", "mode", ComplianceModes.Name(before) + " → " + ComplianceModes.Name(mode) + ": " + reason)
                .ConfigureAwait(false);
            return 0;
        }, cancellationToken);

    /// <summary>Why <paramref name="playerId"/> may not add cash now, or null.</summary>
    public async Task<string?> DepositRefusalAsync(long playerId, CancellationToken cancellationToken = default) =>
        ComplianceModes.DepositRefusal(await ModeAsync(cancellationToken).ConfigureAwait(false));

    /// <summary>Why <paramref name="playerId"/> may not stake on a paid table now, or null.</summary>
    public async Task<string?> StakeRefusalAsync(long playerId, CancellationToken cancellationToken = default) =>
        ComplianceModes.StakeRefusal(await ModeAsync(cancellationToken).ConfigureAwait(false));

    /// <summary>Inside a deposit order's transaction: throws <see cref="MoneyRefusedException"/> when the player may not add cash.</summary>
    public async Task RequireDepositAsync(DbSession session, long playerId)
    {
        if (ComplianceModes.DepositRefusal(await ModeAsync(session.Connection, session.Transaction).ConfigureAwait(false)) is { } refusal)
        {
            throw new MoneyRefusedException(refusal) { PlayerId = playerId };
        }
    }

    /// <summary>Inside an escrow hold's transaction: throws <see cref="MoneyRefusedException"/> when any of the players may not stake.</summary>
    public async Task RequireStakesAsync(DbSession session, IEnumerable<long> playerIds)
    {
        ArgumentNullException.ThrowIfNull(playerIds);
        if (ComplianceModes.StakeRefusal(await ModeAsync(session.Connection, session.Transaction).ConfigureAwait(false)) is { } refusal)
        {
            throw new MoneyRefusedException(refusal);
        }
    }

    private async Task<ComplianceMode> ModeAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction? transaction)
    {
        string? stored = await connection.QuerySingleOrDefaultAsync<string>(
            "SELECT value FROM compliance_settings WHERE key = @Key", new { Key = ModeKey }, transaction).ConfigureAwait(false);
        return ComplianceModes.Parse(stored) ?? DefaultMode;
    }
}
