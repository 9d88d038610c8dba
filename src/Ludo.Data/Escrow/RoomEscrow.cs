using Dapper;

using Ludo.Data.Compliance;
using Ludo.Data.Database;
using Ludo.Data.Ledger;

namespace Ludo.Data.Escrow;

/// <summary>
/// Two-phase escrow of a paid room. <c>HoldAsync</c> moves every seat's stake into the room's
/// escrow account when the match starts, all or nothing. The escrow then leaves exactly once: either
/// <c>SettleAsync</c> pays the prizes (the rest goes to the house) or <c>RefundAsync</c>
/// returns every stake to the balance it came from. Both closes share one idempotency key, so a room can
/// never be both paid and refunded, and repeating either changes nothing.
/// </summary>
public sealed class RoomEscrow(ILudoDatabase database, MoneyLedger ledger, MoneyPolicy policy, TimeProvider clock)
{
    /// <summary>
    /// Holds all stakes for <paramref name="roomId"/>. Throws <see cref="InsufficientFundsException"/>
    /// (nothing held) when a player cannot cover the stake; holding a room a second time is refused.
    /// </summary>
    public Task HoldAsync(string roomId, IReadOnlyList<RoomStake> stakes, CancellationToken cancellationToken = default) =>
        database.WriteAsync(async session =>
        {
            await HoldAsync(session, roomId, stakes).ConfigureAwait(false);
            return 0;
        }, cancellationToken);

    /// <summary>Holds the stakes inside <paramref name="session"/>, so a caller's own change commits with them.</summary>
    public async Task HoldAsync(DbSession session, string roomId, IReadOnlyList<RoomStake> stakes)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomId);
        ArgumentNullException.ThrowIfNull(stakes);
        if (stakes.Count == 0 || stakes.Any(stake => stake.Amount <= 0 || stake.MaxFromBonus < 0))
        {
            throw new ArgumentException("A hold needs positive stakes.", nameof(stakes));
        }

        // Every paid table of every kind stakes through here, so the operator's mode and the players' own limits hold for all.
        await policy.RequireStakesAsync(session, stakes.Select(s => s.PlayerId)).ConfigureAwait(false);

        var inserted = await session.Connection.ExecuteAsync(
            "INSERT INTO room_escrows (room_id, state, held_at) VALUES (@RoomId, 'Held', @At) ON CONFLICT (room_id) DO NOTHING",
            new { RoomId = roomId, At = Now() }, session.Transaction).ConfigureAwait(false);
        if (inserted == 0)
        {
            throw new InvalidOperationException($"Stakes for room {roomId} were already held.");
        }

        var escrow = LedgerAccount.Escrow(roomId);
        var legs = new List<LedgerLeg>();
        foreach (var stake in stakes)
        {
            var wallet = await MoneyLedger.WalletAsync(session, stake.PlayerId).ConfigureAwait(false);
            var left = stake.Amount;
            foreach (var (kind, available) in new[]
            {
                (LedgerAccountKind.Bonus, Math.Min(wallet.Bonus, stake.MaxFromBonus)),
                (LedgerAccountKind.Deposit, wallet.Deposit),
                (LedgerAccountKind.Winnings, wallet.Winnings),
                (LedgerAccountKind.Referral, wallet.Referral),
            })
            {
                var take = Math.Min(left, available);
                if (take > 0)
                {
                    legs.Add(new(LedgerAccount.Player(stake.PlayerId, kind), -take));
                    left -= take;
                }
            }

            if (left > 0)
            {
                throw new InsufficientFundsException($"Player {stake.PlayerId} cannot cover the stake.")
                {
                    AccountName = LedgerAccount.Player(stake.PlayerId, LedgerAccountKind.Deposit).Name,
                };
            }
        }

        legs.Add(new(escrow, stakes.Sum(stake => stake.Amount)));
        await ledger.PostAsync(session, new LedgerPosting("escrow-hold:" + roomId, "escrow-hold", "Entry fee for room " + roomId, Merge(legs)))
            .ConfigureAwait(false);
    }

    /// <summary>
    /// Pays the prizes from the room's escrow and the rest to the house. The prizes with their tax may not
    /// exceed what was held, unless <paramref name="houseCoversShortfall"/> lets the house pay the
    /// difference (seats the house played itself, whose stakes were never held).
    /// </summary>
    public Task<EscrowClose> SettleAsync(
        string roomId, IReadOnlyList<RoomPrize> prizes, bool houseCoversShortfall = false, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => SettleAsync(session, roomId, prizes, houseCoversShortfall), cancellationToken);

    /// <summary>Settles inside <paramref name="session"/>, so a caller's own change commits with the payment.</summary>
    public Task<EscrowClose> SettleAsync(DbSession session, string roomId, IReadOnlyList<RoomPrize> prizes, bool houseCoversShortfall = false)
    {
        ArgumentNullException.ThrowIfNull(prizes);
        if (prizes.Any(prize => prize.Amount <= 0 || prize.Tds < 0 || prize.Tds > prize.Amount))
        {
            throw new ArgumentException("Prizes are positive and their tax is part of them.", nameof(prizes));
        }

        return CloseAsync(session, roomId, EscrowState.Settled, (_, held) =>
        {
            var paid = prizes.Sum(prize => prize.Amount);
            if (paid > held && !houseCoversShortfall)
            {
                throw new InvalidOperationException($"Prizes of room {roomId} exceed the stakes held.");
            }

            var legs = new List<LedgerLeg> { new(LedgerAccount.Escrow(roomId), -held) };
            foreach (var prize in prizes)
            {
                legs.Add(new(LedgerAccount.Player(prize.PlayerId, LedgerAccountKind.Winnings), prize.Amount - prize.Tds));
                if (prize.Tds > 0)
                {
                    legs.Add(new(LedgerAccount.TdsPayable, prize.Tds));
                }
            }

            if (held != paid)
            {
                legs.Add(new(LedgerAccount.House, held - paid));
            }

            return Task.FromResult(new LedgerPosting("escrow-close:" + roomId, "escrow-settle", "Prize for room " + roomId, Merge(legs)));
        });
    }

    /// <summary>Returns every stake of the room to the balances it came from.</summary>
    public Task<EscrowClose> RefundAsync(string roomId, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => RefundAsync(session, roomId), cancellationToken);

    /// <summary>Refunds inside <paramref name="session"/>, so a caller's own change commits with the refund.</summary>
    public Task<EscrowClose> RefundAsync(DbSession session, string roomId) =>
        CloseAsync(session, roomId, EscrowState.Refunded, (_, held) => RefundPostingAsync(session, roomId, held, "escrow-refund", "Refund for room " + roomId));

    /// <summary>
    /// Opens <paramref name="roomId"/>'s escrow from stakes held earlier under escrows of their own (a challenge's
    /// stakes, held while it waited for an opponent), all in one transaction: each of those escrows closes as
    /// <see cref="EscrowState.Moved"/>, its stake going back to the balances it came from and on into the room, which
    /// then settles or refunds as any other. False, with nothing changed, when one of them is no longer held (taken by
    /// another room or released meanwhile); the caller releases what it holds itself.
    /// </summary>
    public async Task<bool> MoveIntoRoomAsync(string roomId, IReadOnlyList<string> heldIds, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomId);
        ArgumentNullException.ThrowIfNull(heldIds);
        if (heldIds.Count == 0 || heldIds.Distinct(StringComparer.Ordinal).Count() != heldIds.Count || heldIds.Contains(roomId))
        {
            throw new ArgumentException("A room is opened from distinct held escrows other than its own.", nameof(heldIds));
        }

        try
        {
            await database.WriteAsync(async session =>
            {
                var stakes = new List<RoomStake>();
                foreach (var heldId in heldIds)
                {
                    LedgerPosting? back = null;
                    var closed = await CloseAsync(session, heldId, EscrowState.Moved, async (_, held) =>
                        back = await RefundPostingAsync(session, heldId, held, "escrow-move", "Stake moved to room " + roomId).ConfigureAwait(false))
                        .ConfigureAwait(false);
                    if (closed != EscrowClose.Closed || back is null)
                    {
                        throw new NoLongerHeldException();
                    }

                    // Held again by the room's own rule, with no more from bonus than the first hold took.
                    stakes.AddRange(back.Legs.Where(leg => leg.Account.PlayerId is not null).GroupBy(leg => leg.Account.PlayerId!.Value).Select(player =>
                        new RoomStake(player.Key, player.Sum(leg => leg.Amount), player.Where(leg => leg.Account.Kind == LedgerAccountKind.Bonus).Sum(leg => leg.Amount))));
                }

                await HoldAsync(session, roomId, stakes).ConfigureAwait(false);
                return 0;
            }, cancellationToken).ConfigureAwait(false);
            return true;
        }
        catch (NoLongerHeldException)
        {
            return false;
        }
    }

    /// <summary>The posting that returns what the escrow's hold took to where it came from.</summary>
    private static async Task<LedgerPosting> RefundPostingAsync(DbSession session, string roomId, long held, string kind, string memo)
    {
        var taken = await session.Connection.QueryAsync<TakenRow>(
            """
            SELECT a.name AS Name, a.kind AS Kind, a.player_id AS PlayerId, e.amount AS Amount
            FROM ledger_entries e
            JOIN ledger_transactions t ON t.id = e.transaction_id
            JOIN ledger_accounts a ON a.id = e.account_id
            WHERE t.idempotency_key = @Key AND e.amount < 0
            """,
            new { Key = "escrow-hold:" + roomId }, session.Transaction).ConfigureAwait(false);
        var legs = taken
            .Select(row => new LedgerLeg(new LedgerAccount(row.Name, Enum.Parse<LedgerAccountKind>(row.Kind), row.PlayerId), -row.Amount))
            .Append(new LedgerLeg(LedgerAccount.Escrow(roomId), -held))
            .ToList();
        return new LedgerPosting("escrow-close:" + roomId, kind, memo, legs);
    }

    /// <summary>
    /// Refunds every room whose escrow is still held: called at start-up, when no match of an earlier run can still finish.
    /// King tables are left alone: their stakes wait for the players' reports across restarts.
    /// </summary>
    public async Task<int> RefundOpenRoomsAsync(CancellationToken cancellationToken = default)
    {
        var open = await database.ReadAsync(connection => connection.QueryAsync<string>(
            "SELECT room_id FROM room_escrows WHERE state = 'Held' AND room_id NOT LIKE @King",
            new { King = King.KingTables.EscrowPrefix + "%" }), cancellationToken).ConfigureAwait(false);
        var refunded = 0;
        foreach (var roomId in open)
        {
            if (await RefundAsync(roomId, cancellationToken).ConfigureAwait(false) == EscrowClose.Closed)
            {
                refunded++;
            }
        }

        return refunded;
    }

    public Task<EscrowState> StateAsync(string roomId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection =>
        {
            var state = await connection.ExecuteScalarAsync<string?>(
                "SELECT state FROM room_escrows WHERE room_id = @RoomId", new { RoomId = roomId }).ConfigureAwait(false);
            return state is null ? EscrowState.None : Enum.Parse<EscrowState>(state);
        }, cancellationToken);

    /// <summary>
    /// How many times the room's stakes were held and its escrow closed, and what it holds now: the check that a
    /// hold was posted or voided exactly once (one of each, nothing left).
    /// </summary>
    public Task<EscrowPostings> PostingsAsync(string roomId, CancellationToken cancellationToken = default) =>
        database.ReadAsync(async connection => new EscrowPostings(
            await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM ledger_transactions WHERE idempotency_key = @Key", new { Key = "escrow-hold:" + roomId }).ConfigureAwait(false),
            await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM ledger_transactions WHERE idempotency_key = @Key", new { Key = "escrow-close:" + roomId }).ConfigureAwait(false),
            await connection.ExecuteScalarAsync<long?>(
                "SELECT balance FROM ledger_accounts WHERE name = @Name", new { LedgerAccount.Escrow(roomId).Name }).ConfigureAwait(false) ?? 0),
            cancellationToken);

    private async Task<EscrowClose> CloseAsync(DbSession session, string roomId, EscrowState to, Func<DbSession, long, Task<LedgerPosting>> posting)
    {
        ArgumentException.ThrowIfNullOrEmpty(roomId);
        var closed = await session.Connection.ExecuteAsync(
            "UPDATE room_escrows SET state = @To, closed_at = @At WHERE room_id = @RoomId AND state = 'Held'",
            new { RoomId = roomId, To = to.ToString(), At = Now() }, session.Transaction).ConfigureAwait(false);
        if (closed == 0)
        {
            var exists = await session.Connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM room_escrows WHERE room_id = @RoomId", new { RoomId = roomId }, session.Transaction)
                .ConfigureAwait(false);
            return exists == 0 ? EscrowClose.NothingHeld : EscrowClose.AlreadyClosed;
        }

        var held = await session.Connection.ExecuteScalarAsync<long>(
            "SELECT balance FROM ledger_accounts WHERE name = @Name", new { LedgerAccount.Escrow(roomId).Name }, session.Transaction)
            .ConfigureAwait(false);
        var applied = await ledger.PostAsync(session, await posting(session, held).ConfigureAwait(false)).ConfigureAwait(false);
        return applied ? EscrowClose.Closed : EscrowClose.AlreadyClosed;
    }

    /// <summary>Adds up legs on the same account (two prizes to one player), as a posting names each account once.</summary>
    private static List<LedgerLeg> Merge(List<LedgerLeg> legs) =>
        legs.GroupBy(leg => leg.Account).Select(group => new LedgerLeg(group.Key, group.Sum(leg => leg.Amount)))
            .Where(leg => leg.Amount != 0).ToList();

    private long Now() => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private sealed record TakenRow(string Name, string Kind, long? PlayerId, long Amount);

    /// <summary>Rolls back a move whose held escrow was closed meanwhile.</summary>
    private sealed class NoLongerHeldException : Exception;
}
