using System.Security.Cryptography;

using Dapper;

using Ludo.Data.Compliance;
using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.Data.Offers;

namespace Ludo.Data.Payments;

/// <summary>
/// Deposit orders and their settlement. Paying an order books what was paid (gateway clearing to the
/// player's deposit and GST payable, then any GST given back from the house to the player's bonus) in the
/// same database transaction as the order's change of state, with the deposit offer it earns, under the order's idempotency keys, so an
/// order is credited exactly once however often and in whatever order its reports arrive. A gateway
/// event is recorded by its id in that same transaction, so a replayed event changes nothing.
/// </summary>
public sealed class PaymentOrders(ILudoDatabase database, MoneyLedger ledger, DepositOffers offers, MoneyPolicy policy, TimeProvider clock)
{
    /// <summary>The gateway name of orders made without naming one.</summary>
    public const string LocalGateway = "local";

    private static readonly TimeSpan DefaultLifetime = TimeSpan.FromMinutes(30);

    /// <summary>Creates an order with an unguessable id for the player, paid through <paramref name="gateway"/> until <paramref name="expiresAt"/>.</summary>
    public async Task<PaymentOrder> CreateAsync(
        long playerId, DepositSplit split, string gateway, DateTimeOffset expiresAt, CancellationToken cancellationToken = default) =>
        (await CreateAsync(playerId, split, gateway, expiresAt, (_, _) => Task.FromResult<(string?, bool)>((null, true)), cancellationToken)
            .ConfigureAwait(false)).Order;

    /// <summary>
    /// Creates an order and opens it, in the same transaction, on a gateway that keeps its book in this database:
    /// <paramref name="openOnGateway"/> runs after the player's deposit rules passed and returns the gateway's
    /// reference (stored with the order) and whatever the caller needs of the opening. Nothing of either is kept when
    /// the other fails.
    /// </summary>
    public Task<(PaymentOrder Order, T Opened)> CreateAsync<T>(
        long playerId, DepositSplit split, string gateway, DateTimeOffset expiresAt,
        Func<DbSession, PaymentOrder, Task<(string? GatewayRef, T Opened)>> openOnGateway, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(split);
        ArgumentException.ThrowIfNullOrEmpty(gateway);
        ArgumentNullException.ThrowIfNull(openOnGateway);
        if (split.Paid <= 0 || split.Deposit + split.Gst != split.Paid || split.Cashback < 0 || split.Cashback > split.Gst)
        {
            throw new ArgumentException("A deposit's parts sum to what was paid.", nameof(split));
        }

        var made = new PaymentOrder(
            "ord_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), playerId, split, PaymentState.Created, gateway, null, null,
            clock.GetUtcNow().ToUnixTimeMilliseconds(), expiresAt.ToUnixTimeMilliseconds(), null);
        return database.WriteAsync(async session =>
        {
            await policy.RequireDepositAsync(session, playerId, split.Paid).ConfigureAwait(false);
            var (gatewayRef, opened) = await openOnGateway(session, made).ConfigureAwait(false);
            var order = made with { GatewayRef = gatewayRef };
            await session.Connection.ExecuteAsync(
                """
                INSERT INTO payment_orders (order_id, player_id, amount, gst, gst_cashback, state, gateway, gateway_ref, created_at, updated_at, expires_at)
                VALUES (@OrderId, @PlayerId, @Amount, @Gst, @Cashback, @State, @Gateway, @GatewayRef, @CreatedAt, @CreatedAt, @ExpiresAt)
                """,
                new
                {
                    order.OrderId, order.PlayerId, order.Amount, split.Gst, split.Cashback, State = order.State.ToString(), order.Gateway,
                    order.GatewayRef, order.CreatedAt, order.ExpiresAt,
                },
                session.Transaction).ConfigureAwait(false);
            return (order, opened);
        }, cancellationToken);
    }

    /// <summary>Creates an order without GST through the local gateway, open for half an hour.</summary>
    public Task<PaymentOrder> CreateAsync(long playerId, long amount, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(amount);
        return CreateAsync(playerId, DepositSplit.WithoutGst(amount), LocalGateway, clock.GetUtcNow() + DefaultLifetime, cancellationToken);
    }

    /// <summary>Remembers the gateway's own reference for the order, once it has made its side of it.</summary>
    public Task AttachGatewayAsync(string orderId, string gatewayRef, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => session.Connection.ExecuteAsync(
            "UPDATE payment_orders SET gateway_ref = @Ref WHERE order_id = @OrderId AND gateway_ref IS NULL",
            new { OrderId = orderId, Ref = gatewayRef }, session.Transaction), cancellationToken);

    public Task<PaymentOrder?> FindAsync(string orderId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection =>
        {
            var row = await connection.QuerySingleOrDefaultAsync<OrderRow>(Select, new { OrderId = orderId }).ConfigureAwait(false);
            return row?.ToOrder();
        }, cancellationToken);

    /// <summary>The player's paid orders, newest first.</summary>
    public Task<IReadOnlyList<PaymentOrder>> PaidAsync(long playerId, int limit = 100, CancellationToken cancellationToken = default) =>
        database.ReadAsync<IReadOnlyList<PaymentOrder>>(async connection =>
        {
            var rows = await connection.QueryAsync<OrderRow>(
                SelectColumns + " WHERE player_id = @PlayerId AND state = 'Paid' ORDER BY paid_at DESC LIMIT @Limit",
                new { PlayerId = playerId, Limit = (long)limit }).ConfigureAwait(false);
            return rows.Select(row => row.ToOrder()).ToList();
        }, cancellationToken);

    /// <summary>What the player has paid in, in paise, on orders confirmed at or after <paramref name="since"/>.</summary>
    public Task<long> PaidSinceAsync(long playerId, DateTimeOffset since, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.ExecuteScalarAsync<long>(
            "SELECT COALESCE(SUM(amount), 0) FROM payment_orders WHERE player_id = @PlayerId AND state = 'Paid' AND paid_at >= @Since",
            new { PlayerId = playerId, Since = since.ToUnixTimeMilliseconds() }), cancellationToken);

    /// <summary>How many of the player's orders are still open (made, neither paid, failed nor past their lifetime).</summary>
    public Task<long> OpenCountAsync(long playerId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM payment_orders WHERE player_id = @PlayerId AND state = 'Created' AND expires_at > @Now",
            new { PlayerId = playerId, Now = clock.GetUtcNow().ToUnixTimeMilliseconds() }), cancellationToken);

    /// <summary>
    /// Claims the right to ask the gateway about the order now: true for at most one caller per
    /// <paramref name="interval"/>, so however often the app polls, the gateway is asked at that pace.
    /// </summary>
    public async Task<bool> ClaimCheckAsync(string orderId, TimeSpan interval, CancellationToken cancellationToken = default)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var claimed = await database.WriteAsync(session => session.Connection.ExecuteAsync(
            """
            UPDATE payment_orders SET checked_at = @Now
            WHERE order_id = @OrderId AND (checked_at IS NULL OR checked_at <= @Before)
            """,
            new { OrderId = orderId, Now = now, Before = now - (long)interval.TotalMilliseconds }, session.Transaction), cancellationToken)
            .ConfigureAwait(false);
        return claimed > 0;
    }

    /// <summary>Marks an order the gateway has not confirmed as expired once its lifetime is over; returns it as it stands.</summary>
    public Task<PaymentOrder?> ExpireAsync(string orderId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            var order = await LockAsync(session, orderId).ConfigureAwait(false);
            if (order is null)
            {
                return null;
            }

            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var next = order.Expire(now);
            if (next == order.State)
            {
                return order;
            }

            await session.Connection.ExecuteAsync(
                "UPDATE payment_orders SET state = @State, updated_at = @At WHERE order_id = @OrderId AND state = 'Created'",
                new { order.OrderId, State = next.ToString(), At = now }, session.Transaction).ConfigureAwait(false);
            return order with { State = next };
        }, cancellationToken);

    /// <summary>
    /// Applies the gateway's word on an order. Returns the order as it stands afterwards, or null when
    /// there is no such order. Throws <see cref="InvalidPaymentTransitionException"/> for a report the order's state refuses.
    /// </summary>
    public async Task<PaymentOrder?> ReportAsync(string orderId, bool paid, string? gatewayTxnId, CancellationToken cancellationToken = default) =>
        (await database.WriteAsync(session => ReportAsync(session, orderId, paid, gatewayTxnId, null), cancellationToken).ConfigureAwait(false)).Order;

    /// <summary>
    /// Applies a gateway event on an order once: the event's id is recorded with the change, and an id seen
    /// before is answered as replayed with nothing changed.
    /// </summary>
    public async Task<(PaymentOrder? Order, bool Replayed)> ReportEventAsync(
        string eventId, string orderId, bool paid, string? gatewayTxnId, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventId);
        var report = await database.WriteAsync(session => ReportAsync(session, orderId, paid, gatewayTxnId, eventId), cancellationToken)
            .ConfigureAwait(false);
        return (report.Order, report.Replayed);
    }

    /// <summary>
    /// Applies the gateway's word on an order inside <paramref name="session"/>, once per <paramref name="eventId"/> when
    /// one is given, so what else the caller writes about the outcome commits with it. Throws
    /// <see cref="InvalidPaymentTransitionException"/> for a report the order's state refuses.
    /// </summary>
    public async Task<PaymentReport> ReportAsync(DbSession session, string orderId, bool paid, string? gatewayTxnId, string? eventId)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (eventId is not null)
        {
            var fresh = await session.Connection.ExecuteScalarAsync<string?>(
                """
                INSERT INTO payment_events (event_id, order_id, received_at) VALUES (@EventId, @OrderId, @Now)
                ON CONFLICT (event_id) DO NOTHING
                RETURNING event_id
                """,
                new { EventId = eventId, OrderId = orderId, Now = now }, session.Transaction).ConfigureAwait(false);
            if (fresh is null)
            {
                return new(await LockAsync(session, orderId).ConfigureAwait(false), Replayed: true, Changed: false);
            }
        }

        var order = await LockAsync(session, orderId).ConfigureAwait(false);
        if (order is null)
        {
            return new(null, Replayed: false, Changed: false);
        }

        var next = paid ? PaymentOrder.Pay() : order.Fail();
        if (next == order.State)
        {
            return new(order, Replayed: false, Changed: false);
        }

        long? paidAt = next == PaymentState.Paid ? now : null;
        await session.Connection.ExecuteAsync(
            """
            UPDATE payment_orders SET state = @State, gateway_txn_id = COALESCE(@TxnId, gateway_txn_id), paid_at = @PaidAt, updated_at = @At
            WHERE order_id = @OrderId AND state <> 'Paid'
            """,
            new { order.OrderId, State = next.ToString(), TxnId = gatewayTxnId, PaidAt = paidAt, At = now },
            session.Transaction).ConfigureAwait(false);
        if (next == PaymentState.Paid)
        {
            await CreditAsync(session, order).ConfigureAwait(false);
        }

        return new(order with { State = next, GatewayTxnId = gatewayTxnId ?? order.GatewayTxnId, PaidAt = paidAt }, Replayed: false, Changed: true);
    }

    private async Task CreditAsync(DbSession session, PaymentOrder order)
    {
        var split = order.Split;
        List<LedgerLeg> legs =
        [
            new(LedgerAccount.GatewayClearing, -split.Paid),
            new(LedgerAccount.Player(order.PlayerId, LedgerAccountKind.Deposit), split.Deposit),
        ];
        if (split.Gst > 0)
        {
            legs.Add(new(LedgerAccount.GstPayable, split.Gst));
        }

        await ledger.PostAsync(session, new LedgerPosting("deposit:" + order.OrderId, "deposit", "Added cash, order " + order.OrderId, legs))
            .ConfigureAwait(false);
        if (split.Cashback > 0)
        {
            await ledger.PostAsync(session, new LedgerPosting(
                "gst-cashback:" + order.OrderId, "gst-cashback", "GST given back as bonus, order " + order.OrderId,
                [
                    new(LedgerAccount.House, -split.Cashback),
                    new(LedgerAccount.Player(order.PlayerId, LedgerAccountKind.Bonus), split.Cashback),
                ])).ConfigureAwait(false);
        }

        await offers.ApplyAsync(session, order.PlayerId, order.OrderId, split.Paid).ConfigureAwait(false);
    }

    private async Task<PaymentOrder?> LockAsync(DbSession session, string orderId)
    {
        var row = await session.Connection.QuerySingleOrDefaultAsync<OrderRow>(
            Select + RowLocks.ForUpdate(database), new { OrderId = orderId }, session.Transaction).ConfigureAwait(false);
        return row?.ToOrder();
    }

    private const string SelectColumns = """
        SELECT order_id AS OrderId, player_id AS PlayerId, amount AS Amount, gst AS Gst, gst_cashback AS Cashback, state AS State,
               gateway AS Gateway, gateway_ref AS GatewayRef, gateway_txn_id AS GatewayTxnId, created_at AS CreatedAt,
               expires_at AS ExpiresAt, paid_at AS PaidAt
        FROM payment_orders
        """;

    private const string Select = SelectColumns + " WHERE order_id = @OrderId";

    private sealed record OrderRow(
        string OrderId, long PlayerId, long Amount, long Gst, long Cashback, string State, string Gateway, string? GatewayRef,
        string? GatewayTxnId, long CreatedAt, long ExpiresAt, long? PaidAt)
    {
        public PaymentOrder ToOrder() => new(
            OrderId, PlayerId, new DepositSplit(Amount, Amount - Gst, Gst, Cashback), Enum.Parse<PaymentState>(State), Gateway, GatewayRef,
            GatewayTxnId, CreatedAt, ExpiresAt, PaidAt);
    }
}

/// <summary>
/// What a gateway report did to an order: the order as it stands afterwards (null when there is none), whether the
/// report's event was seen before (nothing changed), and whether this report moved the order to a new state.
/// </summary>
public sealed record PaymentReport(PaymentOrder? Order, bool Replayed, bool Changed);
