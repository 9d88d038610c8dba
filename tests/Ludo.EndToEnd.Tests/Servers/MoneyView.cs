using Dapper;

using Ludo.Data;
using Ludo.Data.Ledger;

namespace Ludo.EndToEnd.Tests.Servers;

/// <summary>The balances a paid match moves, in paise, read straight from the server's database.</summary>
public sealed record MoneyView(long First, long Second, long House, long Tds)
{
    public static async Task<MoneyView> ReadAsync(LudoData data, long firstPlayer, long secondPlayer) => new(
        (await data.Ledger.WalletAsync(firstPlayer)).Total,
        (await data.Ledger.WalletAsync(secondPlayer)).Total,
        await EntriesAsync(data, LedgerAccount.House.Name),
        await EntriesAsync(data, LedgerAccount.TdsPayable.Name));

    /// <summary>The sum of an account's entries (accounts that may go negative keep no running balance to read).</summary>
    public static Task<long> EntriesAsync(LudoData data, string accountName) => data.Database.ReadAsync(connection =>
        connection.ExecuteScalarAsync<long>(
            "SELECT COALESCE(SUM(e.amount), 0) FROM ledger_entries e JOIN ledger_accounts a ON a.id = e.account_id WHERE a.name = @Name",
            new { Name = accountName }));

    /// <summary>What is still held in escrow, over every room.</summary>
    public static Task<long> HeldAsync(LudoData data) => data.Database.ReadAsync(connection =>
        connection.ExecuteScalarAsync<long>(
            "SELECT COALESCE(SUM(e.amount), 0) FROM ledger_entries e JOIN ledger_accounts a ON a.id = e.account_id WHERE a.name LIKE 'escrow:%'"));

    /// <summary>The lowest balance any account that must not go negative holds.</summary>
    public static Task<long> LowestPlayerBalanceAsync(LudoData data) => data.Database.ReadAsync(connection =>
        connection.ExecuteScalarAsync<long>("SELECT COALESCE(MIN(balance), 0) FROM ledger_accounts WHERE may_go_negative = 0"));
}
