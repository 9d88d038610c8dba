using System.Data.Common;
using Ludo.Data;
using Ludo.Data.Escrow;
using Ludo.Data.King;
using Ludo.Data.Database;
using Ludo.Data.Ledger;
using Ludo.Data.Rooms;
using Ludo.Protocol.MatchRecords;

namespace Ludo.GameServer.Backing;

/// <summary>
/// The game server's money and journal on the shared database. Money crosses here from rupees to
/// whole paise. Practice (<c>FUN</c>) tables move no money, so only <c>CASH</c> balances are asked for.
/// With <paramref name="owner"/> (this process's name among the room owners) a room's stakes, prizes, refunds and
/// journal lines are written only while the room is this process's, in the same transaction, so a process whose rooms
/// were taken over can change none of them (<see cref="RoomTakenException"/>).
/// </summary>
public sealed class LudoDataBacking(LudoData data, string? owner = null) : IStakeLedger, IRoomJournal
{
    public async Task<decimal> BalanceAsync(long accountId, GameType currency, CancellationToken cancellationToken)
    {
        WalletBalances wallet = await data.Ledger.WalletAsync(accountId, cancellationToken).ConfigureAwait(false);
        return Money.ToRupees(wallet.Total);
    }

    public Task<string?> StakeRefusalAsync(long accountId, CancellationToken cancellationToken) =>
        data.Policy.StakeRefusalAsync(accountId, cancellationToken);

    public async Task HoldAsync(string roomName, GameType currency, IReadOnlyList<Stake> stakes, CancellationToken cancellationToken)
    {
        try
        {
            RoomStake[] held = [.. stakes.Select(s => new RoomStake(s.AccountId, Money.ToPaise(s.Amount)))];
            await OwnedWriteAsync(roomName, session => data.Escrow.HoldAsync(session, roomName, held), cancellationToken).ConfigureAwait(false);
        }
        catch (Data.Ledger.InsufficientFundsException)
        {
            foreach (Stake stake in stakes)
            {
                if (await BalanceAsync(stake.AccountId, currency, cancellationToken).ConfigureAwait(false) < stake.Amount)
                {
                    throw new InsufficientFundsException(stake.AccountId);
                }
            }
            throw;
        }
    }

    public Task SettleAsync(string roomName, IReadOnlyList<Payout> payouts, CancellationToken cancellationToken)
    {
        RoomPrize[] prizes = [.. payouts.Where(p => p.Amount > 0).Select(p => new RoomPrize(p.AccountId, Money.ToPaise(p.Amount)))];
        return OwnedWriteAsync(roomName, session => data.Escrow.SettleAsync(session, roomName, prizes, houseCoversShortfall: true), cancellationToken);
    }

    public Task RefundAsync(string roomName, CancellationToken cancellationToken) =>
        OwnedWriteAsync(roomName, session => data.Escrow.RefundAsync(session, roomName), cancellationToken);

    /// <summary>One transaction of the room's money, refused when another process owns the room.</summary>
    private Task<int> OwnedWriteAsync(string roomName, Func<DbSession, Task> write, CancellationToken cancellationToken) =>
        data.Database.WriteAsync(async session =>
        {
            if (owner is not null)
            {
                await data.RoomOwners.RequireAsync(session, roomName, owner).ConfigureAwait(false);
            }
            await write(session).ConfigureAwait(false);
            return 0;
        }, cancellationToken);

    public Task<IReadOnlyList<string>> OpenRoomsAsync(CancellationToken cancellationToken) =>
        data.Database.ReadAsync<IReadOnlyList<string>>(async connection =>
        {
            await using DbCommand command = connection.CreateCommand();
            // King tables keep their stakes held across restarts until the players report; they are not rooms of a run.
            command.CommandText = $"SELECT room_id FROM room_escrows WHERE state = 'Held' AND room_id NOT LIKE '{KingTables.EscrowPrefix}%' ORDER BY room_id";
            await using DbDataReader reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            var rooms = new List<string>();
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                rooms.Add(reader.GetString(0));
            }
            return rooms;
        }, cancellationToken);

    public Task<bool> DailyBonusClaimedAsync(long accountId, long day, CancellationToken cancellationToken) =>
        data.Rewards.DailyBonus.ClaimedAsync(accountId, day, cancellationToken);

    public Task<bool> ClaimDailyBonusAsync(long accountId, long day, int rung, decimal amount, CancellationToken cancellationToken) =>
        data.Rewards.DailyBonus.ClaimAsync(accountId, day, rung, Money.ToPaise(amount), cancellationToken);

    /// <summary>Appends the line at its own time; a line that has none is stamped now.</summary>
    public Task AppendAsync(string roomName, JournalEntry entry, CancellationToken cancellationToken) => entry.At > 0
        ? data.Journal.AppendAsync(roomName, entry.Kind, entry.Payload, entry.At, owner, cancellationToken)
        : data.Journal.AppendAsync(roomName, entry.Kind, entry.Payload, cancellationToken);

    public async Task<IReadOnlyList<JournalEntry>> ReadAsync(string roomName, CancellationToken cancellationToken)
    {
        IReadOnlyList<Data.Journal.JournalRecord> records = await data.Journal.ReadAsync(roomName, cancellationToken).ConfigureAwait(false);
        return records.Select(r => new JournalEntry(r.Kind, r.Payload, r.At)).ToArray();
    }
}
