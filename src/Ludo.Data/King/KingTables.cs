using System.Data.Common;
using System.Globalization;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Escrow;
using Ludo.Data.Ledger;

namespace Ludo.Data.King;

/// <summary>
/// King tables: one-against-one stakes for a match played in an outside Ludo app by room code. Posting
/// holds nothing; acceptance holds both stakes in the table's escrow in the same transaction that seats
/// the joiner; the escrow then closes exactly once, in the transaction that closes the table: paid to the
/// winner when both reports agree (or an operator decides a dispute), refunded when both cancel, when an
/// operator refunds, or when nobody reported by the deadline.
/// </summary>
public sealed class KingTables(ILudoDatabase database, RoomEscrow escrow, TimeProvider clock)
{
    /// <summary>Names the escrows of King tables, which outlive a game-server run.</summary>
    public const string EscrowPrefix = "king:";

    private const string Columns = """
        k.id AS Id, k.creator_id AS CreatorId, k.joiner_id AS JoinerId, k.amount AS Amount, k.state AS State, k.code AS Code,
        k.creator_report AS CreatorReport, k.creator_proof AS CreatorProof, k.creator_reported_at AS CreatorReportedAt,
        k.joiner_report AS JoinerReport, k.joiner_proof AS JoinerProof, k.joiner_reported_at AS JoinerReportedAt,
        k.winner_id AS WinnerId, k.prize AS Prize, k.decided_by AS DecidedBy, k.decision_note AS DecisionNote,
        k.created_at AS CreatedAt, k.accepted_at AS AcceptedAt, k.closed_at AS ClosedAt, k.updated_at AS UpdatedAt, k.version AS Version,
        c.full_name AS CreatorName, c.image AS CreatorImage, COALESCE(j.full_name, '') AS JoinerName, COALESCE(j.image, '') AS JoinerImage
        FROM king_tables k JOIN players c ON c.id = k.creator_id LEFT JOIN players j ON j.id = k.joiner_id
        """;

    private const string Live = "('Open', 'Accepted', 'Playing', 'Disputed')";

    /// <summary>Posts a table; the stake must lie within the rules and the creator must be able to cover it now.</summary>
    public Task<KingOutcome> PostAsync(long creatorId, long amount, KingRules rules, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(rules);
        if (amount < Money.ToPaise(rules.MinStake) || amount > Money.ToPaise(rules.MaxStake))
        {
            return Task.FromResult(KingOutcome.Refused(KingRefusal.StakeOutOfRange));
        }

        return database.WriteAsync(async session =>
        {
            await RowLocks.LockKeyAsync(database, session, "king-post:" + creatorId.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
            var open = await session.Connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM king_tables WHERE creator_id = @CreatorId AND state = 'Open'", new { CreatorId = creatorId },
                session.Transaction).ConfigureAwait(false);
            if (open >= rules.OpenTablesPerPlayer)
            {
                return KingOutcome.Refused(KingRefusal.TooManyOpen);
            }

            if (StakeMoney(await MoneyLedger.WalletAsync(session, creatorId).ConfigureAwait(false)) < amount)
            {
                return KingOutcome.Refused(KingRefusal.ShortOfStake);
            }

            var now = Now();
            var id = await session.Connection.ExecuteScalarAsync<long>(
                """
                INSERT INTO king_tables (creator_id, amount, state, created_at, updated_at)
                VALUES (@CreatorId, @Amount, 'Open', @Now, @Now) RETURNING id
                """,
                new { CreatorId = creatorId, Amount = amount, Now = now }, session.Transaction).ConfigureAwait(false);
            return new KingOutcome(await ReadAsync(session.Connection, session.Transaction, id).ConfigureAwait(false), KingRefusal.None);
        }, cancellationToken);
    }

    /// <summary>The creator takes down a table nobody accepted yet.</summary>
    public Task<KingOutcome> DeleteAsync(long tableId, long playerId, CancellationToken cancellationToken = default) =>
        ChangeAsync(tableId, (table, _) => Task.FromResult(
            table.CreatorId != playerId ? KingOutcome.Refused(KingRefusal.NotYours, table)
            : table.State != KingTableState.Open ? KingOutcome.Refused(KingRefusal.WrongState, table)
            : Changed(table with { State = KingTableState.Deleted, ClosedAt = Now() })), cancellationToken);

    /// <summary>
    /// Seats <paramref name="joinerId"/> and holds both stakes, all in one transaction: of two players accepting at
    /// once one gets the table and the other a refusal. A creator who can no longer cover the stake loses the table.
    /// </summary>
    public async Task<KingOutcome> AcceptAsync(long tableId, long joinerId, CancellationToken cancellationToken = default)
    {
        try
        {
            return await ChangeAsync(tableId, async (table, session) =>
            {
                if (table.State != KingTableState.Open)
                {
                    return KingOutcome.Refused(KingRefusal.WrongState, table);
                }

                if (table.CreatorId == joinerId)
                {
                    return KingOutcome.Refused(KingRefusal.OwnTable, table);
                }

                await escrow.HoldAsync(session, table.EscrowId, [new RoomStake(table.CreatorId, table.Amount), new RoomStake(joinerId, table.Amount)])
                    .ConfigureAwait(false);
                return Changed(table with { JoinerId = joinerId, State = KingTableState.Accepted, AcceptedAt = Now() });
            }, cancellationToken).ConfigureAwait(false);
        }
        catch (Ledger.InsufficientFundsException e)
        {
            var table = await FindAsync(tableId, cancellationToken).ConfigureAwait(false);
            if (table is null || e.AccountName != LedgerAccount.Player(table.CreatorId, LedgerAccountKind.Deposit).Name)
            {
                return KingOutcome.Refused(KingRefusal.ShortOfStake, table);
            }

            var taken = await ChangeAsync(tableId, (open, _) => Task.FromResult(open.State == KingTableState.Open
                ? Changed(open with { State = KingTableState.Deleted, ClosedAt = Now() })
                : KingOutcome.Refused(KingRefusal.WrongState, open)), cancellationToken).ConfigureAwait(false);
            return KingOutcome.Refused(KingRefusal.CreatorShort, taken.Table);
        }
    }

    /// <summary>
    /// The creator gives the outside app's room code: eight letters or digits (spaces around them are dropped).
    /// It may be given again until somebody reported.
    /// </summary>
    public Task<KingOutcome> SetCodeAsync(long tableId, long playerId, string code, CancellationToken cancellationToken = default)
    {
        var trimmed = (code ?? "").Trim();
        if (trimmed.Length != 8 || !trimmed.All(char.IsAsciiLetterOrDigit))
        {
            return Task.FromResult(KingOutcome.Refused(KingRefusal.BadCode));
        }

        return ChangeAsync(tableId, (table, _) => Task.FromResult(
            table.CreatorId != playerId ? KingOutcome.Refused(KingRefusal.NotYours, table)
            : table.State is not (KingTableState.Accepted or KingTableState.Playing) || table.CreatorReportedAt is not null
                || table.JoinerReportedAt is not null ? KingOutcome.Refused(KingRefusal.WrongState, table)
            : Changed(table with { Code = trimmed, State = KingTableState.Playing })), cancellationToken);
    }

    /// <summary>The creator starts a table that already has its room code; starting one that is playing changes nothing.</summary>
    public Task<KingOutcome> StartAsync(long tableId, long playerId, CancellationToken cancellationToken = default) =>
        ChangeAsync(tableId, (table, _) => Task.FromResult(
            table.CreatorId != playerId ? KingOutcome.Refused(KingRefusal.NotYours, table)
            : table.State == KingTableState.Playing ? new KingOutcome(table, KingRefusal.None)
            : table.State != KingTableState.Accepted ? KingOutcome.Refused(KingRefusal.WrongState, table)
            : table.Code.Length == 0 ? KingOutcome.Refused(KingRefusal.NoCode, table)
            : Changed(table with { State = KingTableState.Playing })), cancellationToken);

    /// <summary>
    /// Takes one side's report, once. <paramref name="sideId"/> must be the reporting player's own side. A win needs
    /// a proof picture; a loss keeps none. When both reports are in they close the table if they agree and
    /// dispute it if they do not.
    /// </summary>
    public Task<KingOutcome> ReportAsync(
        long tableId, long playerId, long sideId, KingReport report, string proof, KingRules rules, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(rules);
        if (report == KingReport.Running || !Enum.IsDefined(report))
        {
            throw new ArgumentOutOfRangeException(nameof(report), "A report is a win, a loss or a cancel.");
        }

        var kept = report == KingReport.Loss ? "" : proof ?? "";
        if (report == KingReport.Won && kept.Length == 0)
        {
            return Task.FromResult(KingOutcome.Refused(KingRefusal.ProofNeeded));
        }

        return ChangeAsync(tableId, async (table, session) =>
        {
            var creatorSide = table.IsCreatorSide(playerId);
            if (creatorSide is not { } isCreator || sideId != (isCreator ? table.CreatorSideId : table.JoinerSideId))
            {
                return KingOutcome.Refused(KingRefusal.NotYours, table);
            }

            if (table.State is not (KingTableState.Accepted or KingTableState.Playing))
            {
                return KingOutcome.Refused(KingRefusal.WrongState, table);
            }

            if ((isCreator ? table.CreatorReportedAt : table.JoinerReportedAt) is not null)
            {
                return KingOutcome.Refused(KingRefusal.AlreadyReported, table);
            }

            var now = Now();
            var reported = isCreator
                ? table with { CreatorReport = report, CreatorProof = kept, CreatorReportedAt = now }
                : table with { JoinerReport = report, JoinerProof = kept, JoinerReportedAt = now };
            if (reported.CreatorReportedAt is null || reported.JoinerReportedAt is null)
            {
                return Changed(reported);
            }

            return reported.Agreement() is { } agreed
                ? Changed(await CloseAsync(session, reported, agreed, rules).ConfigureAwait(false))
                : Changed(reported with { State = KingTableState.Disputed });
        }, cancellationToken);
    }

    /// <summary>An operator closes a disputed table, once.</summary>
    public Task<KingOutcome> DecideAsync(
        long tableId, KingDecision decision, long operatorId, string note, KingRules rules, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(rules);
        return ChangeAsync(tableId, async (table, session) => table.State != KingTableState.Disputed
            ? KingOutcome.Refused(KingRefusal.WrongState, table)
            : Changed(await CloseAsync(session, table with { DecidedBy = operatorId, DecisionNote = note ?? "" }, decision, rules).ConfigureAwait(false)),
            cancellationToken);
    }

    /// <summary>
    /// Applies the deadlines at the current time: a table with one report whose other report is overdue goes to the
    /// operators; a table nobody reported on by the longer deadline is refunded. Returns the tables it changed.
    /// </summary>
    public async Task<IReadOnlyList<KingTable>> SweepAsync(KingRules rules, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var now = Now();
        var reportBefore = now - (long)rules.ReportDeadline.TotalMilliseconds;
        var acceptedBefore = now - (long)rules.UnreportedDeadline.TotalMilliseconds;
        var due = await database.ReadAsync(connection => connection.QueryAsync<long>(
            """
            SELECT id FROM king_tables WHERE state IN ('Accepted', 'Playing') AND (
                (creator_reported_at IS NULL AND joiner_reported_at IS NULL AND accepted_at <= @AcceptedBefore)
                OR (creator_reported_at IS NULL AND joiner_reported_at <= @ReportBefore)
                OR (joiner_reported_at IS NULL AND creator_reported_at <= @ReportBefore))
            ORDER BY id
            """,
            new { AcceptedBefore = acceptedBefore, ReportBefore = reportBefore }), cancellationToken).ConfigureAwait(false);
        var changed = new List<KingTable>();
        foreach (var id in due)
        {
            var outcome = await ChangeAsync(id, async (table, session) =>
            {
                if (table.State is not (KingTableState.Accepted or KingTableState.Playing))
                {
                    return KingOutcome.Refused(KingRefusal.WrongState, table);
                }

                var first = table.CreatorReportedAt ?? table.JoinerReportedAt;
                if (first is null)
                {
                    return table.AcceptedAt <= acceptedBefore
                        ? Changed(await CloseAsync(session, table, KingDecision.Refund, rules).ConfigureAwait(false))
                        : KingOutcome.Refused(KingRefusal.WrongState, table);
                }

                return first <= reportBefore
                    ? Changed(table with { State = KingTableState.Disputed })
                    : KingOutcome.Refused(KingRefusal.WrongState, table);
            }, cancellationToken).ConfigureAwait(false);
            if (outcome is { Ok: true, Table: { } table })
            {
                changed.Add(table);
            }
        }

        return changed;
    }

    public Task<KingTable?> FindAsync(long tableId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => ReadAsync(connection, null, tableId), cancellationToken);

    /// <summary>The tables a player's list shows: not closed, the player's own first, then the newest.</summary>
    public Task<IReadOnlyList<KingTable>> ListAsync(long viewerId, int limit, CancellationToken cancellationToken = default) =>
        QueryAsync(
            $"""
            WHERE k.state IN {Live}
            ORDER BY CASE WHEN k.creator_id = @Viewer OR k.joiner_id = @Viewer THEN 0 ELSE 1 END, k.id DESC LIMIT @Limit
            """,
            new { Viewer = viewerId, Limit = (long)limit }, cancellationToken);

    /// <summary>Tables in one state, oldest first (the operators' dispute queue).</summary>
    public Task<IReadOnlyList<KingTable>> InStateAsync(KingTableState state, int limit = 200, CancellationToken cancellationToken = default) =>
        QueryAsync("WHERE k.state = @State ORDER BY k.id LIMIT @Limit", new { State = state.ToString(), Limit = (long)limit }, cancellationToken);

    /// <summary>Tables changed at or after <paramref name="since"/> (milliseconds since 1970), in the order they changed.</summary>
    public Task<IReadOnlyList<KingTable>> ChangedSinceAsync(long since, int limit = 500, CancellationToken cancellationToken = default) =>
        QueryAsync("WHERE k.updated_at >= @Since ORDER BY k.updated_at, k.id LIMIT @Limit", new { Since = since, Limit = (long)limit }, cancellationToken);

    /// <summary>The money a King stake may come from: deposits, winnings and referral earnings, never bonus.</summary>
    private static long StakeMoney(WalletBalances wallet) => wallet.Deposit + wallet.Winnings + wallet.Referral;

    private static KingOutcome Changed(KingTable table) => new(table, KingRefusal.None);

    /// <summary>Closes the escrow the way <paramref name="decision"/> says and returns the table as closed.</summary>
    private async Task<KingTable> CloseAsync(DbSession session, KingTable table, KingDecision decision, KingRules rules)
    {
        if (decision == KingDecision.Refund)
        {
            await escrow.RefundAsync(session, table.EscrowId).ConfigureAwait(false);
            return table with { State = KingTableState.Refunded, ClosedAt = Now() };
        }

        var winner = decision == KingDecision.CreatorWins ? table.CreatorId : table.JoinerId!.Value;
        var prize = rules.PrizeFor(table.Amount);
        await escrow.SettleAsync(session, table.EscrowId, [new RoomPrize(winner, prize)]).ConfigureAwait(false);
        return table with { State = KingTableState.Settled, WinnerId = winner, Prize = prize, ClosedAt = Now() };
    }

    /// <summary>
    /// Reads the table under a row lock and writes what <paramref name="change"/> makes of it, in one transaction with
    /// whatever money the change moves. A refusal writes nothing.
    /// </summary>
    private Task<KingOutcome> ChangeAsync(long tableId, Func<KingTable, DbSession, Task<KingOutcome>> change, CancellationToken cancellationToken) =>
        database.WriteAsync(async session =>
        {
            var locked = await session.Connection.ExecuteScalarAsync<long?>(
                "SELECT id FROM king_tables WHERE id = @Id" + RowLocks.ForUpdate(database), new { Id = tableId }, session.Transaction)
                .ConfigureAwait(false);
            var table = locked is null ? null : await ReadAsync(session.Connection, session.Transaction, tableId).ConfigureAwait(false);
            if (table is null)
            {
                return KingOutcome.Refused(KingRefusal.NoSuchTable);
            }

            var outcome = await change(table, session).ConfigureAwait(false);
            if (!outcome.Ok || outcome.Table is not { } changed || ReferenceEquals(changed, table))
            {
                return outcome;
            }

            await session.Connection.ExecuteAsync(
                """
                UPDATE king_tables SET joiner_id = @JoinerId, state = @State, code = @Code,
                    creator_report = @CreatorReport, creator_proof = @CreatorProof, creator_reported_at = @CreatorReportedAt,
                    joiner_report = @JoinerReport, joiner_proof = @JoinerProof, joiner_reported_at = @JoinerReportedAt,
                    winner_id = @WinnerId, prize = @Prize, decided_by = @DecidedBy, decision_note = @DecisionNote,
                    accepted_at = @AcceptedAt, closed_at = @ClosedAt, updated_at = @Now, version = version + 1
                WHERE id = @Id
                """,
                new
                {
                    changed.Id, changed.JoinerId, State = changed.State.ToString(), changed.Code,
                    CreatorReport = changed.CreatorReport.ToString(), changed.CreatorProof, changed.CreatorReportedAt,
                    JoinerReport = changed.JoinerReport.ToString(), changed.JoinerProof, changed.JoinerReportedAt,
                    changed.WinnerId, changed.Prize, changed.DecidedBy, changed.DecisionNote, changed.AcceptedAt, changed.ClosedAt, Now = Now(),
                },
                session.Transaction).ConfigureAwait(false);
            return new KingOutcome(await ReadAsync(session.Connection, session.Transaction, tableId).ConfigureAwait(false), KingRefusal.None);
        }, cancellationToken);

    private static async Task<KingTable?> ReadAsync(DbConnection connection, DbTransaction? transaction, long tableId) =>
        (await connection.QueryAsync<KingTable>("SELECT " + Columns + " WHERE k.id = @Id", new { Id = tableId }, transaction).ConfigureAwait(false))
            .SingleOrDefault();

    private Task<IReadOnlyList<KingTable>> QueryAsync(string where, object parameters, CancellationToken cancellationToken) =>
        database.ReadAsync<IReadOnlyList<KingTable>>(
            async connection => (await connection.QueryAsync<KingTable>("SELECT " + Columns + " " + where, parameters).ConfigureAwait(false)).ToList(),
            cancellationToken);

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
