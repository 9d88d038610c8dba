using Dapper;

using Ludo.Data;
using Ludo.Data.Journal;
using Ludo.Data.Ledger;
using Ludo.GameServer.Backing;

namespace Ludo.EndToEnd.Tests.Soak;

/// <summary>
/// What the kill soak found in the database afterwards: rooms settled and refunded, the rooms among them whose match
/// went on after the server running it was killed, deposits paid, and every fault.
/// </summary>
internal sealed record SoakFindings(int SettledRooms, int RefundedRooms, int ResumedRooms, int PaidDeposits, IReadOnlyList<string> Faults);

/// <summary>
/// The money checks after a kill soak, read straight from the database once the server has started one
/// last time: the ledger balances to zero; every room that held stakes was closed exactly once (one hold,
/// one settlement or refund, nothing left in escrow); every match that started was played to a result, the
/// killed ones on the next start, and only rooms that had not started were refunded; every room with a
/// recorded result, and every room whose result a seat was told, was paid exactly that result; every
/// deposit order is credited once, with
/// its whole amount (the deposit after GST, and the GST given back as bonus), exactly when the gateway took
/// the money.
/// </summary>
internal static class SoakChecks
{
    private sealed record RoomRow(string RoomId, string State, long Holds, long Closes);

    private sealed record OrderRow(string OrderId, string State, long Amount, string? GatewayState, long Credits, long Credited);

    public static async Task<SoakFindings> RunAsync(LudoData data, SoakRecord record)
    {
        var faults = new List<string>();
        LedgerTotals totals = await data.Ledger.TotalsAsync();
        if (!totals.IsSound)
        {
            faults.Add($"the ledger does not balance: {totals}");
        }

        if (await data.Database.ReadAsync(c => c.ExecuteScalarAsync<long>("SELECT COALESCE(MIN(balance), 0) FROM ledger_accounts WHERE may_go_negative = 0")) < 0)
        {
            faults.Add("an account that may not go negative is below zero");
        }

        var rooms = (await data.Database.ReadAsync(c => c.QueryAsync<RoomRow>("""
            SELECT r.room_id AS RoomId, r.state AS State,
                (SELECT COUNT(*) FROM ledger_transactions t WHERE t.idempotency_key = 'escrow-hold:' || r.room_id) AS Holds,
                (SELECT COUNT(*) FROM ledger_transactions t WHERE t.idempotency_key = 'escrow-close:' || r.room_id) AS Closes
            FROM room_escrows r
            """))).ToArray();
        foreach (var room in rooms.Where(r => r.State is not ("Settled" or "Refunded") || r.Holds != 1 || r.Closes != 1))
        {
            faults.Add($"room {room.RoomId}: {room.State}, {room.Holds} holds, {room.Closes} closes");
        }

        var escrowLeft = await data.Database.ReadAsync(c => c.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM ledger_accounts WHERE name LIKE 'escrow:%' AND balance <> 0"));
        if (escrowLeft != 0)
        {
            faults.Add($"{escrowLeft} escrow accounts still hold money");
        }

        var states = rooms.ToDictionary(r => r.RoomId, r => r.State, StringComparer.Ordinal);
        foreach (string room in record.Announced.Where(r => !states.ContainsKey(r)))
        {
            faults.Add($"room {room}: a result was announced but no stakes were ever held");
        }

        int resumed = 0;
        foreach (var room in rooms)
        {
            var journal = await data.Journal.ReadAsync(room.RoomId);
            resumed += journal.Any(r => r.Kind == "resume") ? 1 : 0;
            if (journal.Any(r => r.Kind == JournalKind.Start) && room.State != "Settled")
            {
                faults.Add($"room {room.RoomId}: its match started but the room was {room.State}");
            }
            faults.AddRange(await ResultFaultsAsync(data, room, journal, record.Announced.Contains(room.RoomId)));
        }

        foreach (string room in record.ResumedRooms.Where(r => !states.ContainsKey(r)))
        {
            faults.Add($"room {room}: a seat was sent back to it but no stakes were ever held");
        }

        var orders = await OrdersAsync(data);
        foreach (var order in orders)
        {
            bool paid = order.State == "Paid";
            bool confirmed = record.Orders.TryGetValue(order.OrderId, out bool pageSaid) && pageSaid;
            if (paid ? order.Credits != 1 || order.Credited != order.Amount : order.Credits != 0)
            {
                faults.Add($"order {order.OrderId} ({order.State}): {order.Credits} credits of {order.Credited} paise for {order.Amount}");
            }
            if ((confirmed || order.GatewayState == "Paid") && !paid)
            {
                faults.Add($"order {order.OrderId}: the gateway took the money but the order is {order.State}");
            }
        }

        foreach (string orderId in record.Orders.Keys.Where(id => orders.All(o => o.OrderId != id)))
        {
            faults.Add($"order {orderId} was opened but is not stored");
        }

        return new SoakFindings(rooms.Count(r => r.State == "Settled"), rooms.Count(r => r.State == "Refunded"), resumed, orders.Count(o => o.State == "Paid"), faults);
    }

    /// <summary>
    /// A room with a recorded result is settled, and its settlement gave the players (with the tax kept from
    /// their prizes) exactly the recorded prizes; a room whose result was announced has one on record.
    /// </summary>
    private static async Task<IEnumerable<string>> ResultFaultsAsync(LudoData data, RoomRow room, IReadOnlyList<JournalRecord> journal, bool announced)
    {
        var payouts = JournalResult.Payouts([.. journal.Select(r => new JournalEntry(r.Kind, r.Payload))]);
        if (payouts is null)
        {
            return announced ? [$"room {room.RoomId}: a result was announced but none is on record"] : [];
        }

        if (room.State != "Settled")
        {
            return [$"room {room.RoomId}: a result is on record but the room was {room.State}"];
        }

        long paidOut = await data.Database.ReadAsync(c => c.ExecuteScalarAsync<long>("""
            SELECT CAST(COALESCE(SUM(e.amount), 0) AS BIGINT) FROM ledger_entries e
            JOIN ledger_transactions t ON t.id = e.transaction_id
            JOIN ledger_accounts a ON a.id = e.account_id
            WHERE t.idempotency_key = @Key AND (a.player_id IS NOT NULL OR a.name = @Tds)
            """, new { Key = "escrow-close:" + room.RoomId, Tds = LedgerAccount.TdsPayable.Name }));
        long recorded = payouts.Sum(p => Money.ToPaise(p.Amount));
        return paidOut == recorded ? [] : [$"room {room.RoomId}: {recorded} paise on record, {paidOut} paid"];
    }

    private static async Task<OrderRow[]> OrdersAsync(LudoData data) => [.. await data.Database.ReadAsync(c => c.QueryAsync<OrderRow>("""
        SELECT o.order_id AS OrderId, o.state AS State, o.amount AS Amount, g.state AS GatewayState,
            (SELECT COUNT(*) FROM ledger_transactions t WHERE t.idempotency_key = 'deposit:' || o.order_id) AS Credits,
            (SELECT CAST(COALESCE(SUM(e.amount), 0) AS BIGINT) FROM ledger_entries e
                JOIN ledger_transactions t ON t.id = e.transaction_id
                JOIN ledger_accounts a ON a.id = e.account_id
                WHERE t.idempotency_key IN ('deposit:' || o.order_id, 'gst-cashback:' || o.order_id) AND a.player_id IS NOT NULL) AS Credited
        FROM payment_orders o LEFT JOIN local_gateway_payments g ON g.order_id = o.order_id
        """))];
}
