using System.Data.Common;
using System.Globalization;

using Dapper;

using Ludo.Data.Database;
using Ludo.Data.Ledger;

namespace Ludo.Data.Withdrawals;

/// <summary>What a player asks to withdraw and where to; the store computes the tax and charge itself.</summary>
public sealed record WithdrawalRequest(long PlayerId, long Amount, PayoutMethod Method, string Destination, string Ifsc, string Beneficiary);

/// <summary>A player's figures for one financial year, as the tax statement shows them.</summary>
public sealed record TaxStatement(TaxYearFigures Figures, IReadOnlyList<Withdrawal> Withdrawals, YearEndTds? YearEnd);

/// <summary>
/// Withdrawals, two-phase like a stake. A request holds the amount (winnings → withdrawal-pending) in the
/// same transaction that computes its tax and stores it; it then leaves the hold exactly once, either paid
/// (to the payout account, with the tax to TDS payable and the charge to fees) or released back to the
/// player's winnings when it fails or is cancelled. Both closes share one idempotency key, and every step
/// runs in one transaction that also changes the request's state.
/// </summary>
public sealed class WithdrawalStore
{
    private const string Columns = """
        id AS Id, player_id AS PlayerId, amount AS Amount, tds AS Tds, charge AS Charge, taxed_winnings AS TaxedWinnings,
        tax_year AS TaxYear, payin AS Method, destination AS Destination, ifsc AS Ifsc, beneficiary AS Beneficiary, state AS State,
        remark AS Remark, created_at AS CreatedAt, sent_at AS SentAt
        """;

    private readonly ILudoDatabase database;
    private readonly MoneyLedger ledger;
    private readonly TimeProvider clock;
    private readonly TaxYearLedger taxYears;

    public WithdrawalStore(ILudoDatabase database, MoneyLedger ledger, TimeProvider clock)
    {
        this.database = database;
        this.ledger = ledger;
        this.clock = clock;
        taxYears = new TaxYearLedger(ledger, clock);
    }

    /// <summary>
    /// Holds the amount and stores the request with its tax and charge. Throws
    /// <see cref="InsufficientFundsException"/> (nothing stored) when the player's winnings do not cover it.
    /// </summary>
    public Task<Withdrawal> RequestAsync(WithdrawalRequest request, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(request.Amount);
        return database.WriteAsync(async session =>
        {
            // One request of a player at a time, so each sees the ones before it in its tax figures.
            await RowLocks.LockKeyAsync(database, session, "withdraw:" + request.PlayerId.ToString(CultureInfo.InvariantCulture))
                .ConfigureAwait(false);
            await taxYears.CloseEndedYearsAsync(session, request.PlayerId).ConfigureAwait(false);
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var year = TaxYear.Of(now);
            var figures = await TaxYearLedger.FiguresAsync(session, request.PlayerId, year).ConfigureAwait(false);
            var taxed = figures.NetWinningsOn(request.Amount);
            var withdrawal = new Withdrawal
            {
                PlayerId = request.PlayerId, Amount = request.Amount, Tds = TdsRule.TaxOn(taxed), Charge = WithdrawalCharge.For(request.Amount),
                TaxedWinnings = taxed, TaxYear = year, Method = request.Method, Destination = request.Destination, Ifsc = request.Ifsc,
                Beneficiary = request.Beneficiary, State = WithdrawalState.Pending, CreatedAt = now,
            };
            if (withdrawal.NetAmount <= 0)
            {
                throw new ArgumentException("The amount does not cover the tax and the charge.", nameof(request));
            }

            var id = await session.Connection.ExecuteScalarAsync<long>(
                """
                INSERT INTO withdrawals (player_id, amount, tds, charge, taxed_winnings, tax_year, payin, destination, ifsc, beneficiary,
                    state, created_at, updated_at)
                VALUES (@PlayerId, @Amount, @Tds, @Charge, @TaxedWinnings, @TaxYear, @Method, @Destination, @Ifsc, @Beneficiary,
                    @State, @CreatedAt, @CreatedAt)
                RETURNING id
                """,
                new
                {
                    withdrawal.PlayerId, withdrawal.Amount, withdrawal.Tds, withdrawal.Charge, withdrawal.TaxedWinnings,
                    TaxYear = (long)withdrawal.TaxYear, Method = withdrawal.Method.ToString(), withdrawal.Destination, withdrawal.Ifsc,
                    withdrawal.Beneficiary, State = withdrawal.State.ToString(), withdrawal.CreatedAt,
                },
                session.Transaction).ConfigureAwait(false);
            await ledger.PostAsync(session, new LedgerPosting(
                HoldKey(id), "withdrawal-hold", "Withdrawal request " + id.ToString(CultureInfo.InvariantCulture),
                [
                    new(LedgerAccount.Player(request.PlayerId, LedgerAccountKind.Winnings), -request.Amount),
                    new(LedgerAccount.WithdrawalPending(request.PlayerId), request.Amount),
                ])).ConfigureAwait(false);
            return withdrawal with { Id = id };
        }, cancellationToken);
    }

    /// <summary>The player's running figures for the current financial year, after closing the years that ended.</summary>
    public Task<TaxYearFigures> FiguresAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            await taxYears.CloseEndedYearsAsync(session, playerId).ConfigureAwait(false);
            return await TaxYearLedger.FiguresAsync(session, playerId, TaxYear.Of(clock.GetUtcNow())).ConfigureAwait(false);
        }, cancellationToken);

    /// <summary>The player's figures, withdrawals and year-end tax for one financial year.</summary>
    public Task<TaxStatement> StatementAsync(long playerId, int year, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            await taxYears.CloseEndedYearsAsync(session, playerId).ConfigureAwait(false);
            var figures = await TaxYearLedger.FiguresAsync(session, playerId, year).ConfigureAwait(false);
            var withdrawals = await QueryAsync(
                session.Connection, session.Transaction, "player_id = @PlayerId AND tax_year = @Year ORDER BY id",
                new { PlayerId = playerId, Year = (long)year }).ConfigureAwait(false);
            return new TaxStatement(figures, withdrawals, await TaxYearLedger.YearEndAsync(session, playerId, year).ConfigureAwait(false));
        }, cancellationToken);

    /// <summary>Takes the year-end tax of every player's ended years that were not closed yet; returns how many players it closed years for.</summary>
    public async Task<int> CloseEndedYearsAsync(CancellationToken cancellationToken = default)
    {
        // Players with money before this year began whose last year is not closed yet; years close in order, so that one tells.
        var year = TaxYear.Of(clock.GetUtcNow());
        var players = await database.ReadAsync(connection => connection.QueryAsync<long>(
            """
            SELECT DISTINCT a.player_id FROM ledger_accounts a
            JOIN ledger_entries e ON e.account_id = a.id JOIN ledger_transactions t ON t.id = e.transaction_id
            WHERE a.kind IN ('Deposit', 'Winnings') AND t.created_at < @Start
              AND NOT EXISTS (SELECT 1 FROM tds_year_ends y WHERE y.player_id = a.player_id AND y.tax_year = @Last)
            """,
            new { Start = TaxYear.Start(year).ToUnixTimeMilliseconds(), Last = (long)(year - 1) }), cancellationToken).ConfigureAwait(false);
        var count = 0;
        foreach (var playerId in players)
        {
            await database.WriteAsync(async session =>
            {
                await RowLocks.LockKeyAsync(database, session, "withdraw:" + playerId.ToString(CultureInfo.InvariantCulture)).ConfigureAwait(false);
                await taxYears.CloseEndedYearsAsync(session, playerId).ConfigureAwait(false);
                return 0;
            }, cancellationToken).ConfigureAwait(false);
            count++;
        }

        return count;
    }

    public Task<Withdrawal?> FindAsync(long id, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection =>
            (await QueryAsync(connection, null, "id = @Id", new { Id = id }).ConfigureAwait(false)).SingleOrDefault(), cancellationToken);

    /// <summary>The player's requests, newest first.</summary>
    public Task<IReadOnlyList<Withdrawal>> ForPlayerAsync(long playerId, int limit = 100, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => QueryAsync(
            connection, null, "player_id = @PlayerId ORDER BY id DESC LIMIT @Limit", new { PlayerId = playerId, Limit = (long)limit }),
            cancellationToken);

    /// <summary>Requests in the given states, oldest first.</summary>
    public Task<IReadOnlyList<Withdrawal>> InStatesAsync(
        IReadOnlyCollection<WithdrawalState> states, int limit = 200, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(states);

        // States are enum names, never outside text, so they can stand in the query itself.
        var list = string.Join(", ", states.Select(state => "'" + state + "'"));
        return database.ReadAsync(connection => QueryAsync(
            connection, null, $"state IN ({list}) ORDER BY id LIMIT @Limit", new { Limit = (long)limit }), cancellationToken);
    }

    /// <summary>The player takes back a pending request; refused for another player's request (null) or one already sent.</summary>
    public Task<Withdrawal?> CancelAsync(long playerId, long id, CancellationToken cancellationToken = default) =>
        ChangeAsync(id, withdrawal => withdrawal.PlayerId == playerId ? withdrawal.Cancel() : null, "Cancelled by the player", cancellationToken);

    public Task<Withdrawal?> HoldAsync(long id, string remark, CancellationToken cancellationToken = default) =>
        ChangeAsync(id, withdrawal => withdrawal.Hold(), remark, cancellationToken);

    public Task<Withdrawal?> ReleaseAsync(long id, string remark, CancellationToken cancellationToken = default) =>
        ChangeAsync(id, withdrawal => withdrawal.Release(), remark, cancellationToken);

    /// <summary>Marks the request as handed to the payout provider (before it is sent, so a crash resends rather than loses it).</summary>
    public Task<Withdrawal?> MarkSentAsync(long id, CancellationToken cancellationToken = default) =>
        ChangeAsync(id, withdrawal => withdrawal.Send(), "", cancellationToken);

    public Task<Withdrawal?> PayAsync(long id, string remark, CancellationToken cancellationToken = default) =>
        ChangeAsync(id, withdrawal => withdrawal.Pay(), remark, cancellationToken);

    public Task<Withdrawal?> FailAsync(long id, string remark, CancellationToken cancellationToken = default) =>
        ChangeAsync(id, withdrawal => withdrawal.Fail(), remark, cancellationToken);

    /// <summary>
    /// Applies one transition in one transaction with its ledger posting. Returns the request as it stands
    /// afterwards, or null when there is none (or <paramref name="transition"/> answers null); throws
    /// <see cref="InvalidWithdrawalTransitionException"/> for a change its state refuses.
    /// </summary>
    private Task<Withdrawal?> ChangeAsync(
        long id, Func<Withdrawal, WithdrawalState?> transition, string remark, CancellationToken cancellationToken) =>
        database.WriteAsync<Withdrawal?>(async session =>
        {
            var withdrawal = (await QueryAsync(
                session.Connection, session.Transaction, "id = @Id" + RowLocks.ForUpdate(database), new { Id = id }).ConfigureAwait(false))
                .SingleOrDefault();
            if (withdrawal is null || transition(withdrawal) is not { } next)
            {
                return null;
            }

            if (next == withdrawal.State)
            {
                return withdrawal;
            }

            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var changed = withdrawal with
            {
                State = next,
                Remark = remark.Length > 0 ? remark : withdrawal.Remark,
                SentAt = next == WithdrawalState.ListCreated ? now : withdrawal.SentAt,
            };
            await session.Connection.ExecuteAsync(
                "UPDATE withdrawals SET state = @State, remark = @Remark, sent_at = @SentAt, updated_at = @At WHERE id = @Id",
                new { changed.Id, State = changed.State.ToString(), changed.Remark, changed.SentAt, At = now }, session.Transaction)
                .ConfigureAwait(false);
            if (!changed.IsOpen)
            {
                await ledger.PostAsync(session, ClosePosting(changed)).ConfigureAwait(false);
            }

            return changed;
        }, cancellationToken);

    private static LedgerPosting ClosePosting(Withdrawal withdrawal)
    {
        var id = withdrawal.Id.ToString(CultureInfo.InvariantCulture);
        var pending = new LedgerLeg(LedgerAccount.WithdrawalPending(withdrawal.PlayerId), -withdrawal.Amount);
        if (withdrawal.State != WithdrawalState.Paid)
        {
            return new LedgerPosting(CloseKey(withdrawal.Id), "withdrawal-release", "Withdrawal " + id + " " + withdrawal.State.ToString().ToLowerInvariant(),
                [pending, new(LedgerAccount.Player(withdrawal.PlayerId, LedgerAccountKind.Winnings), withdrawal.Amount)]);
        }

        var legs = new List<LedgerLeg> { pending, new(LedgerAccount.Payout, withdrawal.NetAmount) };
        if (withdrawal.Tds > 0)
        {
            legs.Add(new(LedgerAccount.TdsPayable, withdrawal.Tds));
        }

        if (withdrawal.Charge > 0)
        {
            legs.Add(new(LedgerAccount.Fees, withdrawal.Charge));
        }

        return new LedgerPosting(CloseKey(withdrawal.Id), "withdrawal-paid", "Withdrawal " + id + " paid", legs);
    }

    private static string HoldKey(long id) => "withdrawal-hold:" + id.ToString(CultureInfo.InvariantCulture);

    private static string CloseKey(long id) => "withdrawal-close:" + id.ToString(CultureInfo.InvariantCulture);

    private static async Task<IReadOnlyList<Withdrawal>> QueryAsync(DbConnection connection, DbTransaction? transaction, string where, object values)
    {
        var rows = await connection.QueryAsync<Row>($"SELECT {Columns} FROM withdrawals WHERE {where}", values, transaction).ConfigureAwait(false);
        return rows.Select(row => row.ToWithdrawal()).ToList();
    }

    private sealed record Row(
        long Id, long PlayerId, long Amount, long Tds, long Charge, long TaxedWinnings, long TaxYear, string Method, string Destination,
        string Ifsc, string Beneficiary, string State, string Remark, long CreatedAt, long? SentAt)
    {
        public Withdrawal ToWithdrawal() => new()
        {
            Id = Id, PlayerId = PlayerId, Amount = Amount, Tds = Tds, Charge = Charge, TaxedWinnings = TaxedWinnings, TaxYear = (int)TaxYear,
            Method = Enum.Parse<PayoutMethod>(Method), Destination = Destination, Ifsc = Ifsc, Beneficiary = Beneficiary,
            State = Enum.Parse<WithdrawalState>(State), Remark = Remark, CreatedAt = CreatedAt, SentAt = SentAt,
        };
    }
}
