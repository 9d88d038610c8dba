/*
 * Replaces the database behind a room with dictionaries, so tests can inspect money and journal
 * lines and provoke failures. A room's stakes move from player balances into an escrow by
 * HoldAsync, and leave it once, through SettleAsync or RefundAsync; later calls for that room
 * change nothing. The journal keeps lines per room in the order they were appended. Both base
 * classes guard their state with a lock of their own, and the derived classes override a single
 * write to make it throw before anything is stored.
 */
using Ludo.GameServer.Backing;
using Ludo.Protocol.MatchRecords;

namespace Ludo.GameServer.Tests.Rooms;

/// <summary>
/// A ledger kept in memory with the same rules as the database one: balanced movements, no player balance below
/// zero, one hold and one settlement or refund per room. Rooms are tested against it on a manual clock.
/// </summary>
internal class InMemoryLedger : IStakeLedger
{
    private readonly Lock _gate = new();
    /// <summary>
    /// Keyed by account and currency, with a missing entry counting as zero. Account 0 is the
    /// house, whose balance may go negative, for instance when it pays bonuses.
    /// </summary>
    private readonly Dictionary<(long, GameType), decimal> _balances = [];
    /// <summary>
    /// Entries stay after closing, so a room name that was used once cannot take a second hold.
    /// </summary>
    private readonly Dictionary<string, RoomEscrow> _rooms = [];
    private readonly HashSet<(long Account, long Day)> _bonusDays = [];

    /// <summary>
    /// Keeps the currency and stakes of the hold, so settling and refunding need only the room
    /// name.
    /// </summary>
    private sealed record RoomEscrow(GameType Currency, IReadOnlyList<Stake> Stakes)
    {
        /// <summary>
        /// Read and set under the ledger's lock; once true, it makes further settlements and
        /// refunds do nothing.
        /// </summary>
        public bool Closed { get; set; }
    }

    /// <summary>What the house has gained (positive) or paid (negative) per currency.</summary>
    public decimal House(GameType currency)
    {
        lock (_gate)
        {
            return _balances.GetValueOrDefault((0, currency));
        }
    }

    /// <summary>
    /// Puts starting money into an account from outside: no other account is debited, so the house
    /// figure stays as it was.
    /// </summary>
    public void Deposit(long accountId, GameType currency, decimal amount)
    {
        lock (_gate)
        {
            _balances[(accountId, currency)] = _balances.GetValueOrDefault((accountId, currency)) + amount;
        }
    }

    /// <summary>What the money policy says to a stake, for every account alike: null lets every stake through.</summary>
    public string? StakeRefusal { get; set; }

    /// <summary>
    /// Only reports the refusal; HoldAsync does not look at it, so the caller has to ask before
    /// holding.
    /// </summary>
    public Task<string?> StakeRefusalAsync(long accountId, CancellationToken cancellationToken) => Task.FromResult(StakeRefusal);

    public Task<decimal> BalanceAsync(long accountId, GameType currency, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            return Task.FromResult(_balances.GetValueOrDefault((accountId, currency)));
        }
    }

    public Task HoldAsync(string roomName, GameType currency, IReadOnlyList<Stake> stakes, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            // Repeating a hold succeeds without charging again, even when the stakes passed
            // differ, so a caller may retry.
            if (_rooms.ContainsKey(roomName))
            {
                return Task.CompletedTask;
            }
            // The stakes are all checked before any is taken. If the second player is short, the
            // exception leaves the first player's balance untouched and no room is recorded.
            foreach (Stake stake in stakes)
            {
                if (stake.Amount < 0 || _balances.GetValueOrDefault((stake.AccountId, currency)) < stake.Amount)
                {
                    throw new InsufficientFundsException(stake.AccountId);
                }
            }
            foreach (Stake stake in stakes)
            {
                _balances[(stake.AccountId, currency)] -= stake.Amount;
            }
            _rooms[roomName] = new RoomEscrow(currency, stakes);
            return Task.CompletedTask;
        }
    }

    public virtual Task SettleAsync(string roomName, IReadOnlyList<Payout> payouts, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            // An unknown or already closed room is ignored without an error, so a retried
            // settlement cannot pay twice.
            if (!_rooms.TryGetValue(roomName, out RoomEscrow? room) || room.Closed)
            {
                return Task.CompletedTask;
            }
            decimal escrow = room.Stakes.Sum(s => s.Amount);
            foreach (Payout payout in payouts)
            {
                _balances[(payout.AccountId, room.Currency)] = _balances.GetValueOrDefault((payout.AccountId, room.Currency)) + payout.Amount;
            }
            // The house takes what the payouts leave over. With two stakes of 100 and one payout
            // of 180 it gains 20; payouts above the escrow would lower its balance instead.
            _balances[(0, room.Currency)] = _balances.GetValueOrDefault((0, room.Currency)) + escrow - payouts.Sum(p => p.Amount);
            room.Closed = true;
            return Task.CompletedTask;
        }
    }

    public Task RefundAsync(string roomName, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(roomName, out RoomEscrow? room) || room.Closed)
            {
                return Task.CompletedTask;
            }
            // Each stake goes back in full to the account it came from, and the house is not
            // involved.
            foreach (Stake stake in room.Stakes)
            {
                _balances[(stake.AccountId, room.Currency)] += stake.Amount;
            }
            room.Closed = true;
            return Task.CompletedTask;
        }
    }

    public Task<IReadOnlyList<string>> OpenRoomsAsync(CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            // ToArray runs the query while the lock is held; a lazy result would read the
            // dictionary later, without it.
            return Task.FromResult<IReadOnlyList<string>>(_rooms.Where(r => !r.Value.Closed).Select(r => r.Key).ToArray());
        }
    }

    /// <summary>True when the room's escrow was settled or refunded.</summary>
    public bool IsClosed(string roomName)
    {
        lock (_gate)
        {
            return _rooms.TryGetValue(roomName, out RoomEscrow? room) && room.Closed;
        }
    }

    public Task<bool> DailyBonusClaimedAsync(long accountId, long day, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            return Task.FromResult(_bonusDays.Contains((accountId, day)));
        }
    }

    public Task<bool> ClaimDailyBonusAsync(long accountId, long day, int rung, decimal amount, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            // Add returns false for a day already claimed, so check and claim are one step and two
            // calls cannot both be paid.
            if (!_bonusDays.Add((accountId, day)))
            {
                return Task.FromResult(false);
            }
            // The bonus is paid by the house: 5 to the player means 5 less on account 0. The rung
            // does not affect the amount here.
            _balances[(accountId, GameType.CASH)] = _balances.GetValueOrDefault((accountId, GameType.CASH)) + amount;
            _balances[(0, GameType.CASH)] = _balances.GetValueOrDefault((0, GameType.CASH)) - amount;
            return Task.FromResult(true);
        }
    }
}

/// <summary>A journal kept in memory, readable by tests and by the replay check.</summary>
internal class InMemoryJournal : IRoomJournal
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, List<JournalEntry>> _rooms = [];

    /// <summary>
    /// Virtual so that the failing journals below can refuse a line before it reaches the list.
    /// </summary>
    public virtual Task AppendAsync(string roomName, JournalEntry entry, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(roomName, out List<JournalEntry>? list))
            {
                _rooms[roomName] = list = [];
            }
            list.Add(entry);
        }
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<JournalEntry>> ReadAsync(string roomName, CancellationToken cancellationToken) => Task.FromResult(Entries(roomName));

    public IReadOnlyList<JournalEntry> Entries(string roomName)
    {
        lock (_gate)
        {
            // Returns a copy, so a reader can go through it while the room appends more. A room
            // without lines gives an empty list.
            return _rooms.TryGetValue(roomName, out List<JournalEntry>? list) ? [.. list] : [];
        }
    }
}

/// <summary>The in-memory ledger whose first settlements fail, as a database that is briefly unreachable.</summary>
internal sealed class FailingSettleLedger(int failures) : InMemoryLedger
{
    /// <summary>
    /// Counts down the failures still to come. With 2, the first two calls throw, the third settles
    /// and SettleCalls stands at 3.
    /// </summary>
    private int _left = failures;

    /// <summary>Settlements tried so far, failed or not.</summary>
    public int SettleCalls { get; private set; }

    public override Task SettleAsync(string roomName, IReadOnlyList<Payout> payouts, CancellationToken cancellationToken)
    {
        SettleCalls++;
        if (_left > 0)
        {
            _left--;
            // Thrown before the base method runs, so the escrow stays open and a later attempt can
            // still settle it.
            throw new TimeoutException("ledger unreachable");
        }
        return base.SettleAsync(roomName, payouts, cancellationToken);
    }
}

/// <summary>The in-memory journal refusing every line while <see cref="Stalled"/>, as a database that stopped answering.</summary>
internal sealed class StallingJournal : InMemoryJournal
{
    public bool Stalled { get; set; }

    /// <summary>
    /// The exception leaves the call itself rather than a returned task, and the refused line is
    /// not kept. Clearing the flag lets later lines through.
    /// </summary>
    public override Task AppendAsync(string roomName, JournalEntry entry, CancellationToken cancellationToken) =>
        Stalled ? throw new TimeoutException("journal unreachable") : base.AppendAsync(roomName, entry, cancellationToken);
}

/// <summary>The in-memory journal of a room another game server takes over once <see cref="Taken"/> is set.</summary>
internal sealed class TakenJournal : InMemoryJournal
{
    public bool Taken { get; set; }

    /// <summary>
    /// Fails with the exception for a lost room instead of a timeout, so tests can tell a takeover
    /// from an outage. Lines written before the flag was set remain readable.
    /// </summary>
    public override Task AppendAsync(string roomName, JournalEntry entry, CancellationToken cancellationToken) =>
        Taken ? throw new Data.Rooms.RoomTakenException(roomName, "this process") : base.AppendAsync(roomName, entry, cancellationToken);
}
